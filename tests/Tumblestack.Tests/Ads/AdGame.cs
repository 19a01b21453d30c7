using System.Text.Json.Nodes;
using Tumblestack.Game.Data;
using Tumblestack.Headless;
using Tumblestack.Tests.Support;

namespace Tumblestack.Tests.Ads;

/// <summary>
/// The real game in scene 0 (whose creation starts the advertising) with the stand-in's knobs set by a
/// settings file and, if given, a saved record already on disk.
/// </summary>
sealed class AdGame : IDisposable
{
    readonly TempDir dir = new();

    public HeadlessHost Host { get; }
    public Platform.Core.Engine Engine => Host.Engine;
    public string DataDir => dir.Path;

    public AdGame(string settings = """{"adLoadDelaySeconds": 0.2}""", string? record = null, string? script = null, Action<Platform.Core.Engine>? install = null)
    {
        File.WriteAllText(dir.File("settings.json"), settings);
        if (record is not null) File.WriteAllText(dir.File("GD.json"), record);
        Host = HeadlessHost.Start(new GameLaunch
        {
            DataDir = dir.Path,
            SettingsFile = dir.File("settings.json"),
            Language = "English",
            Script = script is null ? null : Script.Parse(script),
            ExtraInstall = install,
            LogToStderr = false,
        });
    }

    public AdService Ads => AdService.For(Engine);
    public MainControler Mc => MainControler.Instance;
    public int Gold => GameDataControl.Instance.game_Data.m_Gold;

    /// <summary>m_Gold as written in GD.json.</summary>
    public int SavedGold => JsonUtility.FromJson<GameDataControl.Game_Data>(File.ReadAllText(dir.File("GD.json"))).m_Gold;

    public void Run(int frames) => Host.Run(frames);

    public JsonObject State() => Host.State();

    /// <summary>Taps the named control: pointer down in one frame, up in the next.</summary>
    public void Click(string name)
    {
        Assert.True(UiSystem.Current.TryGetClickPoint(name, out var p), $"nothing named {name} to click");
        Engine.Input.SetPointer(true, p);
        Run(1);
        Engine.Input.SetPointer(false, p);
        Run(1);
    }

    public bool Clickable(string name) => UiSystem.FindClickable(name) is not null;

    /// <summary>A button on a canvas of its own, as a scene would have it.</summary>
    public Button MakeButton(string name)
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
        dir.Dispose();
    }
}
