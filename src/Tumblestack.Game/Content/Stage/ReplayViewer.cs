using Tumblestack.Game.Stage;
using Tumblestack.Game.StageUi;
using static Tumblestack.Game.Content.Common.Widgets;

namespace Tumblestack.Game.Content.Stage;

/// <summary>
/// The replay viewer over a stage: a line that says whose run plays, and pause, 0.5× / 1× / 2×, restart, "Save as GIF"
/// (the host's <see cref="IReplayGifs"/>, which only a window gives; a line says where the picture went) and close.
/// The run itself plays in the host's watched engine and the window draws it in place of the stage; while the viewer
/// is open its canvas is the only one drawn and pressed, so the card it came from waits untouched under it, and
/// close (or Back) returns to that card.
/// </summary>
public sealed class ReplayViewer : Behaviour
{
    static readonly float[] Speeds = [0.5f, 1f, 2f];
    static readonly string[] SpeedNames = ["B_WatchSpeed05", "B_WatchSpeed1", "B_WatchSpeed2"];

    IReplayWatch? watch;
    Canvas? canvas;
    Text? pauseCaption;
    Text? gifLine;
    Button? saveGif;
    WatchSource source;
    int stage;
    /// <summary>Whether this viewer asked for a GIF (the line then follows the host's save).</summary>
    bool gifAsked;
    readonly Image[] speedFaces = new Image[Speeds.Length];

    /// <summary>Opens the viewer on <paramref name="source"/>'s run of <paramref name="stage"/>; false (and nothing opens) when there is none.</summary>
    public static bool Open(WatchSource source, int stage)
    {
        var engine = EngineContext.Current;
        var watch = engine.GetService<IReplayWatch>();
        if (watch is null || !watch.Open(source, stage)) return false;
        watch.Paused = false;
        watch.Speed = 1;
        Build(engine, watch, source, stage);
        return true;
    }

    /// <summary>Whether <paramref name="engine"/>'s game is watching a run now.</summary>
    public static bool Showing(Engine engine) => engine.GetService<IReplayWatch>()?.Watched is not null;

    /// <summary>The line that says whose run plays.</summary>
    public static (string Key, string Text) Whose(WatchSource source) => source switch
    {
        WatchSource.Solution => ("watchSolution", "THE SOLUTION: THREE STARS"),
        WatchSource.Best => ("watchBest", "YOUR BEST RUN"),
        _ => ("watchYourRun", "YOUR RUN"),
    };

    static void Build(Engine engine, IReplayWatch watch, WatchSource source, int stage)
    {
        var root = RectTransform.Create("ReplayViewer");
        var canvas = root.GameObject.AddComponent<Canvas>();
        canvas.SortOrder = 100;
        // A clear sheet over the whole screen: presses reach the viewer's controls and nothing else.
        Paint(root, Color.Clear, null);
        var safe = Fill("ReplayViewerSafeArea", root);
        safe.GameObject.AddComponent<SafeArea>();
        var viewer = root.GameObject.AddComponent<ReplayViewer>();
        viewer.watch = watch;
        viewer.canvas = canvas;
        viewer.source = source;
        viewer.stage = stage;

        // At the top, over the watched stage's own bar: the throws come from the bottom, and stay in view.
        var bar = Pin("WatchBar", safe, Top, 680, 322, 0, -171);
        Paint(bar, Dusk.WithAlpha(0.96f));
        var (key, text) = Whose(source);
        Label(Pin("txt_watchWho", bar, Top, 640, 52, 0, -36), null, Caption(key, text), 34, Gold, bold: true);
        var speeds = new TextSizeGroup("watchSpeeds");
        var pause = Button(Pin("B_WatchPause", bar, Top, 180, 80, -230, -112), Green, null, Caption("watchPause", "PAUSE"), 30, viewer.TogglePause, row: speeds);
        viewer.pauseCaption = pause.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>();
        for (int i = 0; i < Speeds.Length; i++)
        {
            float speed = Speeds[i];
            var b = Button(Pin(SpeedNames[i], bar, Top, 130, 80, -30 + 145 * i, -112), Sky, null, i == 0 ? "0.5×" : i == 1 ? "1×" : "2×", 30, () => viewer.SetSpeed(speed), row: speeds);
            viewer.speedFaces[i] = b.GameObject.GetComponent<Image>()!;
        }
        var row = new TextSizeGroup("watchButtons");
        Button(Pin("B_WatchRestart", bar, Top, 200, 80, -215, -208), Sky, null, Caption("restart", "RESTART"), 30, viewer.Restart, row: row);
        viewer.saveGif = Button(Pin("B_SaveGif", bar, Top, 200, 80, 0, -208), Green, null, Caption("watchSaveGif", "SAVE AS GIF"), 30, viewer.SaveGif, row: row);
        Button(Pin("B_WatchClose", bar, Top, 200, 80, 215, -208), Berry, null, Caption("close", "CLOSE"), 30, viewer.Close, row: row);
        viewer.gifLine = Label(Pin("txt_watchGif", bar, Top, 660, 48, 0, -284), null, "", 22, Color.White);
        viewer.Show();
        if (engine.GetService<UiSystem>() is { } ui) ui.Solo = canvas;
    }

    /// <summary>The text of <paramref name="key"/> in the player's language, or <paramref name="fallback"/> where the table has none.</summary>
    static string Caption(string key, string fallback) => Localized.Lookup(key) is { Length: > 0 } s ? s : fallback;

    void TogglePause()
    {
        if (watch is null) return;
        watch.Paused = !watch.Paused;
        Show();
    }

    void SetSpeed(float speed)
    {
        if (watch is null) return;
        watch.Speed = speed;
        Show();
    }

    void Restart()
    {
        watch?.Restart();
        Show();
    }

    /// <summary>Asks the host to save the run as a GIF; without a window there is none to draw it in, and the line says so.</summary>
    void SaveGif()
    {
        gifAsked = true;
        if (Engine.GetService<IReplayGifs>() is { } gifs) gifs.Save(source, stage);
        ShowGif();
    }

    /// <summary>The line about the GIF asked for, and the button held while one is being saved.</summary>
    void ShowGif()
    {
        var gifs = Engine.GetService<IReplayGifs>();
        var status = gifs?.Status ?? GifSave.None;
        if (saveGif != null) saveGif.Interactable = gifs is null || status.State != GifSaveState.Saving;
        if (gifLine == null || !gifAsked) return;
        gifLine.text = gifs is null ? Caption("watchGifNeedsWindow", "Saving a GIF needs the game's window")
            : status.State switch
            {
                GifSaveState.Saving => Caption("watchGifSaving", "Saving the GIF…"),
                GifSaveState.Saved => Caption("watchGifSaved", "Saved to {0}").Replace("{0}", status.File, StringComparison.Ordinal),
                GifSaveState.Failed => Caption("watchGifFailed", "The GIF was not saved: {0}").Replace("{0}", status.Reason, StringComparison.Ordinal),
                _ => "",
            };
        gifLine.Color = status.State == GifSaveState.Failed || gifs is null ? Orange : Color.White;
    }

    /// <summary>Back to the card the viewer came from.</summary>
    public void Close()
    {
        Let();
        Destroy(GameObject);
    }

    /// <summary>The pause button's word and the chosen speed lit.</summary>
    void Show()
    {
        if (watch is null) return;
        if (pauseCaption != null) pauseCaption.text = watch.Paused ? Caption("watchPlay", "PLAY") : Caption("watchPause", "PAUSE");
        for (int i = 0; i < Speeds.Length; i++)
            if (speedFaces[i] != null) speedFaces[i].Color = watch.Speed == Speeds[i] ? Orange : Sky;
    }

    /// <summary>Stops the watched run and gives the screen back to the stage's own canvases.</summary>
    void Let()
    {
        watch?.Close();
        watch = null;
        if (Engine.GetService<UiSystem>() is { } ui && ui.Solo == canvas) ui.Solo = null;
    }

    /// <summary>Back was let go: the viewer closes in the next frame, so that nothing else takes that Back as its own.</summary>
    bool backed;

    protected override void Update()
    {
        ShowGif();
        if (backed) Close();
        else backed = Input.GetKeyUp(KeyCode.Back);
    }

    protected override void OnDestroy() => Let();
}
