using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tumblestack.Platform.Physics;

/// <summary>
/// Jitter's collision filters and the game's record of which colliders touch. Jitter has no trigger flag
/// and reports contacts again whenever bodies wake, so the record is ours: the narrow phase marks every
/// pair it detects (and drops trigger contacts so they push nothing); a pair counts as separated only
/// after a few steps in which it was neither detected nor kept by a live Jitter contact, and only while
/// one of its bodies is awake (sleeping bodies are not tested at all). A new pair is one entry. A trigger box that
/// already holds a body whole marks their pair from the broad phase and spares the narrow phase its test.
/// </summary>
internal sealed class ContactTracker(World world, PhysicsWorld physics) : INarrowPhaseFilter, IBroadPhaseFilter
{
    /// <summary>Steps a pair may go unseen before it counts as separated: rides over one-step flicker of resting contacts.</summary>
    const int SeparationSteps = 3;

    readonly Dictionary<ulong, ContactPair> pairs = new(512);
    readonly List<ulong> doomed = new(64);
    int step;

    /// <summary>Pairs that began in the last step, in a fixed order.</summary>
    public readonly List<ContactBegin> Began = new(64);

    public int PairCount => pairs.Count;

    static ulong Key(Collider a, Collider b) => (ulong)(uint)a.order << 32 | (uint)b.order;

    public void BeginStep()
    {
        step++;
        Began.Clear();
    }

    /// <summary>Drops pairs that have separated and sorts the step's new pairs.</summary>
    public void EndStep()
    {
        foreach (var kv in pairs)
        {
            // Read from the enumerated copy; only a pair whose count changes is looked up again to write it.
            var seen = kv.Value;
            if (seen.LastSeen == step) continue;
            if (StillTouching(in seen))
            {
                if (seen.Missing != 0) CollectionsMarshal.GetValueRefOrNullRef(pairs, kv.Key).Missing = 0;
                continue;
            }
            if (++CollectionsMarshal.GetValueRefOrNullRef(pairs, kv.Key).Missing >= SeparationSteps) doomed.Add(kv.Key);
        }
        RemoveDoomed();
        if (Began.Count > 1) CollectionsMarshal.AsSpan(Began).Sort(static (x, y) => x.Key.CompareTo(y.Key));
    }

    bool StillTouching(in ContactPair p)
    {
        var sa = p.A.shape;
        var sb = p.B.shape;
        if (sa?.RigidBody is not { } ba || sb?.RigidBody is not { } bb) return false;
        var pa = (PhysicsBody)ba.Tag!;
        var pb = (PhysicsBody)bb.Tag!;
        // Nothing tests a pair of which no body is awake: it is as it was when they fell asleep.
        if (!pa.IsAwake && !pb.IsAwake) return true;
        if (p.Trigger) return false;
        ulong i0 = sa.ShapeId, i1 = sb.ShapeId;
        if (i0 > i1) (i0, i1) = (i1, i0);
        return world.GetArbiter(i0, i1, out _);
    }

    /// <summary>Forgets every pair with this collider (it left the world): no callbacks, no stale entries.</summary>
    public void Forget(Collider c)
    {
        if (pairs.Count == 0) return;
        foreach (var kv in pairs)
            if (ReferenceEquals(kv.Value.A, c) || ReferenceEquals(kv.Value.B, c)) doomed.Add(kv.Key);
        RemoveDoomed();
    }

    /// <summary>Separates at once the pairs between two layers whose collisions were just switched off.</summary>
    public void SeparateLayers(int layerA, int layerB)
    {
        foreach (var kv in pairs)
        {
            var p = kv.Value;
            int la = p.A.gameObject.Layer & 31, lb = p.B.gameObject.Layer & 31;
            if (!(la == layerA && lb == layerB || la == layerB && lb == layerA)) continue;
            doomed.Add(kv.Key);
            if (p.A.shape is { RigidBody: { } ba } sa && p.B.shape is { RigidBody: { } bb } sb)
            {
                ulong i0 = sa.ShapeId, i1 = sb.ShapeId;
                if (i0 > i1) (i0, i1) = (i1, i0);
                if (world.GetArbiter(i0, i1, out var arbiter)) world.Remove(arbiter);
                ba.SetActivationState(true);
                bb.SetActivationState(true);
            }
        }
        RemoveDoomed();
    }

    void RemoveDoomed()
    {
        for (int i = 0; i < doomed.Count; i++) pairs.Remove(doomed[i]);
        doomed.Clear();
    }

    public void Clear()
    {
        pairs.Clear();
        Began.Clear();
    }

    /// <summary>How far inside a trigger box a body must be held for its narrow-phase test to be skipped.</summary>
    const float HeldMargin = 1e-3f;

    // Broad phase: layer-pair switching, and trigger volumes that hold a body whole.
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is RigidBodyShape { RigidBody.Tag: PhysicsBody pa } sa && proxyB is RigidBodyShape { RigidBody.Tag: PhysicsBody pb } sb
            && (pa.HoldsTrigger || pb.HoldsTrigger) && HeldWhole(sa, sb)) return false;
        // Asked for every pair of overlapping boxes in every step: most of the time no layers are apart at all.
        // In a stage only the balls' layer is kept from itself: a pair whose first collider is on a layer with
        // nothing apart needs no second look.
        if (!physics.AnyLayersIgnored) return true;
        if (ColliderShape.ColliderOf(proxyA) is not { } a) return true;
        int layerA = a.gameObject.Layer & 31;
        if (!physics.AnyIgnoredWith(layerA)) return true;
        if (ColliderShape.ColliderOf(proxyB) is not { } b) return true;
        return !physics.GetIgnoreLayerCollision(layerA, b.gameObject.Layer & 31);
    }

    /// <summary>
    /// A trigger that already touches a body and holds it whole, well inside its box, still touches it: the pair is
    /// seen for this step without Jitter's narrow-phase test, which for a body deep in a big volume is the costly
    /// deep-penetration search, and whose only outcome for a trigger is this mark (a trigger's contacts push nothing).
    /// Only upright, unturned boxes are judged so; everything else, and every new pair, goes the usual way.
    /// </summary>
    bool HeldWhole(RigidBodyShape sa, RigidBodyShape sb)
    {
        var ba = sa.RigidBody!;
        var bb = sb.RigidBody!;
        // The pairs Jitter tests at all: one body awake, one dynamic.
        if (!ba.IsActive && !bb.IsActive) return false;
        if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
        if (ColliderShape.ColliderOf(sa) is not { } a || ColliderShape.ColliderOf(sb) is not { } b || a.IsTrigger == b.IsTrigger) return false;
        var (volume, body) = a.IsTrigger ? (sa, sb) : (sb, sa);
        if (!UprightBox(volume)) return false;
        var vb = volume.RigidBody!;
        volume.CalculateBoundingBox(vb.Orientation, vb.Position, out var box);
        var other = body.RigidBody!;
        body.CalculateBoundingBox(other.Orientation, other.Position, out var held);
        var inner = new JVector(HeldMargin);
        if (!JBoundingBox.Contains(new JBoundingBox(box.Min + inner, box.Max - inner), held)) return false;
        bool aFirst = a.order < b.order;
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, aFirst ? Key(a, b) : Key(b, a));
        if (Unsafe.IsNullRef(ref pair)) return false;
        pair.Trigger = true;
        pair.LastSeen = step;
        pair.Missing = 0;
        return true;
    }

    /// <summary>A box whose bounds are the box itself: its body unturned, the box unturned on it.</summary>
    static bool UprightBox(RigidBodyShape shape)
    {
        if (shape.RigidBody!.Orientation != JQuaternion.Identity) return false;
        return shape is BoxShape || shape is TransformedShape { OriginalShape: BoxShape } t && t.Transformation == JMatrix.Identity;
    }

    // Narrow phase: record the touch; triggers push nothing.
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (ColliderShape.ColliderOf(shapeA) is not { } a || ColliderShape.ColliderOf(shapeB) is not { } b) return true;
        bool trigger = a.IsTrigger || b.IsTrigger;
        // A speculative contact (the shapes still apart: negative penetration) is no touch yet. Jitter reports
        // such contacts for pairs that are merely close, and not always in the same steps from one run to the
        // next, so counting them would make a bomb go off in one run and not in the next. The solver keeps
        // them (they stop fast bodies from tunnelling); a trigger has nothing to push.
        if (penetration < 0f) return !trigger;
        bool aFirst = a.order < b.order;
        var first = aFirst ? a : b;
        var second = aFirst ? b : a;
        ulong key = Key(first, second);
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out bool exists);
        if (!exists)
        {
            pair.A = first;
            pair.B = second;
            // Jitter's normal pushes shape B along it, so it points from A to B.
            var n = normal.ToNumerics();
            if (!aFirst) n = -n;
            var relative = (aFirst ? shapeB : shapeA).RigidBody!.Velocity.ToNumerics() - (aFirst ? shapeA : shapeB).RigidBody!.Velocity.ToNumerics();
            var point = (pointA.ToNumerics() + pointB.ToNumerics()) * 0.5f;
            Began.Add(new ContactBegin(key, first, second, trigger, point, n, relative));
        }
        pair.Trigger = trigger;
        pair.LastSeen = step;
        pair.Missing = 0;
        return !trigger;
    }
}
