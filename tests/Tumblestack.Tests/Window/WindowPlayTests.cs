/*
 * Runs the game as a separate process on a virtual display and judges it by the state file it
 * leaves behind. One test plays the same script in a window and headless, then compares parts of
 * the two states. The other starts the game in the background, waits for its log to report a first
 * frame, drives the pointer through `Xdo`, and counts the balls left once the process has ended.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Tumblestack.Tests.Window;

/// <summary>The window as a player meets it: scripted runs that match the headless host, and a real hand's quick flicks.</summary>
[Collection("game")]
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
    /// The run lasts 1,100 frames (18 s at the window's 60 frames a second), longer than the flicks take.
    /// </summary>
    [WindowFact(Tool = "xdotool")]
    public async Task Quick_flicks_made_with_a_real_pointer_all_throw()
    {
        var xdotool = VirtualDisplay.FindOnPath("xdotool")!;
        using var display = VirtualDisplay.Start();
        using var dir = new TempDir();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Display };
        // `GameProcess.Run` is put on another thread because the pointer has to move while the
        // game is running.
        var game = Task.Run(() => GameProcess.Run(
            ["--data-dir", dir.File("data"), "--scene", "10", "--frames", "1100", "--state", dir.File("state.json")],
            env, TimeSpan.FromSeconds(120)));

        string log = Path.Combine(dir.File("data"), "logs", "latest.log");
        // Polls for at most 400 × 50 ms = 20 s, then goes on whether or not the line has appeared.
        for (int i = 0; i < 400 && !(File.Exists(log) && ReadShared(log).Contains("window: first frame presented")); i++) await Task.Delay(50);
        var geometry = Xdo(xdotool, env, "search", "--sync", "--name", "^Tumblestack$", "getwindowgeometry", "--shell");
        int Get(string k) => int.Parse(geometry.Split('\n').First(l => l.StartsWith(k + "=")).Split('=')[1]);
        int x0 = Get("X"), y0 = Get("Y"), w = Get("WIDTH"), h = Get("HEIGHT");
        (int, int) Screen(float x, float y) => ((int)(x0 + x / 720 * w), (int)(y0 + (1 - y / 1280) * h));
        // Reference y counts up, screen y down: with a 540 × 960 window at (0, 0), (360, 167)
        // becomes (270, 834) and height 600 becomes 510.
        var (bx, by) = Screen(360, 167); // where the waiting ball sits
        var (_, ty) = Screen(360, 600);
        await Task.Delay(1500);
        // Each value is slept twice, before and after the move, so 0.005 holds the button for
        // about 10 ms.
        foreach (var hold in new[] { "0.005", "0.005", "0.005", "0.010", "0.010", "0.010" })
        {
            Xdo(xdotool, env, "mousemove", $"{bx}", $"{by}");
            await Task.Delay(300);
            // One xdotool call makes the whole flick; separate calls would add process start-up
            // time to the hold.
            Xdo(xdotool, env, "mousedown", "1", "sleep", hold, "mousemove", $"{bx}", $"{ty}", "sleep", hold, "mouseup", "1");
            await Task.Delay(1400);
        }
        var result = await game;
        Assert.True(result.ExitCode == 0, result.Stderr);
        var gm = JsonNode.Parse(File.ReadAllText(dir.File("state.json")))!["gameManager"]!;
        // Each flick must use up one of ten balls; one that failed to throw would leave more than
        // four.
        Assert.Equal(10 - 6, (int)gm["totalBallCnt"]!);
    }

    static string ReadShared(string path)
    {
        // The game may still be writing its log, so the share mode has to allow other writers.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    static string Xdo(string xdotool, Dictionary<string, string?> env, params string[] args)
    {
        var psi = new ProcessStartInfo(xdotool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, so output filling the pipe cannot stall xdotool.
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(20_000))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish within 20 s");
        }
        return output.Result;
    }
}
