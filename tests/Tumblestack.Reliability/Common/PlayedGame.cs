using System.Globalization;
using System.Text.Json.Nodes;
using Tumblestack.Game.SceneFlow;
using Tumblestack.Hosting;
using Tumblestack.Hosting.Scripts;

namespace Tumblestack.Reliability.Common;

/// <summary>
/// The real game under the headless host, played the way a player would: taps on named controls, swipes, keys and
/// the application going to the background, each followed by the frames it takes. Every input can be written down
/// as a script step at the frame it was made, so a child process given that script replays the same run.
/// </summary>
internal sealed class PlayedGame : IDisposable
{
    readonly JsonArray steps = [];

    PlayedGame(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    /// <summary>Whether inputs are written down as script steps (a long run that needs no script turns it off).</summary>
    public bool Recording { get; set; } = true;
    public Engine Engine => Host.Engine;
    public InputDriver Driver => Host.Driver;

    /// <summary>The number of the frame that runs next.</summary>
    public int Frame => Host.Frame;

    /// <param name="built">Runs as soon as the engine is built, before the game is put in.</param>
    /// <param name="checkThreads">Refuse game-state access off the frame loop (see <see cref="Engine.CheckThreads"/>).</param>
    public static PlayedGame Start(string dataDir, DateTime clock, string? settingsFile = null, int? scene = null, string language = "English",
        Action<Engine>? install = null, string? streamingAssets = null, Action<Engine>? built = null, bool checkThreads = false)
        => new(HeadlessHost.Start(new GameLaunch
        {
            Built = built,
            CheckThreads = checkThreads,
            DataDir = dataDir,
            StreamingAssetsDir = streamingAssets,
            Scene = scene,
            Language = language,
            Clock = clock,
            SettingsFile = settingsFile,
            LogToStderr = false,
            ExtraInstall = install,
        }));

    public void Run(int frames) => Host.Run(frames);

    /// <summary>Runs frames until <paramref name="done"/> holds (checked before each) or <paramref name="limit"/> frames have run; whether it held.</summary>
    public bool RunUntil(Func<bool> done, int limit)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done()) return true;
            Host.Step();
        }
        return done();
    }

    /// <summary>
    /// The named control can be tapped now and a tap at its centre reaches it: nothing (a panel, an ad) lies over
    /// it. A script's click taps the centre whatever covers it, so a run that is written down must check first.
    /// </summary>
    public bool CanClick(string name)
        => Driver.TryFind(name, out var point) && UiSystem.ControlOf(UiSystem.Current.HitTest(point)) is { } top && top.GameObject.Name == name;

    /// <summary>Taps the named control if it can be tapped now (and runs the two frames of the tap); false if it cannot.</summary>
    public bool Click(string name)
    {
        if (!CanClick(name)) return false;
        Record(new JsonObject { ["click"] = name });
        Driver.Click(name);
        Run(2);
        return true;
    }

    /// <summary>Waits up to <paramref name="limit"/> frames for the control to become tappable, then taps it.</summary>
    public bool ClickWhenReady(string name, int limit) => RunUntil(() => CanClick(name), limit) && Click(name);

    public void Swipe(Vector2 from, Vector2 to, int frames)
    {
        Record(new JsonObject
        {
            ["swipe"] = new JsonObject { ["from"] = new JsonArray(from.X, from.Y), ["to"] = new JsonArray(to.X, to.Y), ["frames"] = frames },
        });
        Driver.Swipe(from, to, frames);
        Run(frames + 1);
    }

    /// <summary>The pointer goes down, moves or comes up (as a script's pointer step); one frame runs.</summary>
    public void Pointer(string action, Vector2 at)
    {
        Record(new JsonObject { ["pointer"] = action, ["x"] = at.X, ["y"] = at.Y });
        if (action == "down") Driver.Press(at);
        else if (action == "up") Driver.Release(at);
        else Driver.Move(at);
        Run(1);
    }

    /// <summary>Plays a stored script's swipes and pointer steps, its frame 0 being the coming frame.</summary>
    public void Play(IReadOnlyList<ScriptStep> steps, int limit = 2000)
    {
        int start = Frame;
        foreach (var step in steps.OrderBy(s => s.Frame))
        {
            RunUntil(() => Frame >= start + step.Frame, limit);
            switch (step)
            {
                case SwipeStep s: Swipe(s.From, s.To, s.Frames); break;
                case PointerStep p: Pointer(p.Action, p.Position); break;
            }
        }
    }

    /// <summary>
    /// Waits up to two frames so that a scene opened by a tap now (<paramref name="loadFrames"/> frames later) starts where
    /// the physics steps stand at the start of a game: 50 steps a second do not divide into 30 frames, so a stored
    /// solution (made from a game started in the stage) clears only at that phase.
    /// </summary>
    public void WaitForPhase(int loadFrames)
    {
        double step = PhysicsWorld.FixedStep;
        double Left(int wait)
        {
            double t = Engine.Physics.InterpolationAlpha * step + (loadFrames + wait) / 30.0;
            return Math.Min(t % step, step - t % step);
        }
        Run(Enumerable.Range(0, 3).MinBy(Left));
    }

    /// <summary>A press and release on the spot, in two frames.</summary>
    public void Tap(Vector2 at)
    {
        Record(new JsonObject { ["pointer"] = "down", ["x"] = at.X, ["y"] = at.Y });
        Driver.Press(at);
        Run(1);
        Record(new JsonObject { ["pointer"] = "up", ["x"] = at.X, ["y"] = at.Y });
        Driver.Release(at);
        Run(1);
    }

    public void Back()
    {
        Record(new JsonObject { ["key"] = "back" });
        Driver.Key(KeyCode.Back);
        Run(2);
    }

    /// <summary>The application goes to the background for <paramref name="span"/> and comes back; one frame runs.</summary>
    public void Background(TimeSpan span)
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"{(long)span.TotalHours:00}:{span.Minutes:00}:{span.Seconds:00}");
        Record(new JsonObject { ["background"] = text });
        Driver.Background(new TimeSpan((int)span.TotalHours, span.Minutes, span.Seconds));
        Run(1);
    }

    void Record(JsonObject step)
    {
        if (!Recording) return;
        var framed = new JsonObject { ["frame"] = Frame };
        foreach (var (k, v) in step) framed[k] = v?.DeepClone();
        steps.Add(framed);
    }

    /// <summary>Every input made so far as a script (a JSON array of steps).</summary>
    public string Script() => steps.ToJsonString();

    public int Scene => Engine.Scenes.Active.BuildIndex;

    /// <summary>A scene switch through the loader is under way (its object is active only then).</summary>
    public bool Switching => EngineObject.FindObjectOfType<SceneLoader>() is not null;

    /// <summary>Waits until no scene switch is under way; whether that came within <paramref name="limit"/> frames.</summary>
    public bool Settle(int limit = 300) => RunUntil(() => !Switching, limit);

    public GameObject? Find(string name) => Engine.FindAnyByName(name);

    public bool Shown(string name) => Find(name) is { ActiveInHierarchy: true };

    public void Dispose() => Host.Dispose();
}
