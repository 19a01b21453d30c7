using System.Threading.Channels;
using Tumblestack.Hosting.Replays;
using Tumblestack.Hosting.Scripts;

namespace Tumblestack.Backend.Challenge;

/// <summary>
/// Re-plays submitted runs with the game's own engine, headless and in this process: a fixed number of worker
/// threads, each re-play its own engine, bounded by <see cref="ReplayLimits"/>, and a bounded queue in front of them.
/// A run that finds the queue full is not taken (<see cref="TryVerify"/> returns null) and its caller is asked to come back.
/// </summary>
internal sealed class ChallengeVerifier : IDisposable
{
    readonly Channel<Job> queue;
    readonly Thread[] workers;
    readonly ReplayLimits limits;
    readonly CancellationTokenSource stopping = new();

    sealed record Job(Replay Replay, TaskCompletionSource<ReplayVerdict> Done);

    public ChallengeVerifier(int workers, int queued, ReplayLimits limits)
    {
        this.limits = limits;
        // Queued counts the runs waiting beyond those being re-played.
        queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(Math.Max(1, queued)) { FullMode = BoundedChannelFullMode.Wait });
        this.workers = new Thread[Math.Max(1, workers)];
        for (int i = 0; i < this.workers.Length; i++)
        {
            this.workers[i] = new Thread(Work) { IsBackground = true, Name = $"challenge re-play {i + 1}", Priority = ThreadPriority.BelowNormal };
            this.workers[i].UnsafeStart();
        }
    }

    /// <summary>Re-plays one at a time on each worker while the requests go on being answered.</summary>
    public int Workers => workers.Length;

    /// <summary>The verdict of the re-play, once it has run; null at once when the queue is full.</summary>
    public Task<ReplayVerdict>? TryVerify(Replay replay)
    {
        var job = new Job(replay, new TaskCompletionSource<ReplayVerdict>(TaskCreationOptions.RunContinuationsAsynchronously));
        return queue.Writer.TryWrite(job) ? job.Done.Task : null;
    }

    void Work()
    {
        var reader = queue.Reader;
        try
        {
            while (reader.WaitToReadAsync(stopping.Token).AsTask().GetAwaiter().GetResult())
            {
                if (!reader.TryRead(out var job)) continue;
                try { job.Done.TrySetResult(Replayer.Verify(job.Replay, limits, stopping.Token)); }
                catch (OperationCanceledException) { job.Done.TrySetCanceled(); }
            }
        }
        catch (OperationCanceledException) { }
        catch (ChannelClosedException) { }
    }

    public void Dispose()
    {
        queue.Writer.TryComplete();
        stopping.Cancel();
        while (queue.Reader.TryRead(out var job)) job.Done.TrySetCanceled();
        foreach (var w in workers) w.Join(TimeSpan.FromSeconds(10));
        stopping.Dispose();
    }
}
