using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Tumblestack.Tests.Window;

/// <summary>
/// The display the window tests draw on: the session's own when DISPLAY is set, else an Xvfb server
/// started for the test and stopped when it is disposed.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    readonly Process? xvfb;
    readonly int number = -1;

    /// <summary>The value to give the game as DISPLAY.</summary>
    public string Display { get; }

    VirtualDisplay(string display, Process? server, int number = -1) { Display = display; xvfb = server; this.number = number; }

    static string? XvfbPath() => FindOnPath("Xvfb");

    /// <summary>The program of this name on PATH, or null.</summary>
    public static string? FindOnPath(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>Why the window tests cannot run here, or null when they can.</summary>
    public static string? Unavailable()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return XvfbPath() is null ? "no display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb)" : null;
    }

    public static VirtualDisplay Start()
    {
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own) || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return new VirtualDisplay(own ?? "", null);
        var path = XvfbPath() ?? throw new InvalidOperationException(Unavailable());
        // A display number no other server holds: its lock file is absent.
        for (int n = 90 + Environment.ProcessId % 50; n < 400; n++)
        {
            // A lock whose server is gone (killed, so it could not clean up) does not hold the number: Xvfb takes it over.
            if (HeldByLiveServer($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo(path) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1400x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            server.ErrorDataReceived += (_, _) => { };
            server.OutputDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var socket = $"/tmp/.X11-unix/X{n}";
            var until = DateTime.UtcNow.AddSeconds(10);
            // The number is ours once the lock names our server: another test (in this process or another) may have
            // started one on the same number a moment before, and then ours gives up.
            bool Ours() => File.Exists(socket) && LockHolder($"/tmp/.X{n}-lock") == server.Id;
            while (DateTime.UtcNow < until && !server.HasExited && !Ours()) Thread.Sleep(50);
            if (!server.HasExited && Ours()) return new VirtualDisplay($":{n}", server, n);
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("could not start Xvfb on any display number");
    }

    public void Dispose()
    {
        if (xvfb is null) return;
        try
        {
            // Asked to stop, the server removes its lock and socket; killed outright, it leaves them behind, and
            // enough of those fill every display number.
            if (!xvfb.HasExited && Kill(xvfb.Id, 15) == 0) xvfb.WaitForExit(5000);
            if (!xvfb.HasExited) { xvfb.Kill(); xvfb.WaitForExit(5000); }
        }
        catch (InvalidOperationException) { }
        if (number >= 0 && !HeldByLiveServer($"/tmp/.X{number}-lock"))
            foreach (var leftover in new[] { $"/tmp/.X{number}-lock", $"/tmp/.X11-unix/X{number}" })
                try { File.Delete(leftover); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        xvfb.Dispose();
    }

    /// <summary>Whether the X lock file names a process that is still running.</summary>
    static bool HeldByLiveServer(string lockFile)
    {
        try
        {
            if (!File.Exists(lockFile)) return false;
            return int.TryParse(File.ReadAllText(lockFile).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int pid) && pid > 0 && Kill(pid, 0) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    /// <summary>The process the X lock file names, or -1.</summary>
    static int LockHolder(string lockFile)
    {
        try { return int.TryParse(File.ReadAllText(lockFile).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int pid) ? pid : -1; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return -1; }
    }

    [DllImport("libc", EntryPoint = "kill")]
    static extern int Kill(int pid, int signal);
}
