using System.Text.Json.Nodes;
using Tumblestack.Game.Data;
using Tumblestack.Hosting;
using Tumblestack.Hosting.Scripts;

namespace Tumblestack.Tests.Support;

/// <summary>
/// The real game under the headless host on a fresh data folder, and the way every test plays it: taps,
/// swipes, keys and backgrounding through the host's input driver, each followed by the frames it takes.
/// </summary>
internal sealed class TestGame : IDisposable
{
    readonly TempDir? ownDir;
    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public Platform.Core.Engine Engine => Host.Engine;
    public InputDriver Driver => Host.Driver;

    /// <param name="settings">Build settings (JSON text) overriding the shipped ones.</param>
    /// <param name="record">A saved record written to GD.json before the game starts.</param>
    /// <param name="recordJson">GD.json's text, written before the game starts.</param>
    /// <param name="standInStages">Scenes 1..N that the build does not ship are stood in for by empty scenes.</param>
    /// <param name="settle">Frames run before the test goes on.</param>
    /// <param name="giftClaimed">Today's check-in gift is claimed already, so its panel does not open over the lobby by itself.</param>
    public TestGame(int? scene = null, string? script = null, string? language = "English", string? dataDir = null, DateTime? clock = null,
        Action<Platform.Core.Engine>? install = null, string? settings = null, Action<GameDataControl.Game_Data>? record = null,
        string? recordJson = null, int standInStages = 0, int settle = 0, Action<Platform.Core.Engine>? beforeFirstFrame = null,
        bool giftClaimed = false)
    {
        if (dataDir is null) { ownDir = new TempDir(); dataDir = ownDir.Path; }
        DataDir = dataDir;
        if (giftClaimed) ClaimedToday(dataDir, clock ?? DateTime.Now);
        if (record is not null)
        {
            var data = new GameDataControl.Game_Data { m_Language = "localization_en.json", m_BGMSound = true };
            record(data);
            recordJson = JsonUtility.ToJson(data, true);
        }
        if (recordJson is not null) File.WriteAllText(Path.Combine(dataDir, "GD.json"), recordJson);
        string? settingsFile = null;
        if (settings is not null)
        {
            settingsFile = Path.Combine(dataDir, "test-settings.json");
            File.WriteAllText(settingsFile, settings);
        }
        Host = HeadlessHost.Start(new GameLaunch
        {
            DataDir = dataDir,
            Scene = scene,
            Language = language,
            Clock = clock,
            SettingsFile = settingsFile,
            Script = script is null ? null : Script.Parse(script),
            LogToStderr = false,
            ExtraInstall = e =>
            {
                for (int n = 1; n <= standInStages; n++)
                    if (!e.Scenes.Has(n)) e.Scenes.Register(n, "Stage" + n, () => { _ = new GameObject("StageStandIn"); });
                install?.Invoke(e);
            },
        });
        beforeFirstFrame?.Invoke(Engine);
        Run(settle);
    }

    /// <summary>
    /// The lobby (or another scene) with stand-ins for stages the build does not ship, settled long enough
    /// for the house banner to load and take its strip at the top, so nothing moves under a tap later.
    /// </summary>
    public static TestGame Lobby(string language = "English", Action<GameDataControl.Game_Data>? record = null,
        string? dataDir = null, string? settings = null, int? scene = null, int stages = 40,
        Action<Platform.Core.Engine>? beforeFirstFrame = null, bool giftClaimed = true)
        => new(scene: scene, language: language, record: record, dataDir: dataDir, settings: settings,
            standInStages: stages, settle: 45, beforeFirstFrame: beforeFirstFrame, giftClaimed: giftClaimed);

    /// <summary>The lobby with the advertising stand-in's knobs set (ads load in 0.2 s unless told otherwise).</summary>
    public static TestGame WithAds(string settings = """{"adLoadDelaySeconds": 0.2}""", string? record = null, string? script = null,
        Action<Platform.Core.Engine>? install = null)
        => new(settings: settings, recordJson: record, script: script, install: install, giftClaimed: true);

    /// <summary>The preference store of a player who claimed day 1 of the check-in at <paramref name="when"/>.</summary>
    static void ClaimedToday(string dataDir, DateTime when)
    {
        var at = new DateTimeOffset(DateTime.SpecifyKind(when, DateTimeKind.Local)).ToString("O", System.Globalization.CultureInfo.InvariantCulture);
        File.WriteAllText(Path.Combine(dataDir, PreferenceStore.FileName),
            $$"""{ "strings": { "LastRewardTime": "{{at}}" }, "ints": { "LastReward": 1, "DebugTime": 0 }, "floats": {} }""");
    }

    public void Run(int frames = 1) => Host.Run(frames);

    // ---- Input, each with the frames it takes ----

    /// <summary>Taps the active, interactable control of this name, as a player would: down in one frame, up in the next.</summary>
    public void Click(string name)
    {
        Assert.True(Driver.TryFind(name, out _), $"no active, interactable '{name}' to tap");
        Driver.Click(name);
        Run(2);
    }

    public bool CanClick(string name) => Driver.TryFind(name, out _);

    /// <summary>A press and release on the spot (no swipe).</summary>
    public void Tap(float x, float y) => Tap(new Vector2(x, y));

    public void Tap(Vector2 at)
    {
        Driver.Tap(at);
        Run(2);
    }

    /// <summary>The pointer goes down (or up) at <paramref name="at"/>; one frame runs.</summary>
    public void Pointer(bool held, Vector2 at)
    {
        if (held) Driver.Press(at);
        else Driver.Release(at);
        Run(1);
    }

    /// <summary>Presses at <paramref name="from"/>, moves evenly to <paramref name="to"/> over <paramref name="frames"/> frames and releases there.</summary>
    public void Swipe(Vector2 from, Vector2 to, int frames)
    {
        Driver.Swipe(from, to, frames);
        Run(frames + 1);
    }

    /// <summary>Presses and releases the Back key (Esc).</summary>
    public void Back() => Key(KeyCode.Back);

    /// <summary>The key goes down, is held <paramref name="frames"/> frames and comes up; those frames and the one after run.</summary>
    public void Key(KeyCode key, int frames = 1)
    {
        Driver.Key(key, frames);
        Run(frames + 1);
    }

    /// <summary>A gamepad button held <paramref name="frames"/> frames; those frames and the one after run.</summary>
    public void Pad(GamepadButton button, int frames = 1)
    {
        Driver.Pad(button, frames);
        Run(frames + 1);
    }

    /// <summary>A gamepad stick leant so for <paramref name="frames"/> frames, then let go; those frames and the one after run.</summary>
    public void Stick(Vector2 lean, int frames, Stick stick = Platform.Input.Stick.Left)
    {
        Driver.Stick(stick, lean, frames);
        Run(frames + 1);
    }

    /// <summary>The name of the control the keys' focus is on (null: none).</summary>
    public string? Focused => UiSystem.Install(Engine).Focused?.GameObject.Name;

    /// <summary>The application goes to the background for <paramref name="span"/> and comes back; one frame runs.</summary>
    public void Background(TimeSpan span)
    {
        Driver.Background(span);
        Run(1);
    }

    // ---- What the game shows and keeps ----

    public T Find<T>() where T : Component => EngineObject.FindObjectOfType<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name}");

    public GameObject Object(string name) => Engine.FindAnyByName(name) ?? throw new Xunit.Sdk.XunitException($"no object {name}");

    public bool Shown(string name) => Object(name).ActiveInHierarchy;

    public string Label(string name) => Object(name).GetComponent<Text>()!.text;

    public int Scene => Engine.Scenes.Active.BuildIndex;

    public JsonObject State() => Host.State();

    public GameDataControl.Game_Data Record => GameDataControl.Instance.game_Data;

    public GameDataControl.Game_Data SavedRecord
        => JsonUtility.FromJson<GameDataControl.Game_Data>(File.ReadAllText(Path.Combine(DataDir, "GD.json")));

    public int Gold => Record.m_Gold;

    /// <summary>m_Gold as written in GD.json.</summary>
    public int SavedGold => SavedRecord.m_Gold;

    public AdService Ads => AdService.For(Engine);

    public MainControler Mc => MainControler.Instance;

    /// <summary>A button on a canvas of its own, as a scene would have it.</summary>
    public static Button MakeButton(string name)
    {
        var canvas = new GameObject(name + "Canvas").AddComponent<Canvas>();
        var rt = RectTransform.Create(name, canvas.Transform);
        rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<Button>();
    }

    public static int LogCount(string text) => Debug.Lines.Count(l => l.Text == text);

    public void Dispose()
    {
        Host.Dispose();
        ownDir?.Dispose();
    }
}
