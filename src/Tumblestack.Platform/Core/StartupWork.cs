namespace Tumblestack.Platform.Core;

/// <summary>
/// Work a host begins while the game starts, on a thread of its own rather than the thread pool: the pool's first
/// task costs its caller some 3 ms (the pool's threads and bookkeeping), a thread of its own under one. The first
/// such thread also starts the pool on its way, off the caller's path, so the game's first task later finds it running.
/// The work runs outside any game's context.
/// </summary>
public static class StartupWork
{
    // Whether this process's thread pool has been started: about the process, not about any game.
    static int poolStarted;

    /// <summary>Runs <paramref name="work"/> on a new background thread; the task ends with its result or its exception.</summary>
    public static Task<T> Run<T>(string name, Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            if (Interlocked.Exchange(ref poolStarted, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(static _ => { }, null);
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        })
        { IsBackground = true, Name = name };
        thread.UnsafeStart();
        return done.Task;
    }
}
