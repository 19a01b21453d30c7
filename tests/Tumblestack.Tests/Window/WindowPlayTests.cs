using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Tumblestack.Tests.Window;

/// <summary>The window as a player meets it: scripted runs that match the headless host, and a real hand's quick flicks.</summary>
[LongRunning]
public class WindowPlayTests
{
    static readonly string ClearingScript = Path.Combine(AppContext.BaseDirectory, "assets", "stages", "solutions", "stage001.stars3.json");

    [WindowFact]
    public void A_script_plays_the_same_run_in_the_window_as_headless()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempDir();
        string[] common = ["--scene", "1", "--script", ClearingScript, "--frames", "300", "--clock", "2026-12-01T10:00:00"];
        // Each run gets its own data folder, so nothing the window run saves can reach the
        // headless one.
        var window = GameProcess.Run([.. common, "--data-dir", dir.File("w"), "--state", dir.File("w.json")],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display }, TimeSpan.FromSeconds(120));
        Assert.True(window.ExitCode == 0, window.Stderr);
        var headless = GameProcess.Run([.. common, "--headless", "--data-dir", dir.File("h"), "--state", dir.File("h.json")],
            new Dictionary<string, string?>(), TimeSpan.FromSeconds(120));
        Assert.True(headless.ExitCode == 0, headless.Stderr);

        var w = JsonNode.Parse(File.ReadAllText(dir.File("w.json")))!;
        var h = JsonNode.Parse(File.ReadAllText(dir.File("h.json")))!;
        // A key missing from both states compares as null with null; the star check below still
        // needs `record` to be there.
        foreach (var key in new[] { "frame", "scene", "tags", "record", "gameManager", "labels" })
            Assert.Equal(h[key]?.ToJsonString(), w[key]?.ToJsonString());
        Assert.Equal(3, (int)w["record"]!["m_ClearStageInfo"]![0]!); // the script clears the stage with three stars
    }

    /// <summary>
    /// Six flicks made with real pointer events (xdotool): three held about 10 ms and three about 20 ms, each
    /// going down on the waiting ball and up 430 px higher — all shorter than a frame of a slow software renderer.
    /// The run lasts 600 frames (20 s at the 30 frames a second a stage runs at), longer than the flicks take.
    /// </summary>
    [WindowFact(Tool = "xdotool")]
    public async Task Quick_flicks_made_with_a_real_pointer_all_throw()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempDir();
        var stage = await StageWindow.Open(display, dir);
        await Task.Delay(1500);
        foreach (var hold in new[] { "0.005", "0.005", "0.005", "0.010", "0.010", "0.010" })
        {
            stage.Xdo("mousemove", $"{stage.BallX}", $"{stage.BallY}");
            await Task.Delay(300);
            stage.Flick(hold);
            await Task.Delay(1400);
        }
        var result = await stage.Game;
        Assert.True(result.ExitCode == 0, result.Stderr);
        var gm = JsonNode.Parse(File.ReadAllText(dir.File("state.json")))!["gameManager"]!;
        Assert.Equal(10 - 6, (int)gm["totalBallCnt"]!);
    }

    /// <summary>
    /// Three flicks that a program makes with no pause at all (down, moved and up within microseconds, inside one
    /// poll of the window library, which would merge them into nothing): the window's own pointer events keep
    /// each as a press on the ball and a release above it.
    /// </summary>
    [WindowFact(Tool = "xdotool")]
    public async Task Flicks_shorter_than_a_poll_still_throw()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempDir();
        var stage = await StageWindow.Open(display, dir);
        await Task.Delay(1500);
        for (int i = 0; i < 3; i++)
        {
            stage.Xdo("mousemove", $"{stage.BallX}", $"{stage.BallY}");
            await Task.Delay(300);
            stage.Xdo("mousedown", "1", "mousemove", $"{stage.BallX}", $"{stage.FlickY}", "mouseup", "1");
            await Task.Delay(1400);
        }
        var result = await stage.Game;
        Assert.True(result.ExitCode == 0, result.Stderr);
        var gm = JsonNode.Parse(File.ReadAllText(dir.File("state.json")))!["gameManager"]!;
        Assert.Equal(10 - 3, (int)gm["totalBallCnt"]!);
    }

    /// <summary>
    /// Another program's window (xmessage) lies over the game's, over the waiting ball, and has the focus. Keys
    /// typed into it (Esc is the game's Back key, F11 its full screen) and flicks and clicks made on it are that
    /// program's: the game sees none of them. Once it is gone and the game has the focus again, one flick and one
    /// Esc reach the game: one ball thrown and the pause panel open (an Esc seen before would have closed it).
    /// </summary>
    [WindowFact(Tool = "xdotool xmessage")]
    public async Task Keys_and_clicks_sent_to_another_window_do_not_reach_the_game()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempDir();
        var stage = await StageWindow.Open(display, dir);
        await Task.Delay(1000);

        using (var other = stage.FocusAnotherWindow($"{stage.Width}x700+{stage.Left}+{stage.BallY - 500}"))
        {
            await Task.Delay(300);
            stage.Xdo("key", "Escape", "F11", "space", "Return", "a");
            for (int i = 0; i < 3; i++)
            {
                stage.Xdo("mousemove", $"{stage.BallX}", $"{stage.BallY}");
                await Task.Delay(200);
                stage.Flick("0.005");
                await Task.Delay(400);
                stage.Xdo("mousemove", $"{stage.BallX}", $"{stage.BallY}", "click", "1");
                await Task.Delay(400);
            }
            Assert.False(other.HasExited, "the other window went away before the game was done with");
        }

        await Task.Delay(300);
        stage.Xdo("windowfocus", "--sync", stage.Window);
        stage.Xdo("mousemove", $"{stage.BallX}", $"{stage.BallY}");
        await Task.Delay(300);
        stage.Flick("0.005");
        await Task.Delay(1000);
        stage.Xdo("key", "Escape");

        var result = await stage.Game;
        Assert.True(result.ExitCode == 0, result.Stderr);
        var state = JsonNode.Parse(File.ReadAllText(dir.File("state.json")))!;
        Assert.Equal(10 - 1, (int)state["gameManager"]!["totalBallCnt"]!);
        Assert.Contains("pausePanel", state["active"]!.AsArray().Select(n => (string?)n));
        var desktop = JsonNode.Parse(File.ReadAllText(Path.Combine(dir.File("data"), "desktop.json")))!;
        Assert.False((bool)desktop["fullScreen"]!);
    }

    /// <summary>
    /// Two throws with real key events (xdotool) on the window: Left (which also closes the mission card), Space tapped within one poll,
    /// then Space held about a second. The headless run of the same keys as script steps throws the same: two balls, at
    /// the keys' starting aim, the second with a long hold's softer force.
    /// </summary>
    [WindowFact(Tool = "xdotool")]
    public async Task A_throw_by_real_keys_throws_as_the_same_keys_do_headless()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempDir();
        // 300 frames (10 s at the stage's 30 a second): the keys take about 5 s.
        var stage = await StageWindow.Open(display, dir, frames: 300);
        await Task.Delay(1500);
        stage.Xdo("windowfocus", "--sync", stage.Window);
        stage.Xdo("key", "Left");
        await Task.Delay(500);
        // Down and up within microseconds, inside one poll of the window library: still a press and a release.
        stage.Xdo("key", "space");
        await Task.Delay(1500);
        stage.Xdo("keydown", "space", "sleep", "1", "keyup", "space");
        var result = await stage.Game;
        Assert.True(result.ExitCode == 0, result.Stderr);
        var window = JsonNode.Parse(File.ReadAllText(dir.File("state.json")))!["gameManager"]!;

        File.WriteAllText(dir.File("keys.json"), """
            [{"frame": 40, "key": "left"}, {"frame": 60, "key": "space"}, {"frame": 110, "key": "space", "frames": 30}]
            """);
        var headless = GameProcess.Run(["--headless", "--scene", "10", "--script", dir.File("keys.json"), "--frames", "200",
            "--data-dir", dir.File("h"), "--state", dir.File("h.json")], new Dictionary<string, string?>(), TimeSpan.FromSeconds(120));
        Assert.True(headless.ExitCode == 0, headless.Stderr);
        var h = JsonNode.Parse(File.ReadAllText(dir.File("h.json")))!["gameManager"]!;

        Assert.Equal(10 - 2, (int)window["totalBallCnt"]!);
        Assert.Equal((int)h["totalBallCnt"]!, (int)window["totalBallCnt"]!);
        Assert.Equal((float)h["moveYaxis"]!, (float)window["moveYaxis"]!);
        // A hold of about a second: 3 less the seconds held, as headless (a second of frames).
        Assert.InRange((float)window["extraForce"]!, 1.4f, 2.6f);
        Assert.InRange((float)h["extraForce"]!, 1.9f, 2.1f);
    }

    /// <summary>Stage 10 played in the window for 600 frames (or as many as asked), and where on the display its window and waiting ball are.</summary>
    internal sealed class StageWindow(Task<GameProcess.Result> game, Dictionary<string, string?> env, string window, int left, int top, int width, int height)
    {
        public Task<GameProcess.Result> Game => game;
        public string Window => window;
        public int Left => left;
        public int Width => width;
        public int BallX => (int)(left + 360f / 720 * width);
        public int BallY => ScreenY(167);
        /// <summary>430 reference pixels above the ball, where a flick comes up.</summary>
        public int FlickY => ScreenY(600);

        int ScreenY(float y) => (int)(top + (1 - y / 1280) * height);

        public static async Task<StageWindow> Open(VirtualDisplay display, TempDir dir, int frames = 600)
        {
            var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Display };
            var game = Task.Run(() => GameProcess.Run(
                ["--data-dir", dir.File("data"), "--scene", "10", "--frames", $"{frames}", "--state", dir.File("state.json")],
                env, TimeSpan.FromSeconds(120)));
            string log = Path.Combine(dir.File("data"), "logs", "latest.log");
            for (int i = 0; i < 400 && !(File.Exists(log) && ReadShared(log).Contains("window: first frame presented")); i++) await Task.Delay(50);
            var found = Xdo(env, "search", "--sync", "--name", "^Tumblestack$", "getwindowgeometry", "--shell");
            int Get(string k) => int.Parse(found.Split('\n').First(l => l.StartsWith(k + "=")).Split('=')[1]);
            return new StageWindow(game, env, $"{Get("WINDOW")}", Get("X"), Get("Y"), Get("WIDTH"), Get("HEIGHT"));
        }

        /// <summary>Down on the ball, up to <see cref="FlickY"/> after <paramref name="hold"/> seconds, up after as long again.</summary>
        public void Flick(string hold) => Xdo("mousedown", "1", "sleep", hold, "mousemove", $"{BallX}", $"{FlickY}", "sleep", hold, "mouseup", "1");

        public string Xdo(params string[] args) => Xdo(env, args);

        /// <summary>Another program's window (xmessage) at <paramref name="geometry"/> (X's WxH+X+Y), given the focus.</summary>
        public OtherWindow FocusAnotherWindow(string geometry)
        {
            var psi = new ProcessStartInfo(VirtualDisplay.FindOnPath("xmessage")!) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-buttons", "", "-geometry", geometry, "another program" }) psi.ArgumentList.Add(a);
            foreach (var (k, v) in env) psi.Environment[k] = v;
            var other = new OtherWindow(Process.Start(psi)!);
            try
            {
                Xdo("windowfocus", "--sync", Xdo("search", "--sync", "--class", "Xmessage").Split('\n')[0]);
                return other;
            }
            catch
            {
                other.Dispose();
                throw;
            }
        }

        /// <summary>The other program, ended when disposed.</summary>
        internal sealed class OtherWindow(Process process) : IDisposable
        {
            public bool HasExited => process.HasExited;

            public void Dispose()
            {
                process.Kill();
                process.WaitForExit(5000);
                process.Dispose();
            }
        }

        internal static string Xdo(Dictionary<string, string?> env, params string[] args)
        {
            var psi = new ProcessStartInfo(VirtualDisplay.FindOnPath("xdotool")!) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            foreach (var (k, v) in env) psi.Environment[k] = v;
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(20_000))
            {
                p.Kill();
                throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish within 20 s");
            }
            return output.Result;
        }
    }

    /// <summary>
    /// The lobby in the window on a new player's folder (today's gift claimed, so nothing opens over it; no ads), and
    /// PLAY pressed with a real pointer (xdotool): returned once stage 1 shows, after its loader's fade.
    /// </summary>
    sealed class LobbyWindow(Task<GameProcess.Result> game, Dictionary<string, string?> env, string data, string settings, int x0, int y0, int w, int h)
    {
        public Task<GameProcess.Result> Game => game;
        public string Data => data;
        public string Settings => settings;

        /// <summary>A point of the 720 × 1280 reference screen (y up), on the display.</summary>
        public (int X, int Y) Screen(float x, float y) => ((int)(x0 + x / 720 * w), (int)(y0 + (1 - y / 1280) * h));

        public string Xdo(params string[] args) => StageWindow.Xdo(env, args);

        public static async Task<LobbyWindow> OpenAndPlay(VirtualDisplay display, TempDir dir, int frames)
        {
            var data = dir.File("data");
            Directory.CreateDirectory(data);
            var settings = dir.File("no-ads.json");
            File.WriteAllText(settings, WindowShot.NoAds);
            Vector2 play;
            // The lobby once without a window: today's gift claimed (so nothing opens over the lobby), and where PLAY is.
            using (var probe = new TestGame(dataDir: data, giftClaimed: true, settle: 10, settings: WindowShot.NoAds))
                Assert.True(probe.Driver.TryFind("B_StartLobby", out play));

            var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Display };
            var game = Task.Run(() => GameProcess.Run(
                ["--data-dir", data, "--settings", settings, "--frames", $"{frames}", "--state", dir.File("state.json")],
                env, TimeSpan.FromSeconds(120)));

            string log = Path.Combine(data, "logs", "latest.log");
            bool Logged(string line) => File.Exists(log) && ReadShared(log).Contains(line);
            for (int i = 0; i < 400 && !Logged("window: first frame presented"); i++) await Task.Delay(50);
            var geometry = StageWindow.Xdo(env, "search", "--sync", "--name", "^Tumblestack$", "getwindowgeometry", "--shell");
            int Get(string k) => int.Parse(geometry.Split('\n').First(l => l.StartsWith(k + "=")).Split('=')[1]);
            var lobby = new LobbyWindow(game, env, data, settings, Get("X"), Get("Y"), Get("WIDTH"), Get("HEIGHT"));

            await Task.Delay(1000);
            var (px, py) = lobby.Screen(play.X, play.Y);
            lobby.Xdo("mousemove", $"{px}", $"{py}", "sleep", "0.2", "mousedown", "1", "sleep", "0.08", "mouseup", "1");
            // The stage's interface has started; the loader then fades it in.
            for (int i = 0; i < 200 && !Logged("gameManager.isWindAttLeft"); i++) await Task.Delay(50);
            await Task.Delay(2000);
            return lobby;
        }
    }

    /// <summary>
    /// PLAY pressed in the lobby with a real pointer (xdotool), then three taps of about 50 ms on the waiting ball, the
    /// first of them closing the mission card, as a player does: the card closes and stage 1 still has its five balls.
    /// </summary>
    [WindowFact(Tool = "xdotool")]
    public async Task Taps_on_the_ball_of_a_stage_entered_from_the_lobby_spend_no_ball()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempDir();
        var lobby = await LobbyWindow.OpenAndPlay(display, dir, 600);
        var (bx, by) = lobby.Screen(360, 167); // where the waiting ball sits
        for (int tap = 0; tap < 3; tap++)
        {
            lobby.Xdo("mousemove", $"{bx}", $"{by}", "sleep", "0.3", "mousedown", "1", "sleep", "0.05", "mouseup", "1");
            await Task.Delay(1500);
        }
        var result = await lobby.Game;
        Assert.True(result.ExitCode == 0, result.Stderr);
        var state = JsonNode.Parse(File.ReadAllText(dir.File("state.json")))!;
        Assert.Equal(1, (int)state["scene"]!);
        Assert.DoesNotContain("missionPanel", state["active"]!.AsArray().Select(n => (string)n!));
        Assert.Equal(5, (int)state["gameManager"]!["totalBallCnt"]!);
    }

    /// <summary>
    /// Stage 1 entered from the lobby and played in the window with a real pointer (xdotool): a slow drag, two flicks,
    /// a pause with Esc held and resumed, frames as long as the window takes. The attempt it keeps, re-played headless by
    /// the command line for as many frames as the stage had run, ends in the same state: the controller's every field,
    /// what is active and tagged, the labels and the attempt.
    /// </summary>
    [WindowFact(Tool = "xdotool")]
    public async Task A_run_played_with_a_real_pointer_replays_headless_to_the_same_state()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempDir();
        var lobby = await LobbyWindow.OpenAndPlay(display, dir, 420);
        var (bx, by) = lobby.Screen(360, 167);
        var (ax, ay) = lobby.Screen(300, 560);
        var (cx, cy) = lobby.Screen(420, 520);
        lobby.Xdo("mousemove", $"{bx}", $"{by}", "sleep", "0.2", "mousedown", "1", "sleep", "0.4", "mousemove", $"{bx + 30}", $"{by - 40}",
            "sleep", "0.3", "mousemove", $"{ax}", $"{ay}", "sleep", "0.05", "mouseup", "1");
        await Task.Delay(2500);
        lobby.Xdo("mousemove", $"{bx}", $"{by}", "sleep", "0.3", "mousedown", "1", "sleep", "0.03", "mousemove", $"{cx}", $"{cy}", "sleep", "0.03", "mouseup", "1");
        await Task.Delay(700);
        lobby.Xdo("keydown", "Escape", "sleep", "0.2", "keyup", "Escape", "sleep", "1", "key", "Escape");
        var result = await lobby.Game;
        Assert.True(result.ExitCode == 0, result.Stderr);
        var window = JsonNode.Parse(File.ReadAllText(dir.File("state.json")))!;
        int frames = (int)window["attempt"]!["frames"]!;
        // Both throws as a rule; on a machine too busy to keep the stage in real time the next ball may not wait yet at
        // the second flick. Either way the replay has a throw to make again.
        Assert.InRange((int)window["attempt"]!["balls"]!, 1, 2);

        var last = Path.Combine(lobby.Data, "replays", "stage001-last.json");
        var replayed = GameProcess.Run(["--headless", "--replay", last, "--settings", lobby.Settings, "--frames", $"{frames}", "--state", dir.File("replayed.json")],
            new Dictionary<string, string?>(), TimeSpan.FromSeconds(120));
        Assert.True(replayed.ExitCode == 0, replayed.Stderr);
        var headless = JsonNode.Parse(File.ReadAllText(dir.File("replayed.json")))!;
        foreach (var key in new[] { "gameManager", "tags", "labels", "attempt" })
            Assert.Equal(window[key]?.ToJsonString(), headless[key]?.ToJsonString());
        // The stage's own objects, in order: the run-wide ones came to be in the lobby there, in the stage here.
        static List<string> Active(JsonNode state) => state["active"]!.AsArray().Select(n => (string)n!).ToList();
        var runWide = Active(window).TakeWhile(n => n != "Main Camera").ToHashSet();
        Assert.Equal(Active(window).Where(n => !runWide.Contains(n)), Active(headless).Where(n => !runWide.Contains(n)));
    }

    static string ReadShared(string path)
    {
        // The game may still be writing its log, so the share mode has to allow other writers.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }
}
