/*
 * Holds delayed actions and timed destructions in one list, each with a due time on the scaled
 * clock. Engine.Frame calls RunDue after routines resume and before destroyed objects are flushed.
 * Cancelling or running an entry only marks it; RunDue drops marked entries at its end.
 */
namespace Tumblestack.Platform.Core;

/// <summary>Calls and destructions scheduled on the scaled game clock.</summary>
public sealed class DelayedCalls
{
    readonly Engine engine;
    readonly List<Entry> entries = new(32);
    long seq;

    struct Entry
    {
        public Behaviour? Owner;
        public Action? Action;
        public EngineObject? Victim;
        public double Due;
        public long Seq;
        public bool Cancelled;
    }

    internal DelayedCalls(Engine engine) => this.engine = engine;

    internal void Add(Behaviour owner, Action action, float delay)
        => entries.Add(new Entry { Owner = owner, Action = action, Due = engine.Clock.Time + Math.Max(0, delay), Seq = seq++ });

    internal void AddDestroy(EngineObject victim, float delay)
        => entries.Add(new Entry { Victim = victim, Due = engine.Clock.Time + delay, Seq = seq++ });

    internal void CancelAll(Behaviour owner)
    {
        // Marks instead of removing, because an action run by RunDue may land here and removal
        // would shift the indices that loop uses.
        for (int i = 0; i < entries.Count; i++)
            if (ReferenceEquals(entries[i].Owner, owner)) { var e = entries[i]; e.Cancelled = true; entries[i] = e; }
    }

    internal bool Has(Behaviour owner)
    {
        foreach (var e in entries) if (!e.Cancelled && ReferenceEquals(e.Owner, owner)) return true;
        return false;
    }

    internal void RunDue()
    {
        if (entries.Count == 0) return;
        // The small tolerance absorbs rounding in the summed frame times, so a call is not pushed
        // a frame late.
        double now = engine.Clock.Time + 1e-6;
        // Run in due order; calls scheduled by a running call wait for a later frame.
        int count = entries.Count;
        while (true)
        {
            int best = -1;
            for (int i = 0; i < count; i++)
            {
                var e = entries[i];
                if (e.Cancelled || e.Due > now) continue;
                // Equal due times fall back to scheduling order: Seq 3 runs before Seq 5.
                if (best < 0 || e.Due < entries[best].Due || e.Due == entries[best].Due && e.Seq < entries[best].Seq) best = i;
            }
            if (best < 0) break;
            var due = entries[best];
            // Marked before it runs, so Has no longer counts it while its own action executes.
            due.Cancelled = true;
            entries[best] = due;
            if (due.Victim is not null) engine.DestroyLater(due.Victim, 0);
            else if (due.Owner is not null && !due.Owner.destroyed) due.Action!();
        }
        entries.RemoveAll(static e => e.Cancelled);
    }
}
