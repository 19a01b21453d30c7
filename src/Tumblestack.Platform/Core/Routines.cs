/*
 * Drives each routine as a stack of iterators, the innermost on top. Start runs the first step
 * itself; Resume then steps every routine whose frame has come and whose wait is over. Stopping
 * only marks a routine finished, and the entry leaves the list at the end of Resume, so Count can
 * include finished ones until then.
 */
using System.Collections;

namespace Tumblestack.Platform.Core;

/// <summary>
/// Routines: step sequences resumed once per frame. A routine runs at once up to its first wait;
/// after that it is resumed from the next frame on, whenever what it waits on is over.
/// It ends with its behaviour, or when the behaviour's object is deactivated.
/// </summary>
public sealed class Routines
{
    readonly Engine engine;
    readonly List<Coroutine> running = new(32);

    internal Routines(Engine engine) => this.engine = engine;

    public int Count => running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner.destroyed || !owner.gameObject.ActiveInHierarchy)
        {
            engine.Log.Warning($"routine not started: {owner} is inactive");
            co.finished = true;
            return co;
        }
        running.Add(co);
        Step(co);
        return co;
    }

    /// <summary>
    /// Runs until a wait or the end. A yielded iterator is pushed and entered within the same call,
    /// and when it ends its parent continues at once, so nesting costs no frame.
    /// </summary>
    void Step(Coroutine co)
    {
        co.waiting = null;
        while (co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            bool more;
            // A routine that throws is finished first, so it is not stepped again, and the
            // exception goes on to the caller of Start or Resume.
            try { more = top.MoveNext(); }
            catch { Finish(co); throw; }
            if (!more)
            {
                co.stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    break;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                // Begin sets the wait's end time; without it KeepWaiting would be false and the
                // wait would end on the next frame.
                case TimedWait timed:
                    timed.Begin(engine.Clock);
                    co.waiting = timed;
                    break;
                case IWait wait:
                    co.waiting = wait;
                    break;
                default:
                    break; // any other value waits one frame
            }
            // A yield of null in frame 10 gives 11, so even a wait that is already over holds the
            // routine until the next frame.
            co.eligibleFrame = engine.Clock.FrameCount + 1;
            return;
        }
        Finish(co);
    }

    void Finish(Coroutine co)
    {
        co.finished = true;
        co.eligibleFrame = 0;
    }

    internal void Resume()
    {
        int frame = engine.Clock.FrameCount;
        // A step may start routines, which append to the list; they have had their first step, so
        // this pass stops at the old count.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = running[i];
            if (co.finished) continue;
            if (co.owner.destroyed || !co.owner.gameObject.ActiveInHierarchy) { Finish(co); continue; }
            if (co.eligibleFrame > frame) continue;
            if (co.waiting is not null && co.waiting.KeepWaiting) continue;
            Step(co);
        }
        running.RemoveAll(static c => c.finished);
    }

    internal void Stop(Coroutine co) => Finish(co);

    internal void StopAll(Behaviour owner)
    {
        foreach (var co in running) if (co.owner == (object)owner) Finish(co);
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var co in running) if (ReferenceEquals(co.owner.gameObject, go)) Finish(co);
    }
}
