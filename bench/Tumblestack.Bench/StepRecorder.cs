/*
 * Turns a running Jitter world into a list of inputs that can be replayed, by comparing states
 * instead of hooking the game's calls. Before runs ahead of each step, compares the world with the
 * remembered state and writes the differences; After runs behind it, stores the result as the next
 * baseline and adds the poses. The two share the current step record, so After relies on the
 * Before of the same step. The step and contact lists belong to the caller and grow by one entry a
 * step.
 */
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tumblestack.Bench;

/// <summary>
/// Watches the game's Jitter world at every step: before it, what differs from how the last step left the
/// world is what the game asked (written down as <see cref="StepInput"/>s, in the order the game asks them);
/// after it, where the moving bodies stand and how many contacts were solved.
/// </summary>
internal sealed class StepRecorder
{
    /// <summary>
    /// What the recorder last saw of one body. Id is its place in the order of first sight, and
    /// stands for the body in the recorded inputs.
    /// </summary>
    sealed class Known
    {
        public int Id;
        public bool Alive = true;
        public ulong[] Shapes = [];
        public BodySettings Settings;
        public JVector Position, Velocity, AngularVelocity;
        public JQuaternion Orientation;
    }

    readonly World world;
    readonly PhysicsWorld physics;
    readonly List<StepInputs> steps;
    readonly List<int> contacts;
    /// <summary>
    /// Keyed by object identity. Removed bodies stay in here, so known.Count always gives an unused
    /// Id.
    /// </summary>
    readonly Dictionary<RigidBody, Known> known = new(ReferenceEqualityComparer.Instance);
    readonly List<RigidBody> order = new();
    HashSet<ArbiterKey> contactsAfter = new();
    /// <summary>
    /// Starts as all zeros, so the first step writes a layer input only if some pair is ignored.
    /// </summary>
    readonly uint[] ignored = new uint[32];
    StepInputs? current;

    public StepRecorder(World world, PhysicsWorld physics, List<StepInputs> steps, List<int> contacts)
    {
        this.world = world;
        this.physics = physics;
        this.steps = steps;
        this.contacts = contacts;
        // Nothing is known yet, so bodies already in the world are written as created at the next
        // step.
        world.PreStep += Before;
        world.PostStep += After;
    }

    public void Detach()
    {
        world.PreStep -= Before;
        world.PostStep -= After;
    }

    void Before(TimeStep timeStep)
    {
        // Added to the list while still empty: Add and After fill this same object.
        var step = current = new StepInputs();
        steps.Add(step);
        var now = new HashSet<RigidBody>(ReferenceEqualityComparer.Instance);
        var bodies = new List<RigidBody>();
        foreach (var b in world.RigidBodies)
            if (!ReferenceEquals(b, world.NullBody)) { now.Add(b); bodies.Add(b); }
        // The order the world lists its bodies in must not leak into the recording, so they go by
        // id.
        bodies.Sort((x, y) => x.RigidBodyId.CompareTo(y.RigidBodyId));

        // Layers kept apart, and the contacts the game broke when it parted them.
        var matrix = new uint[32];
        // One row a layer, one bit for each layer it ignores: if the pair (3, 5) is ignored,
        // matrix[3] gets bit 5, which is 32.
        for (int a = 0; a < 32; a++)
            for (int b = 0; b < 32; b++)
                if (physics.GetIgnoreLayerCollision(a, b)) matrix[a] |= 1u << b;
        if (!matrix.AsSpan().SequenceEqual(ignored))
        {
            // Copied, not kept by reference, because the matrix itself now belongs to the recorded
            // input.
            matrix.CopyTo(ignored, 0);
            Add(new StepInput { Kind = StepInput.Kinds.IgnoreLayers, Ignored = matrix });
        }
        var contactsNow = ContactKeys();
        // A missing contact counts as broken by the game only if both its shapes are still on
        // living bodies. One that went away with its body already follows from the Remove below.
        var shapesAlive = new HashSet<ulong>();
        foreach (var (b, k) in known)
            if (k.Alive && now.Contains(b)) foreach (var s in b.Shapes) shapesAlive.Add(s.ShapeId);
        foreach (var key in contactsAfter)
            if (!contactsNow.Contains(key) && shapesAlive.Contains(key.Key1) && shapesAlive.Contains(key.Key2))
                Add(new StepInput { Kind = StepInput.Kinds.BreakContact, ShapeId = key.Key1, OtherShapeId = key.Key2 });

        // Bodies removed, latest first (as the game lets them go).
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var b = order[i];
            var k = known[b];
            // Dead bodies stay in the order list, so without the Alive test each would be written
            // as removed again at every later step.
            if (!k.Alive || now.Contains(b)) continue;
            k.Alive = false;
            Add(new StepInput { Kind = StepInput.Kinds.Remove, Body = k.Id });
        }

        // Bodies made and shapes given, in the order the game made them.
        var made = new List<(ulong Id, RigidBody Body, RigidBodyShape? Shape)>();
        foreach (var b in bodies)
        {
            bool isNew = !known.ContainsKey(b);
            var ids = b.Shapes.Select(s => s.ShapeId).ToArray();
            if (isNew) made.Add((b.RigidBodyId, b, null));
            if (isNew || !ids.SequenceEqual(known[b].Shapes))
                foreach (var s in b.Shapes)
                    if (isNew || !known[b].Shapes.Contains(s.ShapeId)) made.Add((s.ShapeId, b, s));
        }
        // Sorting by id weaves bodies and shapes into one sequence. A new body has to come ahead
        // of its own shapes, since the shape branch looks it up in known.
        made.Sort((x, y) => x.Id.CompareTo(y.Id));
        var rebuilt = new HashSet<RigidBody>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < made.Count; i++)
        {
            var (_, b, shape) = made[i];
            if (shape is null)
            {
                // The baseline is an untouched body at this pose with zero velocities, so whatever
                // else the game set shows up as a difference further down.
                var k = new Known { Id = known.Count, Position = b.Position, Orientation = b.Orientation, Settings = Fresh(b) };
                known[b] = k;
                order.Add(b);
                Add(new StepInput { Kind = StepInput.Kinds.Create, Body = k.Id, Static = b.MotionType == MotionType.Static, Vector = b.Position, Rotation = b.Orientation });
            }
            else
            {
                var k = known[b];
                // Only the first new shape of a body in this step clears the old ones. The rebuilt
                // set stops a second clear, which would drop shapes just added, when other entries
                // split the body's shapes into several runs.
                if (rebuilt.Add(b) && k.Shapes.Length > 0) Add(new StepInput { Kind = StepInput.Kinds.ClearShapes, Body = k.Id });
                var collider = ColliderShape.ColliderOf(shape);
                // A trigger pushes nothing: the reference has none.
                if (collider is null || !collider.IsTrigger)
                    Add(new StepInput { Kind = StepInput.Kinds.AddShape, Body = k.Id, Shape = shape, ShapeId = shape.ShapeId, Layer = collider?.GameObject.Layer ?? 0 });
                // True at the end of a run of entries for one body. Settings are written there
                // even if unchanged, after the shapes, because adding shapes in Jitter can
                // recompute mass and inertia.
                bool last = i + 1 == made.Count || !ReferenceEquals(made[i + 1].Body, b);
                if (last)
                {
                    k.Shapes = b.Shapes.Select(s => s.ShapeId).ToArray();
                    k.Settings = SettingsOf(b);
                    Add(new StepInput { Kind = StepInput.Kinds.Settings, Body = k.Id, Settings = k.Settings });
                }
            }
        }

        // Settings, poses and velocities the game set.
        foreach (var b in bodies)
        {
            // Every listed body has an entry by now, as the loop above added the new ones. The
            // comparisons are exact, so the smallest change is written.
            var k = known[b];
            var s = SettingsOf(b);
            if (s != k.Settings)
            {
                k.Settings = s;
                Add(new StepInput { Kind = StepInput.Kinds.Settings, Body = k.Id, Settings = s });
            }
            if (b.Position != k.Position || b.Orientation != k.Orientation)
            {
                k.Position = b.Position;
                k.Orientation = b.Orientation;
                Add(new StepInput { Kind = StepInput.Kinds.Pose, Body = k.Id, Vector = b.Position, Rotation = b.Orientation });
            }
            if (b.Velocity != k.Velocity)
            {
                k.Velocity = b.Velocity;
                Add(new StepInput { Kind = StepInput.Kinds.Velocity, Body = k.Id, Vector = b.Velocity });
            }
            if (b.AngularVelocity != k.AngularVelocity)
            {
                k.AngularVelocity = b.AngularVelocity;
                Add(new StepInput { Kind = StepInput.Kinds.AngularVelocity, Body = k.Id, Vector = b.AngularVelocity });
            }
        }
    }

    void After(TimeStep timeStep)
    {
        var step = current!;
        // Static bodies get a fresh baseline too, but no pose entry. Without this baseline, the
        // motion of the step itself would be taken for something the game set.
        foreach (var b in order)
        {
            var k = known[b];
            if (!k.Alive) continue;
            k.Position = b.Position;
            k.Orientation = b.Orientation;
            k.Velocity = b.Velocity;
            k.AngularVelocity = b.AngularVelocity;
            if (b.MotionType != MotionType.Static) step.Poses.Add((k.Id, b.Position, b.Orientation));
        }
        // Taken after the step, so contacts that the step itself ended are not blamed on the game.
        contactsAfter = ContactKeys();
        contacts.Add(world.RawData.ActiveContacts.Length);
    }

    void Add(StepInput input) => current!.Inputs.Add(input);

    HashSet<ArbiterKey> ContactKeys()
    {
        var keys = new HashSet<ArbiterKey>();
        // By reference, to avoid copying whole contact records; only the keys are kept, and they
        // stay valid when the contact buffer changes.
        foreach (ref var c in world.RawData.Contacts) keys.Add(c.Key);
        return keys;
    }

    /// <summary>A body as Jitter makes it, before the game set anything.</summary>
    static BodySettings Fresh(RigidBody b)
    {
        // Reads the defaults from a real new body in a throwaway world, so they match the Jitter
        // in use. The motion type comes from the given body, because Create already carries it.
        using var scratch = new World();
        var fresh = scratch.CreateRigidBody();
        return new BodySettings(b.MotionType, fresh.Friction, fresh.Restitution, 1f, fresh.InverseInertia, fresh.AffectedByGravity, fresh.AllowedMotion, fresh.Damping, fresh.EnableCcd);
    }

    /// <summary>
    /// Mass and damping come from the game's own component when the body has one: a mass of 4 gives
    /// an inverse mass of 0.25, and a drag of 0.5 with a step of 0.02 would give a damping of 0.01.
    /// Without one, the inverse mass is 1, as in Fresh.
    /// </summary>
    static BodySettings SettingsOf(RigidBody b)
    {
        var rb = (b.Tag as PhysicsBody)?.Rigidbody;
        // The damping the game set (Jitter's own figure for it is one rounding away).
        var damping = rb is null ? b.Damping : (Math.Clamp(rb.Drag * PhysicsWorld.FixedStep, 0f, 1f), Math.Clamp(rb.AngularDrag * PhysicsWorld.FixedStep, 0f, 1f));
        float inverseMass = rb is null ? 1f : 1f / rb.Mass;
        return new BodySettings(b.MotionType, b.Friction, b.Restitution, inverseMass, b.InverseInertia, b.AffectedByGravity, b.AllowedMotion, damping, b.EnableCcd);
    }
}
