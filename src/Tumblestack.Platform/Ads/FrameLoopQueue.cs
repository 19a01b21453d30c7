using System.Collections.Concurrent;

namespace Tumblestack.Platform.Ads;

/// <summary>
/// Hands work from other threads to the frame loop: anything posted runs at the start of the next
/// frame, before the components' frame steps, in the order it was posted. Posting is safe from any
/// thread; the work itself always runs on the frame loop.
/// </summary>
public sealed class FrameLoopQueue
{
    readonly ConcurrentQueue<Action> pending = new();

    FrameLoopQueue(Engine engine) => engine.BeforeUpdate += Drain;

    /// <summary>The running game's queue. Ask for it on the frame loop (it is made on first use).</summary>
    public static FrameLoopQueue For(Engine engine)
    {
        var q = engine.GetService<FrameLoopQueue>();
        if (q is null) engine.AddService(q = new FrameLoopQueue(engine));
        return q;
    }

    public static FrameLoopQueue Current => For(EngineContext.Current);

    public void Post(Action work) => pending.Enqueue(work);

    /// <summary>Work posted and not yet run.</summary>
    public int Count => pending.Count;

    void Drain()
    {
        if (pending.IsEmpty) return;
        // Only what was there when the frame began: work posted by this work waits for the next frame.
        int n = pending.Count;
        while (n-- > 0 && pending.TryDequeue(out var work)) work();
    }
}
