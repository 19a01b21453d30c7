/*
 * Runs the real game in the background and, while its window is open, reads the icon property back
 * through X11 command-line tools. The order matters: the log shows that the window is up, xdotool
 * finds its id, xprop dumps the property, and only then is the game awaited. The dump is then
 * walked icon by icon and compared with what AppIcon paints.
 */
using System.Diagnostics;
using System.Globalization;
using Tumblestack.Window.Sprites;

namespace Tumblestack.Tests.Window;

[LongRunning]
public class WindowIconTests
{
    /// <summary>
    /// The open window carries the application's icon in every size it hands over (the window manager's
    /// _NET_WM_ICON: width, height, then ARGB pixels, size after size), pixel for pixel the painted icon.
    /// </summary>
    [WindowFact(Tool = "xdotool xprop")]
    public async Task The_window_shows_the_application_icon()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempDir();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Display };
        var game = Task.Run(() => GameProcess.Run(["--data-dir", dir.File("data"), "--frames", "240"], env, TimeSpan.FromSeconds(120)));
        // The icon is set as the window opens, before its first frame.
        var log = Path.Combine(dir.File("data"), "logs", "latest.log");
        // Polls for up to about 30 seconds (600 waits of 50 ms).
        for (int i = 0; i < 600 && !(File.Exists(log) && ReadShared(log).Contains("window: first frame presented")); i++) await Task.Delay(50);
        var window = Tool(env, "xdotool", "search", "--sync", "--name", "^Tumblestack$").Split('\n')[0];
        // The format prints the values as unsigned 32-bit decimals separated by commas, which the
        // parsing below relies on.
        var property = Tool(env, "xprop", "-id", window, "-notype", "-f", "_NET_WM_ICON", "32c", "=$0+\\n", "_NET_WM_ICON");
        var result = await game;
        Assert.True(result.ExitCode == 0, result.Stderr);

        Assert.StartsWith("_NET_WM_ICON=", property);
        var numbers = property["_NET_WM_ICON=".Length..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(n => uint.Parse(n, CultureInfo.InvariantCulture)).ToArray();
        var sizes = new List<int>();
        // Each icon's header gives the step to the next: a 16-pixel one takes 2 + 256 numbers, so
        // the next starts 258 further on.
        for (int at = 0; at < numbers.Length;)
        {
            int w = (int)numbers[at], h = (int)numbers[at + 1];
            Assert.Equal(w, h);
            var painted = AppIcon.Rgba(w);
            for (int i = 0; i < w * h; i++)
            {
                uint argb = numbers[at + 2 + i];
                // Reorders ARGB into the painter's RGBA bytes: 0xFF102030 becomes 10, 20, 30, FF.
                var shown = new[] { (byte)(argb >> 16), (byte)(argb >> 8), (byte)argb, (byte)(argb >> 24) };
                Assert.True(shown.AsSpan().SequenceEqual(painted.AsSpan(i * 4, 4)), $"pixel {i} of the {w}-pixel window icon differs from the painted one");
            }
            sizes.Add(w);
            at += 2 + w * h;
        }
        // Compares order as well as content.
        Assert.Equal(AppIcon.WindowSizes, sizes);
    }

    static string ReadShared(string path)
    {
        // The sharing flags allow for the game still having the log open for writing.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    static string Tool(Dictionary<string, string?> env, string tool, params string[] args)
    {
        // The path is non-null because the attribute skips the test when a named tool is missing.
        var psi = new ProcessStartInfo(VirtualDisplay.FindOnPath(tool)!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, so a long dump cannot fill the pipe and stall the tool.
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish within 30 s");
        }
        return output.Result;
    }
}
