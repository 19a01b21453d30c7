/*
 * Replays recorded inputs into a separate Jitter2 world, so that bare physics can be timed and its
 * motion compared with the game's. The constructor reads all the steps once to size its tables;
 * Apply then carries out one input at a time, in recorded order, since a body must be created
 * before other inputs act on it. Bodies are found by their recorded number and shapes by their
 * recorded id, while each body's Tag holds its layers. Filter combines those tags with the current
 * ignore masks to accept or reject a pair, and Compare sets the bodies against recorded poses.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tumblestack.Bench;

/// <summary>
/// The bare reference's world: plain Jitter2 bodies made, set, moved and removed as the game's were, and the
/// one filter the game's physics needs (layers kept apart), asked for the same pairs. Its own bookkeeping is made
/// when it is, for all the steps it is to repeat, so that what a run allocates is Jitter's.
/// </summary>
internal sealed class ReferenceWorld : IBroadPhaseFilter
{
    /// <summary>The layer of each shape of a body (most have one).</summary>
    sealed class Layers(int capacity)
    {
        public readonly List<(RigidBodyShape Shape, int Layer)> Shapes = new(capacity);

        public int Of(RigidBodyShape shape)
        {
            // A lone shape's layer is returned without comparing references; with several, the
            // list is searched for the same instance, and a shape not found counts as layer 0.
            if (Shapes.Count == 1) return Shapes[0].Layer;
            foreach (var (s, l) in Shapes) if (ReferenceEquals(s, shape)) return l;
            return 0;
        }
    }

    readonly World world;
    readonly List<RigidBody?> bodies;
    /// <summary>
    /// The inverse mass last given to each body, by body number, so that Set can tell whether it
    /// changed.
    /// </summary>
    readonly List<float> inverseMasses;
    /// <summary>
    /// Keyed by the id the shape had in the recording, not by the ShapeId its copy has in this
    /// world.
    /// </summary>
    readonly Dictionary<ulong, RigidBodyShape> shapes;
    /// <summary>Each body's layers, by the body's number.</summary>
    readonly Layers[] layers;
    /// <summary>
    /// One mask per layer: bit n of entry m, when set, keeps a shape of layer m from meeting layer
    /// n.
    /// </summary>
    uint[] ignored = new uint[32];
    bool anyIgnored;

    public ReferenceWorld(World world, IReadOnlyList<StepInputs> steps)
    {
        this.world = world;
        int bodyCount = 0, shapeCount = 0;
        var shapesOf = new Dictionary<int, int>();
        foreach (var step in steps)
            foreach (var input in step.Inputs)
            {
                // Body numbers start at 0, so a highest number of 7 needs 8 slots.
                bodyCount = Math.Max(bodyCount, input.Body + 1);
                if (input.Kind != StepInput.Kinds.AddShape) continue;
                shapeCount++;
                shapesOf[input.Body] = shapesOf.GetValueOrDefault(input.Body) + 1;
            }
        bodies = new List<RigidBody?>(bodyCount);
        inverseMasses = new List<float>(bodyCount);
        shapes = new Dictionary<ulong, RigidBodyShape>(shapeCount);
        layers = new Layers[bodyCount];
        // The capacity counts every AddShape over all the steps: a body given two shapes, cleared
        // and given two more gets room for four, so its list does not grow during the replay.
        for (int i = 0; i < bodyCount; i++) layers[i] = new Layers(Math.Max(1, shapesOf.GetValueOrDefault(i)));
    }

    public void Apply(StepInput input)
    {
        switch (input.Kind)
        {
            case StepInput.Kinds.IgnoreLayers:
                ignored = input.Ignored!;
                // Worked out once per change of masks, so that Filter can accept a pair at once
                // while no layer ignores another.
                anyIgnored = ignored.AsSpan().IndexOfAnyExcept(0u) >= 0;
                break;
            case StepInput.Kinds.BreakContact:
                if (shapes.TryGetValue(input.ShapeId, out var sa) && shapes.TryGetValue(input.OtherShapeId, out var sb))
                {
                    // These are the ids of this world's copies, and the arbiter is looked up with
                    // the smaller first: 9 and 4 are asked for as (4, 9). Both bodies are woken
                    // even when no arbiter is found.
                    ulong i0 = sa.ShapeId, i1 = sb.ShapeId;
                    if (i0 > i1) (i0, i1) = (i1, i0);
                    if (world.GetArbiter(i0, i1, out var arbiter)) world.Remove(arbiter);
                    sa.RigidBody!.SetActivationState(true);
                    sb.RigidBody!.SetActivationState(true);
                }
                break;
            case StepInput.Kinds.Remove:
                world.Remove(bodies[input.Body]!);
                // The slot stays, empty, so that the other bodies keep their numbers.
                bodies[input.Body] = null;
                break;
            case StepInput.Kinds.Create:
                {
                    var body = world.CreateRigidBody();
                    if (input.Static) body.MotionType = MotionType.Static;
                    body.Position = input.Vector;
                    body.Orientation = input.Rotation;
                    var own = layers[input.Body];
                    // The list made by the constructor is reused, so a number created again must
                    // start without its former shapes.
                    own.Shapes.Clear();
                    body.Tag = own;
                    // Fills up to this number: with 2 slots and body 4, three are added. The 1 is
                    // the inverse mass that Set first compares with.
                    while (bodies.Count <= input.Body) { bodies.Add(null); inverseMasses.Add(1f); }
                    bodies[input.Body] = body;
                    break;
                }
            case StepInput.Kinds.ClearShapes:
                // Preserve leaves mass and inertia alone, here and in AddShape, because they come
                // from the Settings inputs. The layer list must be emptied along with the shapes,
                // or Layers.Of would search entries of shapes that are gone.
                bodies[input.Body]!.ClearShapes(MassInertiaUpdateMode.Preserve);
                ((Layers)bodies[input.Body]!.Tag!).Shapes.Clear();
                break;
            case StepInput.Kinds.AddShape:
                {
                    var body = bodies[input.Body]!;
                    var shape = Clone(input.Shape!);
                    body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                    ((Layers)body.Tag!).Shapes.Add((shape, input.Layer));
                    shapes[input.ShapeId] = shape;
                    break;
                }
            case StepInput.Kinds.Settings:
                Set(input.Body, input.Settings);
                break;
            case StepInput.Kinds.Pose:
                bodies[input.Body]!.Position = input.Vector;
                bodies[input.Body]!.Orientation = input.Rotation;
                break;
            case StepInput.Kinds.Velocity:
                bodies[input.Body]!.Velocity = input.Vector;
                break;
            case StepInput.Kinds.AngularVelocity:
                bodies[input.Body]!.AngularVelocity = input.Vector;
                break;
        }
    }

    /// <summary>What differs, in the order the game sets it.</summary>
    void Set(int id, BodySettings s)
    {
        var b = bodies[id]!;
        if (b.MotionType != s.Motion) b.MotionType = s.Motion;
        if (b.Friction != s.Friction) b.Friction = s.Friction;
        if (b.Restitution != s.Restitution) b.Restitution = s.Restitution;
        // Mass and inertia are set by one call, so a change in either passes both again, as
        // inverses.
        if (inverseMasses[id] != s.InverseMass || b.InverseInertia != s.InverseInertia)
        {
            var inertia = s.InverseInertia;
            b.SetMassInertia(in inertia, s.InverseMass, setAsInverse: true);
            inverseMasses[id] = s.InverseMass;
        }
        if (b.AffectedByGravity != s.Gravity) b.AffectedByGravity = s.Gravity;
        if (b.AllowedMotion != s.Axes) b.AllowedMotion = s.Axes;
        if (b.Damping != s.Damping) b.Damping = s.Damping;
        if (b.EnableCcd != s.Ccd) b.EnableCcd = s.Ccd;
    }

    /// <summary>
    /// Decides by the mask of proxyA's layer alone. If ignored[3] is 32 (bit 5), a proxyA of layer
    /// 3 with a proxyB of layer 5 gives 32 &amp; 32, not zero, and is rejected; with layer 4 it
    /// gives 32 &amp; 16 = 0 and passes. Proxies that are not body shapes carrying Layers are
    /// accepted.
    /// </summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (!anyIgnored) return true;
        if (proxyA is not RigidBodyShape a || a.RigidBody?.Tag is not Layers la) return true;
        int layerA = la.Of(a) & 31;
        if (ignored[layerA] == 0) return true;
        if (proxyB is not RigidBodyShape b || b.RigidBody?.Tag is not Layers lb) return true;
        return (ignored[layerA] & (1u << (lb.Of(b) & 31))) == 0;
    }

    /// <summary>Whether every moving body stands where the game's did, to the bit, and the largest distance between the two.</summary>
    public (bool Same, float Distance) Compare(List<(int Body, JVector Position, JQuaternion Rotation)> poses)
    {
        bool same = true;
        float distance = 0;
        foreach (var (id, position, rotation) in poses)
        {
            var b = id < bodies.Count ? bodies[id] : null;
            // A body missing here counts as a difference but adds nothing to the distance.
            if (b is null) { same = false; continue; }
            // Exact comparison on purpose: one differing bit in position or rotation clears the
            // flag, while the distance measures position only.
            if (b.Position != position || b.Orientation != rotation) same = false;
            distance = MathF.Max(distance, (b.Position - position).Length());
        }
        return (same, distance);
    }

    /// <summary>
    /// Builds a new shape from the recorded one's dimensions, recursing into the inner shape of a
    /// TransformedShape. A kind not listed throws, so a new shape type in the game needs its own
    /// case here.
    /// </summary>
    static RigidBodyShape Clone(RigidBodyShape s) => s switch
    {
        BoxShape b => new BoxShape(b.Size),
        CylinderShape c => new CylinderShape(c.Height, c.Radius),
        SphereShape p => new SphereShape(p.Radius),
        CapsuleShape p => new CapsuleShape(p.Radius, p.Length),
        TransformedShape t => new TransformedShape(Clone(t.OriginalShape), t.Translation, t.Transformation),
        _ => throw new NotSupportedException(s.GetType().Name),
    };
}
