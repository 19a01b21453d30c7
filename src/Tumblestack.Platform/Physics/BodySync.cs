using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tumblestack.Platform.Physics;

/// <summary>
/// The game's side of the bodies: a Jitter body for every rigid body and for every object of colliders without
/// one, built, rebuilt and removed as colliders and rigid bodies come, change and go; transforms moved by code
/// carried into the bodies before a step (dynamic ones jump, kinematic and moved static ones sweep there over the
/// frame's steps), pushes applied, and the dynamic bodies' poses written back into their transforms after it.
/// </summary>
internal sealed class BodySync(World world, ContactTracker contacts)
{
    /// <summary>A kinematic body that would need to go faster than this to reach its transform jumps there instead.</summary>
    const float TeleportSpeed = 60f;

    /// <summary>…or to turn further than this (radians) in the frame.</summary>
    const float TeleportTurn = MathF.PI / 2f;

    readonly List<PhysicsBody> bodies = new(128);
    readonly Dictionary<GameObject, PhysicsBody> staticBodies = new(64);
    readonly List<Collider> dirtyColliders = new(64);
    readonly List<Rigidbody> dirtyRigidbodies = new(16);
    bool structureDirty, cleared;

    /// <summary>Steps left in this frame, counting the one about to run: kinematic bodies reach their targets by the last.</summary>
    internal int StepsLeft { get; set; }

    public int Count => bodies.Count;

    internal void Prepare()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            if (pb.SettingsDirty) ApplySettings(pb);
            var t = pb.Owner.Transform;
            if (t.Version != pb.SyncedVersion) NoticeMove(pb, t, StepsLeft);
            if (pb.Following) Chase(pb);
            if (pb.Rigidbody is { } rb) ApplyPending(pb, rb);
        }
    }
    /// <summary>Code moved the transform: a dynamic body jumps there, a kinematic one travels there this frame.</summary>
    void NoticeMove(PhysicsBody pb, Transform t, int steps)
    {
        pb.SyncedVersion = t.Version;
        var pos = t.Position;
        var rot = t.Rotation;
        if (!JitterConvert.IsFinite(pos) || !JitterConvert.IsFinite(rot)) return;
        var jb = pb.Body;
        var type = jb.MotionType;
        if (type == MotionType.Dynamic || !pb.Stepped)
        {
            Place(pb, pos, rot);
            return;
        }
        if (type == MotionType.Static)
        {
            // A collider moved by code (an obstacle) sweeps as a kinematic body so what it meets is pushed, not tunnelled.
            pb.MovedStatic = true;
            jb.MotionType = MotionType.Kinematic;
        }
        float time = Math.Max(1, steps) * PhysicsWorld.FixedStep;
        var from = jb.Position.ToNumerics();
        var turn = JitterConvert.RotationBetween(jb.Orientation.ToNumerics(), rot);
        if (Vector3.Distance(from, pos) > TeleportSpeed * time || turn.Length() > TeleportTurn)
        {
            Place(pb, pos, rot);
            pb.Following = false;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            return;
        }
        pb.Following = true;
        pb.TargetPosition = pos;
        pb.TargetRotation = rot;
    }
    static void Place(PhysicsBody pb, Vector3 pos, Quaternion rot)
    {
        pb.Body.Position = pos.ToJitter();
        pb.Body.Orientation = rot.ToJitter();
        pb.SetPose(pos, rot);
    }
    /// <summary>Velocities that bring a kinematic body onto its target by the end of this frame's steps.</summary>
    void Chase(PhysicsBody pb)
    {
        var jb = pb.Body;
        float time = Math.Max(1, StepsLeft) * PhysicsWorld.FixedStep;
        var v = (pb.TargetPosition - jb.Position.ToNumerics()) / time;
        var w = JitterConvert.RotationBetween(jb.Orientation.ToNumerics(), pb.TargetRotation) / time;
        if (jb.Velocity.ToNumerics() != v) jb.Velocity = v.ToJitter();
        if (jb.AngularVelocity.ToNumerics() != w) jb.AngularVelocity = w.ToJitter();
    }
    void ApplyPending(PhysicsBody pb, Rigidbody rb)
    {
        var jb = pb.Body;
        bool dynamic = jb.MotionType == MotionType.Dynamic;
        if (rb.hasPendingVelocity)
        {
            rb.hasPendingVelocity = false;
            if (dynamic) jb.Velocity = rb.pendingVelocity.ToJitter();
        }
        if (rb.hasPendingAngularVelocity)
        {
            rb.hasPendingAngularVelocity = false;
            if (dynamic) jb.AngularVelocity = rb.pendingAngularVelocity.ToJitter();
        }
        var impulse = Vector3.Zero;
        if (rb.hasPendingForces)
        {
            float mass = rb.Mass;
            impulse = rb.pendingImpulse + rb.pendingVelocityChange * mass + (rb.pendingForce + rb.pendingAcceleration * mass) * PhysicsWorld.FixedStep;
            rb.ClearPendingForces();
        }
        if (pb.ConstantForce is { } cf && cf.registered && JitterConvert.IsFinite(cf.Force)) impulse += cf.Force * PhysicsWorld.FixedStep;
        if (dynamic && impulse != Vector3.Zero) jb.ApplyImpulse(impulse.ToJitter(), wakeup: true);
    }
    internal void ReadBack()
    {
        bool lastOfFrame = StepsLeft <= 1;
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            pb.Stepped = true;
            pb.PreviousPosition = pb.CurrentPosition;
            pb.PreviousRotation = pb.CurrentRotation;
            var jb = pb.Body;
            var type = jb.MotionType;
            if (type == MotionType.Static) continue;
            var pos = jb.Position.ToNumerics();
            var rot = jb.Orientation.ToNumerics();
            pb.CurrentPosition = pos;
            pb.CurrentRotation = rot;
            if (type == MotionType.Dynamic)
            {
                if (pos == pb.PreviousPosition && rot == pb.PreviousRotation) continue;
                var t = pb.Owner.Transform;
                t.SetPositionAndRotation(pos, rot);
                pb.SyncedVersion = t.Version;
            }
            else if (pb.Following && lastOfFrame)
            {
                // Arrived (up to rounding): stand still until code moves it again.
                pb.Following = false;
                if (jb.Velocity.ToNumerics() != Vector3.Zero) jb.Velocity = JVector.Zero;
                if (jb.AngularVelocity.ToNumerics() != Vector3.Zero) jb.AngularVelocity = JVector.Zero;
            }
        }
    }
    internal void ColliderChanged(Collider c)
    {
        QueueCollider(c);
    }
    internal void RigidbodyChanged(Rigidbody rb)
    {
        if (!rb.queued)
        {
            rb.queued = true;
            dirtyRigidbodies.Add(rb);
        }
        structureDirty = true;
    }
    internal void ConstantForceChanged(ConstantForce cf)
    {
        var rb = cf.gameObject.GetComponent<Rigidbody>();
        rb?.body?.RefreshConstantForce();
    }
    void QueueCollider(Collider c)
    {
        if (!c.queued)
        {
            c.queued = true;
            dirtyColliders.Add(c);
        }
        structureDirty = true;
    }
    void QueueSubtree(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) QueueCollider(c);
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) QueueSubtree(children[i].GameObject);
    }
    /// <summary>Builds, rebuilds and removes bodies after colliders and rigid bodies came, changed or went.</summary>
    internal void FlushStructure()
    {
        if (!structureDirty || cleared) return;
        structureDirty = false;

        // Rigid bodies first: colliders look for the nearest live one.
        for (int i = 0; i < dirtyRigidbodies.Count; i++)
        {
            var rb = dirtyRigidbodies[i];
            rb.queued = false;
            if (rb.registered && rb.body is null)
            {
                rb.body = CreateBody(rb.gameObject, rb);
                QueueSubtree(rb.gameObject);
            }
            else if (!rb.registered && rb.body is { } old)
            {
                // Its colliders fall back to an ancestor's rigid body or become static.
                old.Orphaned = true;
                rb.body = null;
                rb.hasPendingVelocity = rb.hasPendingAngularVelocity = false;
                rb.ClearPendingForces();
                for (int j = 0; j < old.Colliders.Count; j++) QueueCollider(old.Colliders[j]);
            }
        }
        dirtyRigidbodies.Clear();

        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.queued = false;
            var target = c.registered ? ResolveBody(c) : null;
            if (!ReferenceEquals(c.body, target))
            {
                if (c.body is { } from)
                {
                    from.Colliders.Remove(c);
                    from.ShapesDirty = true;
                    contacts.Forget(c);
                }
                c.body = target;
                if (target is not null) { target.Colliders.Add(c); target.ShapesDirty = true; }
            }
            else if (target is not null) target.ShapesDirty = true;
        }
        dirtyColliders.Clear();

        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            var pb = bodies[i];
            if (pb.Orphaned || pb.Rigidbody is null && pb.Colliders.Count == 0) RemoveBody(i);
            else if (pb.ShapesDirty) BuildShapes(pb);
        }
    }
    PhysicsBody ResolveBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.registered && rb.body is { } b) return b;
        }
        var go = c.gameObject;
        if (!staticBodies.TryGetValue(go, out var sb))
        {
            sb = CreateBody(go, null);
            staticBodies[go] = sb;
        }
        return sb;
    }
    PhysicsBody CreateBody(GameObject go, Rigidbody? rb)
    {
        var jb = world.CreateRigidBody();
        if (rb is null) jb.MotionType = MotionType.Static;
        var t = go.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (!JitterConvert.IsFinite(pos)) pos = Vector3.Zero;
        if (!JitterConvert.IsFinite(rot)) rot = Quaternion.Identity;
        jb.Position = pos.ToJitter();
        jb.Orientation = rot.ToJitter();
        var pb = new PhysicsBody(go, rb, jb) { SyncedVersion = t.Version };
        pb.SetPose(pos, rot);
        if (rb is not null)
        {
            pb.RefreshConstantForce();
            if (rb.hasPendingVelocity) { jb.Velocity = rb.pendingVelocity.ToJitter(); rb.hasPendingVelocity = false; }
            if (rb.hasPendingAngularVelocity) { jb.AngularVelocity = rb.pendingAngularVelocity.ToJitter(); rb.hasPendingAngularVelocity = false; }
        }
        bodies.Add(pb);
        return pb;
    }
    void RemoveBody(int index)
    {
        var pb = bodies[index];
        bodies.RemoveAt(index);
        for (int i = 0; i < pb.Colliders.Count; i++)
        {
            var c = pb.Colliders[i];
            contacts.Forget(c);
            if (ReferenceEquals(c.body, pb)) { c.body = null; c.shape = null; }
        }
        pb.Colliders.Clear();
        if (pb.Rigidbody is null && staticBodies.TryGetValue(pb.Owner, out var sb) && ReferenceEquals(sb, pb)) staticBodies.Remove(pb.Owner);
        if (pb.Rigidbody is { } rb && ReferenceEquals(rb.body, pb)) rb.body = null;
        world.Remove(pb.Body);
    }
    /// <summary>Gives the body one shape per collider, each placed where its collider sits relative to the body's object.</summary>
    void BuildShapes(PhysicsBody pb)
    {
        pb.ShapesDirty = false;
        var jb = pb.Body;
        if (jb.Shapes.Count > 0) jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        var ownerT = pb.Owner.Transform;
        var ownerPos = ownerT.Position;
        var toBody = Quaternion.Conjugate(ownerT.Rotation);
        pb.HoldsTrigger = false;
        for (int i = 0; i < pb.Colliders.Count; i++)
        {
            var c = pb.Colliders[i];
            pb.HoldsTrigger |= c.IsTrigger;
            var ct = c.Transform;
            var s = ct.LossyScale;
            var scale = new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
            var offset = Vector3.Transform(ct.TransformPoint(c.Center) - ownerPos, toBody);
            var turn = Quaternion.Normalize(toBody * ct.Rotation);
            if (!JitterConvert.IsFinite(offset)) offset = Vector3.Zero;
            if (!JitterConvert.IsFinite(turn)) turn = Quaternion.Identity;
            var rotation = JMatrix.CreateFromQuaternion(turn.ToJitter());
            var primitive = c.CreatePrimitive(scale);
            // Placed exactly at the body's origin and unturned, the primitive is the shape: the same contacts, found cheaper.
            RigidBodyShape shape = offset == Vector3.Zero && rotation == JMatrix.Identity
                ? primitive
                : new ColliderShape(c, primitive, offset.ToJitter(), rotation);
            c.shape = shape;
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        pb.AppliedMass = float.NaN;
        pb.SettingsDirty = true;
        ApplySettings(pb);
    }
    /// <summary>
    /// The body's mass, its inertia from its shapes scaled to it. A bare primitive's own inertia differs from the
    /// one Jitter works out for the same primitive placed at the origin in the last bits, and every played run (the
    /// stages' stored solutions among them) was played with the placed figures: they are kept to the bit.
    /// </summary>
    static void SetMass(RigidBody jb, float mass)
    {
        var shapes = jb.Shapes;
        bool bare = false;
        for (int i = 0; i < shapes.Count && !bare; i++) bare = shapes[i] is not ColliderShape;
        if (!bare)
        {
            jb.SetMassInertia(mass);
            return;
        }
        // What SetMassInertia(mass) does, with each bare primitive measured as placed.
        var inertia = JSymmetricMatrix.Zero;
        float total = 0f;
        for (int i = 0; i < shapes.Count; i++)
        {
            JSymmetricMatrix own;
            float m;
            if (shapes[i] is ColliderShape placed) placed.CalculateMassInertia(out own, out _, out m);
            else PlacedMassInertia(shapes[i], out own, out m);
            inertia += own;
            total += m;
        }
        if (!JSymmetricMatrix.Inverse(in inertia, out var inverse))
            throw new InvalidOperationException($"{jb.Tag}: its shapes' inertia cannot be inverted");
        inverse = JSymmetricMatrix.Multiply(in inverse, 1f / (1f / total * mass));
        jb.SetMassInertia(in inverse, 1f / mass, setAsInverse: true);
    }
    /// <summary>
    /// A primitive's mass and inertia as Jitter's transformed shape works them out for it placed at the origin,
    /// unturned: its steps in its order (no shape made for it, so a new body allocates nothing more for its mass).
    /// </summary>
    static void PlacedMassInertia(RigidBodyShape primitive, out JSymmetricMatrix inertia, out float mass)
    {
        var turn = JMatrix.Identity;
        var offset = JVector.Zero;
        primitive.CalculateMassInertia(out var own, out var ownCentre, out mass);
        var aboutCentre = own - mass * (JSymmetricMatrix.Identity * ownCentre.LengthSquared() - JSymmetricMatrix.Outer(in ownCentre));
        var centre = JVector.Transform(in ownCentre, in turn) + offset;
        float scale = MathF.Abs(turn.Determinant());
        mass *= scale;
        var turned = scale * JSymmetricMatrix.Transform(aboutCentre.Trace() * 0.5f * JSymmetricMatrix.Identity - aboutCentre, in turn);
        inertia = turned.Trace() * JSymmetricMatrix.Identity - turned;
        inertia += mass * (JSymmetricMatrix.Identity * centre.LengthSquared() - JSymmetricMatrix.Outer(in centre));
    }
    void ApplySettings(PhysicsBody pb)
    {
        pb.SettingsDirty = false;
        var jb = pb.Body;
        var rb = pb.Rigidbody;
        var type = rb is null
            ? pb.MovedStatic ? MotionType.Kinematic : MotionType.Static
            : rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jb.MotionType != type)
        {
            jb.MotionType = type;
            if (type != MotionType.Kinematic) pb.Following = false;
        }

        // Surface: the first solid collider speaks for the body.
        Collider? surface = null;
        for (int i = 0; i < pb.Colliders.Count && surface is null; i++)
            if (!pb.Colliders[i].IsTrigger) surface = pb.Colliders[i];
        if (surface is not null)
        {
            if (jb.Friction != surface.Friction) jb.Friction = surface.Friction;
            if (jb.Restitution != surface.Bounciness) jb.Restitution = surface.Bounciness;
        }

        if (rb is null) return;
        if (pb.AppliedMass != rb.Mass)
        {
            SetMass(jb, rb.Mass);
            pb.AppliedMass = rb.Mass;
        }
        if (jb.AffectedByGravity != rb.UseGravity) jb.AffectedByGravity = rb.UseGravity;
        var axes = Rigidbody.ToAxes(rb.Constraints);
        if (jb.AllowedMotion != axes) jb.AllowedMotion = axes;
        var damping = (Math.Clamp(rb.Drag * PhysicsWorld.FixedStep, 0f, 1f), Math.Clamp(rb.AngularDrag * PhysicsWorld.FixedStep, 0f, 1f));
        if (jb.Damping != damping) jb.Damping = damping;
        if (jb.EnableCcd != rb.ContinuousCollision) jb.EnableCcd = rb.ContinuousCollision;
    }
    /// <summary>Before a query: bodies exist for every live collider, and dynamic bodies stand where code put them.</summary>
    internal void SyncForQuery()
    {
        FlushStructure();
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            var t = pb.Owner.Transform;
            if (t.Version != pb.SyncedVersion && (pb.IsDynamic || !pb.Stepped)) NoticeMove(pb, t, 1);
        }
    }
    internal PhysicsBody? FindBody(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Rigidbody rb && rb.body is { } b) return b;
        return staticBodies.TryGetValue(go, out var sb) ? sb : null;
    }

    /// <summary>Lets go of every body: colliders and rigid bodies forget theirs.</summary>
    internal void Clear()
    {
        cleared = true;
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            for (int j = 0; j < pb.Colliders.Count; j++) { pb.Colliders[j].body = null; pb.Colliders[j].shape = null; }
            if (pb.Rigidbody is { } rb) rb.body = null;
        }
        bodies.Clear();
        staticBodies.Clear();
    }
}
