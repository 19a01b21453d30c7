using Tumblestack.Hosting.Scripts;

namespace Tumblestack.Hosting.Replays;

/// <summary>
/// Re-plays a replay in-process and headless with the game's own engine, as a server that checks submitted runs does:
/// a new player (with the gold and ad-free flag the replay began with) in a data folder of its own, removed after, the
/// replay's stage opened directly and its steps played, bounded by <see cref="ReplayLimits"/>. Several may run side
/// by side, each its own engine. Nothing of the re-play is kept.
/// </summary>
public static class Replayer
{
    public static ReplayVerdict Verify(Replay replay, ReplayLimits? limits = null, CancellationToken cancel = default)
    {
        limits ??= ReplayLimits.Default;
        if (replay.Refusal() is { } refusal) return new ReplayVerdict(false, null, refusal);
        if (replay.Outcome.Frames > limits.MaxFrames)
            return new ReplayVerdict(false, null, $"it runs {replay.Outcome.Frames} frames, more than the {limits.MaxFrames} a re-play may");
        var folder = Directory.CreateTempSubdirectory("tumblestack-replay-");
        try
        {
            var launch = new GameLaunch { DataDir = folder.FullName, Language = "English", LogToStderr = false }.WithReplay(replay);
            using var host = HeadlessHost.Start(launch);
            var check = host.Check!;
            var cpu = ThreadCpuClock.Now();
            while (check.Verdict is null && !host.Engine.QuitRequested && host.Frame < replay.Outcome.Frames + 1)
            {
                cancel.ThrowIfCancellationRequested();
                host.Step();
                if (ThreadCpuClock.Now() - cpu > limits.ProcessorTime)
                    return new ReplayVerdict(false, null, $"the re-play took more than {limits.ProcessorTime.TotalSeconds:0} s of processor time (at frame {host.Frame})");
            }
            return check.Final;
        }
        catch (UsageException e)
        {
            return new ReplayVerdict(false, null, e.Message);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The game threw while re-playing: a fault of the game, which the run does not pass.
            return new ReplayVerdict(false, null, $"the game threw while re-playing it: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            try { folder.Delete(recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
