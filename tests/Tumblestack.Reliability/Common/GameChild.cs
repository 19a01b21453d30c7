using System.Diagnostics;

namespace Tumblestack.Reliability.Common;

/// <summary>
/// The real game executable (the build beside this program) as a child process, headless, with its output
/// collected. It can be killed outright (SIGKILL: no shutdown code runs), at a moment of the caller's choosing or
/// at a stop point the game reaches (see <see cref="StopPoint"/>).
/// </summary>
internal sealed class GameChild : IDisposable
{
    readonly Process process;
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly List<string> stderr = [];
    readonly TaskCompletionSource stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly string? stopAt;

    GameChild(Process process, string? stopAt)
    {
        this.process = process;
        this.stopAt = stopAt;
    }

    /// <summary>Starts the game with <paramref name="args"/>; <paramref name="stopAt"/> names a stop point it halts at.</summary>
    public static GameChild Start(IEnumerable<string> args, string? stopAt = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Repo.GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (stopAt is null) psi.Environment.Remove(StopPoint.Variable);
        else psi.Environment[StopPoint.Variable] = stopAt;
        var p = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        var child = new GameChild(p, stopAt);
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => child.Line(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return child;
    }

    void Line(string? line)
    {
        if (line is null) return;
        lock (stderr) stderr.Add(line);
        if (stopAt is not null && line == StopPoint.Marker(stopAt)) stopped.TrySetResult();
    }

    /// <summary>Milliseconds since the start.</summary>
    public long Elapsed => clock.ElapsedMilliseconds;

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    /// <summary>What the game wrote to stderr so far.</summary>
    public string Stderr { get { lock (stderr) return string.Join("\n", stderr); } }

    /// <summary>Waits until the game reaches its stop point (true) or exits or the time runs out (false).</summary>
    public async Task<bool> WaitForStopAsync(TimeSpan limit)
    {
        var exited = process.WaitForExitAsync();
        var done = await Task.WhenAny(stopped.Task, exited, Task.Delay(limit));
        return done == stopped.Task;
    }

    /// <summary>Waits for the game to end by itself; false when it is still running after <paramref name="limit"/>.</summary>
    public async Task<bool> WaitForExitAsync(TimeSpan limit)
    {
        using var cancel = new CancellationTokenSource(limit);
        try { await process.WaitForExitAsync(cancel.Token); return true; }
        catch (OperationCanceledException) { return false; }
    }

    /// <summary>The exit code of a process ended by SIGKILL (128 + 9).</summary>
    public const int KilledCode = 137;

    /// <summary>Kills the process outright (SIGKILL) and waits until it is gone; false when it had ended by itself first.</summary>
    public bool Kill()
    {
        try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        process.WaitForExit();
        return process.ExitCode == KilledCode;
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }
}
