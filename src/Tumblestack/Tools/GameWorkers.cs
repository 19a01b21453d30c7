using System.Runtime.ExceptionServices;

namespace Tumblestack.Tools;

/// <summary>
/// A fixed number of threads that play the tools' games side by side in this process, each game its own engine
/// from start to end on one thread. Searches hand them batches and wait; the batch of a more urgent search
/// (a lower <c>rank</c>: an earlier stage) is taken first, so stages finish in order and the last ones still
/// have every thread. Nothing a game does depends on which thread plays it or when.
/// </summary>
internal sealed class GameWorkers : IDisposable
{
    readonly object gate = new();
    readonly PriorityQueue<Action, (int Rank, long Order)> queue = new();
    readonly Thread[] threads;
    long order;
    bool closed;

    public GameWorkers(int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        threads = new Thread[count];
        for (int i = 0; i < count; i++)
        {
            // Outside this thread's execution context: a worker carries no game of its caller's along.
            threads[i] = new Thread(Work) { IsBackground = true, Name = $"game worker {i + 1}" };
            threads[i].UnsafeStart();
        }
    }

    public int Count => threads.Length;

    /// <summary>
    /// Runs <paramref name="job"/> for 0 to <paramref name="count"/> − 1 on the workers and waits for them all;
    /// a job that threw is thrown here (the one of the lowest index). Never call it from a job.
    /// </summary>
    public void ForEach(int count, int rank, Action<int> job)
    {
        if (count == 0) return;
        var errors = new ExceptionDispatchInfo?[count];
        using var done = new CountdownEvent(count);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(closed, this);
            for (int i = 0; i < count; i++)
            {
                int index = i;
                queue.Enqueue(() =>
                {
                    try { job(index); }
                    catch (Exception e) { errors[index] = ExceptionDispatchInfo.Capture(e); }
                    finally { done.Signal(); }
                }, (rank, order++));
            }
            Monitor.PulseAll(gate);
        }
        done.Wait();
        foreach (var error in errors) error?.Throw();
    }

    /// <summary>Runs one job on a worker and waits for its result.</summary>
    public T Run<T>(int rank, Func<T> job)
    {
        T result = default!;
        ForEach(1, rank, _ => result = job());
        return result;
    }

    void Work()
    {
        while (true)
        {
            Action next;
            lock (gate)
            {
                while (queue.Count == 0 && !closed) Monitor.Wait(gate);
                if (!queue.TryDequeue(out next!, out _)) return;
            }
            next();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            closed = true;
            Monitor.PulseAll(gate);
        }
        foreach (var t in threads) t.Join();
    }
}
