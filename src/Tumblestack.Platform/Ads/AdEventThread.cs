using System.Collections.Concurrent;

namespace Tumblestack.Platform.Ads;

/// <summary>
/// The advertising service's own callback thread: every ad event is raised here, never on the frame
/// loop, as a phone's ad network does. The frame that caused an event waits until its handlers have
/// returned, so the same input still makes the same run; handlers are expected only to hand the
/// event over (see <see cref="FrameLoopQueue"/>). The thread starts outside the game's context, so game code that
/// reaches for the game from it without handing over finds none.
/// </summary>
sealed class AdEventThread(EngineLog log) : IDisposable
{
    static readonly TimeSpan HandlerLimit = TimeSpan.FromSeconds(5);

    /// <summary>The waiter disposes it once it has stopped waiting.</summary>
    sealed class Delivery(Action raise) : IDisposable
    {
        public readonly Action Raise = raise;
        public readonly ManualResetEventSlim Done = new(false);
        public void Dispose() => Done.Dispose();
    }

    readonly BlockingCollection<Delivery> queue = new();
    readonly object gate = new();
    Thread? thread;
    bool disposed;

    public int ThreadId => thread?.ManagedThreadId ?? -1;

    /// <summary>Raises an event on the callback thread and waits for its handlers to return.</summary>
    public void Deliver(Action raise)
    {
        if (Thread.CurrentThread == thread)
        {
            Run(raise);
            return;
        }
        var d = new Delivery(raise);
        lock (gate)
        {
            if (disposed) return;
            if (thread is null)
            {
                thread = new Thread(Loop) { IsBackground = true, Name = "ad events" };
                thread.UnsafeStart();
            }
            queue.Add(d);
        }
        using (d)
            if (!d.Done.Wait(HandlerLimit))
                log.Error("ads: an ad event handler did not return within 5 s; the game goes on without waiting");
    }

    void Loop()
    {
        foreach (var d in queue.GetConsumingEnumerable())
        {
            Run(d.Raise);
            try { d.Done.Set(); }
            catch (ObjectDisposedException) { } // the waiter gave up
        }
    }

    void Run(Action raise)
    {
        // A throwing handler must not take the service's thread down with it.
        try { raise(); }
        catch (Exception e) { log.Error($"ads: an ad event handler threw: {e}"); }
    }

    public void Dispose()
    {
        Thread? t;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            queue.CompleteAdding();
            t = thread;
        }
        t?.Join(HandlerLimit);
    }
}
