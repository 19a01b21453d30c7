using System.Reflection;

namespace Tumblestack.Platform.Core;

/// <summary>
/// The behaviours of one game in creation order, and the two lists the frame walks, kept in the same order: those
/// not started yet, and those with a frame step of their own (most, a can's sound among them, have none).
/// </summary>
internal sealed class BehaviourSchedule
{
    readonly List<Behaviour> all = new(256);
    readonly List<Behaviour> unstarted = new(256);
    readonly List<Behaviour> updaters = new(256);
    readonly Dictionary<Type, bool> hasFrameStep = new();
    bool dirty;

    /// <summary>Every behaviour made and not yet swept away after its destruction, in creation order.</summary>
    public IReadOnlyList<Behaviour> All => all;

    public void Add(Behaviour b)
    {
        all.Add(b);
        unstarted.Add(b);
        if (HasFrameStep(b)) updaters.Add(b);
    }

    /// <summary>A behaviour was destroyed: the lists drop it at the end of the frame.</summary>
    public void Removed() => dirty = true;

    /// <summary>
    /// The start steps of every live behaviour that has not started, in creation order, then the frame steps:
    /// every start of a frame runs before its first frame step, so a start step can rely on the others' starts.
    /// Behaviours made during this pass start in the next frame.
    /// </summary>
    public void RunStartsAndUpdates()
    {
        int starting = unstarted.Count;
        int updating = updaters.Count;
        bool anyStarted = false;
        for (int i = 0; i < starting; i++)
        {
            var b = unstarted[i];
            if (b.destroyed || !b.liveNow || b.started) continue;
            b.started = true;
            anyStarted = true;
            b.RunStart();
        }
        if (anyStarted) unstarted.RemoveAll(static b => b.started);
        for (int i = 0; i < updating; i++)
        {
            var b = updaters[i];
            if (b.destroyed || !b.liveNow || !b.started) continue;
            b.RunUpdate();
        }
    }

    /// <summary>Drops the behaviours destroyed since the last sweep.</summary>
    public void Sweep()
    {
        if (!dirty) return;
        all.RemoveAll(static b => b.destroyed);
        unstarted.RemoveAll(static b => b.destroyed);
        updaters.RemoveAll(static b => b.destroyed);
        dirty = false;
    }

    /// <summary>Whether the behaviour's class (or one between it and <see cref="Behaviour"/>) has its own frame step.</summary>
    bool HasFrameStep(Behaviour b)
    {
        var type = b.GetType();
        if (!hasFrameStep.TryGetValue(type, out bool has))
        {
            var update = type.GetMethod("Update", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            has = update is null || update.DeclaringType != typeof(Behaviour);
            hasFrameStep[type] = has;
        }
        return has;
    }
}
