using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Tumblestack.Game.Stage;
using Tumblestack.Hosting.Scripts;
using Tumblestack.Platform.Core;
using Tumblestack.Platform.Storage;

namespace Tumblestack.Hosting.Replays;

/// <summary>
/// Saves watched runs as animated GIFs for a game that has a window (<see cref="IReplayGifs"/>): in the background, one
/// at a time, it writes the run as a replay into a private temporary folder (a stored solution is first played
/// headless and recorded), runs this game's own executable with <c>export-replay FILE --gif OUT</c> (its arguments a
/// list, no shell), and checks its exit code. The picture goes into the player's pictures folder
/// (<see cref="PicturesFolder"/>) under a name of its own, reserved before the export so that no file is overwritten.
/// A game that quits ends a save still running and leaves nothing of it behind.
/// </summary>
internal sealed class ReplayGifSaver : IReplayGifs, IDisposable
{
    /// <summary>The longest an export may take before it is stopped.</summary>
    public static readonly TimeSpan MaxExportTime = TimeSpan.FromMinutes(5);

    /// <summary>The frames a stored solution may play, after its last step, to reach its outcome.</summary>
    const int SolutionFramesAfter = 30 * 60;

    readonly Engine owner;
    readonly ReplayWatch watch;
    readonly CancellationTokenSource quitting = new();
    volatile GifSave status = GifSave.None;
    Task? saving;

    readonly Func<string> pictures;

    ReplayGifSaver(Engine owner, ReplayWatch watch, Func<string> pictures)
    {
        this.owner = owner;
        this.watch = watch;
        this.pictures = pictures;
    }

    /// <summary>
    /// Gives <paramref name="owner"/>'s game a way to save the runs <paramref name="watch"/> plays as GIFs, into
    /// <paramref name="pictures"/> (null: the player's pictures folder, looked up at each save).
    /// </summary>
    public static ReplayGifSaver Attach(Engine owner, ReplayWatch watch, string? pictures = null)
    {
        var saver = new ReplayGifSaver(owner, watch, pictures is null ? PicturesFolder.Find : () => pictures);
        owner.AddService<IReplayGifs>(saver);
        return saver;
    }

    public GifSave Status => status;

    public GifSave Save(WatchSource source, int stage)
    {
        if (status.State == GifSaveState.Saving) return status;
        if (watch.Launch(source, stage) is not { } launch)
            return status = new GifSave(GifSaveState.Failed, Reason: "there is no such run to save");
        string target;
        try { target = Reserve(pictures(), stage, DateTime.Now); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return status = new GifSave(GifSaveState.Failed, Reason: $"the pictures folder cannot be written ({e.Message})");
        }
        status = new GifSave(GifSaveState.Saving, target);
        var cancel = quitting.Token;
        saving = Task.Run(() => status = Export(launch, target, cancel), cancel);
        return status;
    }

    /// <summary>
    /// Makes an empty file named for <paramref name="stage"/> and <paramref name="now"/> in <paramref name="folder"/>
    /// ("Tumblestack stage 12 2027-01-03 22-41.gif"; " (2)", " (3)", … when taken), so the name is this save's.
    /// </summary>
    public static string Reserve(string folder, int stage, DateTime now)
    {
        Directory.CreateDirectory(folder);
        string stem = $"Tumblestack stage {stage} {now.ToString("yyyy-MM-dd HH-mm", CultureInfo.InvariantCulture)}";
        for (int n = 1; ; n++)
        {
            var path = Path.Combine(folder, n == 1 ? $"{stem}.gif" : $"{stem} ({n}).gif");
            try
            {
                using (new FileStream(path, FileMode.CreateNew, FileAccess.Write)) { }
                return path;
            }
            catch (IOException) when (File.Exists(path) || Directory.Exists(path))
            {
                if (n >= 1000) throw;
            }
        }
    }

    GifSave Export(GameLaunch launch, string target, CancellationToken cancel)
    {
        DirectoryInfo? temp = null;
        try
        {
            temp = Directory.CreateTempSubdirectory("tumblestack-gif-");
            var replay = launch.Replay ?? Record(launch, temp.FullName, cancel);
            if (replay is null) return Failed(target, "the run did not come to its end");
            var file = Path.Combine(temp.FullName, "replay.json");
            AtomicFile.WriteAllText(file, replay.ToJson());
            var (code, said) = Run(file, target, cancel);
            if (code != GameRun.Done) return Failed(target, said ?? $"the export stopped with code {code}");
            owner.Log.Info($"replays: stage {replay.Stage} saved as {target}");
            return new GifSave(GifSaveState.Saved, target);
        }
        catch (OperationCanceledException)
        {
            return Failed(target, "the game closed");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or UsageException or InvalidOperationException)
        {
            return Failed(target, e.Message);
        }
        finally
        {
            try { temp?.Delete(recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    GifSave Failed(string target, string reason)
    {
        try { File.Delete(target); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        owner.Log.Warning($"replays: the GIF {target} was not saved: {reason}");
        return new GifSave(GifSaveState.Failed, target, reason);
    }

    /// <summary>A run that plays a script (a stored solution) played headless in <paramref name="folder"/> and recorded: its replay.</summary>
    static Replay? Record(GameLaunch launch, string folder, CancellationToken cancel)
    {
        Replay? kept = null;
        using var host = HeadlessHost.Start(launch with { DataDir = folder, RecordReplays = true });
        host.Recorder!.Kept += r => kept ??= r;
        int last = (launch.Script?.LastFrame ?? 0) + SolutionFramesAfter;
        while (kept is null && host.Frame <= last && !host.Engine.QuitRequested)
        {
            cancel.ThrowIfCancellationRequested();
            host.Step();
        }
        return kept;
    }

    /// <summary>Runs <c>export-replay</c> in this game's executable: its exit code and the last line it wrote on its error output.</summary>
    (int Code, string? Said) Run(string replay, string gif, CancellationToken cancel)
    {
        var start = Self();
        start.ArgumentList.Add("export-replay");
        start.ArgumentList.Add(replay);
        start.ArgumentList.Add("--gif");
        start.ArgumentList.Add(gif);
        if (owner.Options.Language is { Length: > 0 } language)
        {
            start.ArgumentList.Add("--language");
            start.ArgumentList.Add(language);
        }
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.RedirectStandardInput = true;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the export did not start");
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync(cancel);
        var errors = process.StandardError.ReadToEndAsync(cancel);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(MaxExportTime);
        try { process.WaitForExitAsync(timeout.Token).GetAwaiter().GetResult(); }
        catch (OperationCanceledException)
        {
            try { process.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            process.WaitForExit();
            cancel.ThrowIfCancellationRequested();
            return (GameRun.Threw, $"the export took longer than {MaxExportTime.TotalMinutes:0} minutes");
        }
        process.WaitForExit();
        string said = "";
        try { said = errors.GetAwaiter().GetResult(); _ = output.GetAwaiter().GetResult(); }
        catch (OperationCanceledException) { }
        return (process.ExitCode, LastLine(said));
    }

    /// <summary>The last line of <paramref name="text"/> with no control characters, at most 200 of them; null when there is none.</summary>
    static string? LastLine(string text)
    {
        var line = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
        if (string.IsNullOrEmpty(line)) return null;
        line = new string(line.Where(c => !char.IsControl(c)).ToArray());
        return line.Length > 200 ? line[..200] + "…" : line;
    }

    /// <summary>How to start this game's executable: itself, or the <c>dotnet</c> host with the game's assembly.</summary>
    static ProcessStartInfo Self()
    {
        var exe = Environment.ProcessPath ?? throw new InvalidOperationException("the game's executable is not known");
        var start = new ProcessStartInfo(exe);
        if (string.Equals(Path.GetFileNameWithoutExtension(exe), "dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(Assembly.GetEntryAssembly()?.Location is { Length: > 0 } dll ? dll
                : throw new InvalidOperationException("the game's assembly is not known"));
        return start;
    }

    public void Dispose()
    {
        quitting.Cancel();
        try { saving?.Wait(TimeSpan.FromSeconds(10)); }
        catch (AggregateException) { }
    }
}
