using Tumblestack.Game.Data;
using Tumblestack.Headless;
using Tumblestack.Tests.Support;

namespace Tumblestack.Tests.Lobby;

/// <summary>
/// The real game opened on the lobby (or a stage), with a saved record written beforehand, settled, and the
/// taps and keys a player uses. Stages the build does not ship yet are stood in for by empty scenes, so the list has buttons.
/// </summary>
public sealed class LobbyGame : IDisposable
{
    readonly TempDir? ownDir;
    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public Platform.Core.Engine Engine => Host.Engine;

    public LobbyGame(string language = "English", Action<GameDataControl.Game_Data>? record = null,
        string? dataDir = null, string? settings = null, int? scene = null, int stages = 40,
        Action<Platform.Core.Engine>? beforeFirstFrame = null)
    {
        if (dataDir is null) { ownDir = new TempDir(); dataDir = ownDir.Path; }
        DataDir = dataDir;
        if (record is not null)
        {
            var data = new GameDataControl.Game_Data { m_Language = "localization_en.json", m_BGMSound = true };
            record(data);
            File.WriteAllText(Path.Combine(dataDir, "GD.json"), JsonUtility.ToJson(data, true));
        }
        string? settingsFile = null;
        if (settings is not null)
        {
            settingsFile = Path.Combine(dataDir, "test-settings.json");
            File.WriteAllText(settingsFile, settings);
        }
        Host = HeadlessHost.Start(new GameLaunch
        {
            DataDir = dataDir,
            Language = language,
            SettingsFile = settingsFile,
            Scene = scene,
            LogToStderr = false,
            ExtraInstall = e =>
            {
                for (int n = 1; n <= stages; n++)
                    if (!e.Scenes.Has(n)) e.Scenes.Register(n, "Stage" + n, () => { _ = new GameObject("StageStandIn"); });
            },
        });
        beforeFirstFrame?.Invoke(Engine);
        // Long enough for the house banner to load and take its strip at the top, so nothing moves under a tap later.
        Frames(45);
    }

    public void Frames(int n = 1) => Host.Run(n);

    /// <summary>Taps the active, interactable control of this name, as a player would.</summary>
    public void Click(string name)
    {
        var targets = Engine.Service<IClickTargets>();
        Assert.True(targets.TryGetClickPoint(name, out var p), $"no active, interactable '{name}' to tap");
        Engine.Input.SetPointer(true, p);
        Frames();
        Engine.Input.SetPointer(false, p);
        Frames();
    }

    /// <summary>A press and release on the spot (no swipe), as a first touch that closes a stage's mission panel.</summary>
    public void Tap(float x, float y)
    {
        var p = new System.Numerics.Vector2(x, y);
        Engine.Input.SetPointer(true, p);
        Frames();
        Engine.Input.SetPointer(false, p);
        Frames();
    }

    public bool CanClick(string name) => Engine.Service<IClickTargets>().TryGetClickPoint(name, out _);

    /// <summary>Presses and releases the Back key (Esc).</summary>
    public void Back()
    {
        Engine.Input.SetKey(KeyCode.Back, true);
        Frames();
        Engine.Input.SetKey(KeyCode.Back, false);
        Frames();
    }

    public T Find<T>() where T : Component => EngineObject.FindObjectOfType<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name}");

    public GameObject Object(string name) => Engine.FindAnyByName(name) ?? throw new Xunit.Sdk.XunitException($"no object {name}");

    public bool Shown(string name) => Object(name).ActiveInHierarchy;

    public string Label(string name) => Object(name).GetComponent<Text>()!.text;

    public GameDataControl.Game_Data Record => GameDataControl.Instance.game_Data;

    public GameDataControl.Game_Data SavedRecord
        => JsonUtility.FromJson<GameDataControl.Game_Data>(File.ReadAllText(Path.Combine(DataDir, "GD.json")));

    public int Scene => Engine.Scenes.Active.BuildIndex;

    public void Dispose()
    {
        Host.Dispose();
        ownDir?.Dispose();
    }
}
