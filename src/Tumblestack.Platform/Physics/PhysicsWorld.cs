using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tumblestack.Platform.Physics;

/// <summary>
/// The game's rigid-body world on Jitter2. Each frame it runs fixed 50 Hz steps for the scaled time that
/// passed (none while the time scale is 0). Before a step it builds bodies for new colliders and rigid
/// bodies, places bodies whose transform code moved, and applies pending pushes; after it, it writes the
/// dynamic bodies' poses into their transforms and calls OnTriggerEnter / OnCollisionEnter on the
/// behaviours of both objects of every pair that began touching in that step.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    public const float FixedStep = 0.02f;

    /// <summary>A long stall runs at most this many steps; the rest of the time is dropped.</summary>
    const int MaxStepsPerFrame = 20;

    /// <summary>A kinematic body that would need to go faster than this to reach its transform jumps there instead.</summary>
    const float TeleportSpeed = 60f;

    /// <summary>…or to turn further than this (radians) in the frame.</summary>
    const float TeleportTurn = MathF.PI / 2f;

    readonly World world;
    readonly ContactTracker contacts;
    readonly uint[] ignoredLayers = new uint[32];

    readonly List<PhysicsBody> bodies = new(128);
    readonly Dictionary<GameObject, PhysicsBody> staticBodies = new(64);
    readonly List<Collider> dirtyColliders = new(64);
    readonly List<Rigidbody> dirtyRigidbodies = new(16);
    bool structureDirty;

    double accumulator;
    int stepsLeft;
    bool disposed;

    // Query scratch (queries run on the main thread, one at a time).
    readonly DynamicTree.RayCastFilterPre rayFilter;
    readonly List<IDynamicTreeProxy> candidates = new(64);
    readonly List<Collider> overlapScratch = new(32);
    readonly List<Behaviour> receivers = new(8);

    internal PhysicsWorld(Engine engine)
    {
        _ = engine; // one world per game; nothing to ask the engine for yet
        // Single-threaded stepping alone repeats a run only within one process; the deterministic solver
        // order makes the same input give the same run in every process (and costs nothing measurable here).
        world = new World { SolveMode = SolveMode.Deterministic };
        contacts = new ContactTracker(world, this);
        world.NarrowPhaseFilter = contacts;
        world.BroadPhaseFilter = contacts;
        rayFilter = proxy => proxy is ColliderShape s && (QueriesHitTriggers || !s.IsTrigger);
    }

    public Vector3 Gravity
    {
        get => world.Gravity.ToNumerics();
        set { if (JitterConvert.IsFinite(value)) world.Gravity = value.ToJitter(); }
    }

    /// <summary>Whether <see cref="Raycast"/> stops at trigger volumes. Off: the stage's big volumes would catch every ray.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>How far the time left over after the last step reaches into the next one (0..1): the drawing blend.</summary>
    public float InterpolationAlpha => (float)Math.Clamp(accumulator / FixedStep, 0.0, 1.0);

    /// <summary>Bodies in the world (static ones included).</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Collider pairs currently recorded as touching.</summary>
    public int ContactPairCount => contacts.PairCount;

    /// <summary>Steps run since the start.</summary>
    public long StepCount { get; private set; }

    // ---- Stepping ----

    internal void Advance(float scaledDelta)
    {
        if (disposed) return;
        if (scaledDelta > 0f && float.IsFinite(scaledDelta)) accumulator += scaledDelta;
        int n = (int)Math.Floor((accumulator + 1e-7) / FixedStep);
        if (n <= 0)
        {
            FlushStructure();
            return;
        }
        if (n > MaxStepsPerFrame)
        {
            n = MaxStepsPerFrame;
            accumulator = n * (double)FixedStep;
        }
        accumulator = Math.Max(0.0, accumulator - n * (double)FixedStep);
        for (int i = 0; i < n && !disposed; i++)
        {
            stepsLeft = n - i;
            StepOnce();
        }
        stepsLeft = 0;
    }

    void StepOnce()
    {
        FlushStructure();
        PrepareBodies();
        contacts.BeginStep();
        world.Step(FixedStep, multiThread: false);
        contacts.EndStep();
        StepCount++;
        ReadBackBodies();
        DeliverContacts();
    }

    void PrepareBodies()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            if (pb.SettingsDirty) ApplySettings(pb);
            var t = pb.Owner.Transform;
            if (t.Version != pb.SyncedVersion) NoticeMove(pb, t, stepsLeft);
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
        float time = Math.Max(1, steps) * FixedStep;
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
        float time = Math.Max(1, stepsLeft) * FixedStep;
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
            impulse = rb.pendingImpulse + rb.pendingVelocityChange * mass + (rb.pendingForce + rb.pendingAcceleration * mass) * FixedStep;
            rb.ClearPendingForces();
        }
        if (pb.ConstantForce is { } cf && cf.registered && JitterConvert.IsFinite(cf.Force)) impulse += cf.Force * FixedStep;
        if (dynamic && impulse != Vector3.Zero) jb.ApplyImpulse(impulse.ToJitter(), wakeup: true);
    }

    void ReadBackBodies()
    {
        bool lastOfFrame = stepsLeft <= 1;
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

    void DeliverContacts()
    {
        var began = contacts.Began;
        for (int i = 0; i < began.Count; i++)
        {
            var e = began[i];
            if (!e.A.registered || !e.B.registered) continue;
            if (e.Trigger)
            {
                SendTrigger(e.A, e.B);
                if (e.A.registered && e.B.registered) SendTrigger(e.B, e.A);
            }
            else
            {
                // Each side gets the other collider, the normal pointing towards itself and its own velocity relative to the other.
                SendCollision(e.A, e.B, e.Point, -e.Normal, -e.RelativeVelocity);
                if (e.A.registered && e.B.registered) SendCollision(e.B, e.A, e.Point, e.Normal, e.RelativeVelocity);
            }
        }
        began.Clear();
    }

    void SendTrigger(Collider self, Collider other)
    {
        CollectReceivers(self);
        for (int i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (!b.destroyed && b.liveNow) b.RunTriggerEnter(other);
        }
        receivers.Clear();
    }

    void SendCollision(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        CollectReceivers(self);
        if (receivers.Count > 0)
        {
            var collision = new Collision(other, point, normal, relativeVelocity);
            for (int i = 0; i < receivers.Count; i++)
            {
                var b = receivers[i];
                if (!b.destroyed && b.liveNow) b.RunCollisionEnter(collision);
            }
        }
        receivers.Clear();
    }

    /// <summary>The behaviours on the collider's object and, for a child collider, on its rigid body's object.</summary>
    void CollectReceivers(Collider c)
    {
        receivers.Clear();
        AddBehaviours(c.gameObject);
        var owner = c.body?.Owner;
        if (owner is not null && !ReferenceEquals(owner, c.gameObject)) AddBehaviours(owner);
    }

    void AddBehaviours(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.destroyed && b.liveNow) receivers.Add(b);
    }

    // ---- Bodies appear, change and leave ----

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
    void FlushStructure()
    {
        if (!structureDirty || disposed) return;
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
        for (int i = 0; i < pb.Colliders.Count; i++)
        {
            var c = pb.Colliders[i];
            var ct = c.Transform;
            var s = ct.LossyScale;
            var scale = new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
            var offset = Vector3.Transform(ct.TransformPoint(c.Center) - ownerPos, toBody);
            var turn = Quaternion.Normalize(toBody * ct.Rotation);
            if (!JitterConvert.IsFinite(offset)) offset = Vector3.Zero;
            if (!JitterConvert.IsFinite(turn)) turn = Quaternion.Identity;
            var rotation = JMatrix.CreateFromQuaternion(turn.ToJitter());
            var shape = new ColliderShape(c, c.CreatePrimitive(scale), offset.ToJitter(), rotation);
            c.shape = shape;
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        pb.AppliedMass = float.NaN;
        pb.SettingsDirty = true;
        ApplySettings(pb);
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
            jb.SetMassInertia(rb.Mass);
            pb.AppliedMass = rb.Mass;
        }
        if (jb.AffectedByGravity != rb.UseGravity) jb.AffectedByGravity = rb.UseGravity;
        var axes = Rigidbody.ToAxes(rb.Constraints);
        if (jb.AllowedMotion != axes) jb.AllowedMotion = axes;
        var damping = (Math.Clamp(rb.Drag * FixedStep, 0f, 1f), Math.Clamp(rb.AngularDrag * FixedStep, 0f, 1f));
        if (jb.Damping != damping) jb.Damping = damping;
        if (jb.EnableCcd != rb.ContinuousCollision) jb.EnableCcd = rb.ContinuousCollision;
    }

    /// <summary>Before a query: bodies exist for every live collider, and dynamic bodies stand where code put them.</summary>
    void SyncForQuery()
    {
        FlushStructure();
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            var t = pb.Owner.Transform;
            if (t.Version != pb.SyncedVersion && (pb.IsDynamic || !pb.Stepped)) NoticeMove(pb, t, 1);
        }
    }

    // ---- Queries ----

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/> (infinity allowed); triggers only if <see cref="QueriesHitTriggers"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (disposed || !(maxDistance > 0f) || ray.Direction == Vector3.Zero) return false;
        if (!JitterConvert.IsFinite(ray.Origin) || !JitterConvert.IsFinite(ray.Direction)) return false;
        SyncForQuery();
        var tree = world.DynamicTree;
        var origin = ray.Origin.ToJitter();
        var direction = ray.Direction.ToJitter();
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool any = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin, direction, rayFilter, null, out proxy, out normal, out lambda)
            : tree.RayCast(origin, direction, maxDistance, rayFilter, null, out proxy, out normal, out lambda);
        if (!any || proxy is not ColliderShape shape || lambda > maxDistance) return false;
        hit = new RaycastHit
        {
            Collider = shape.Collider,
            Point = ray.Origin + ray.Direction * lambda,
            Normal = normal.ToNumerics(),
            Distance = lambda,
        };
        return true;
    }

    /// <summary>Every collider (triggers and statics included) whose shape overlaps the sphere, in creation order.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius)
    {
        OverlapSphere(center, radius, overlapScratch);
        var result = overlapScratch.ToArray();
        overlapScratch.Clear();
        return result;
    }

    /// <summary>As <see cref="OverlapSphere(Vector3, float)"/>, into a list of the caller's (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results)
    {
        results.Clear();
        if (disposed || !(radius > 0f) || !float.IsFinite(radius) || !JitterConvert.IsFinite(center)) return 0;
        SyncForQuery();
        var c = center.ToJitter();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not ColliderShape shape || shape.RigidBody is not { } jb) continue;
            var orientation = jb.Orientation;
            var position = jb.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, orientation, c, position)) results.Add(shape.Collider);
        }
        candidates.Clear();
        if (results.Count > 1) results.Sort(static (a, b) => a.order.CompareTo(b.order));
        return results.Count;
    }

    // ---- Layers ----

    /// <summary>Switches collisions (and trigger entries) between two layers off or on. Pairs touching now come apart at once.</summary>
    public void IgnoreLayerCollision(int a, int b, bool value)
    {
        if ((uint)a > 31 || (uint)b > 31)
        {
            Debug.LogWarning($"IgnoreLayerCollision: layers are 0 to 31, not {a} and {b}");
            return;
        }
        if (value)
        {
            ignoredLayers[a] |= 1u << b;
            ignoredLayers[b] |= 1u << a;
            if (!disposed) contacts.SeparateLayers(a, b);
        }
        else
        {
            ignoredLayers[a] &= ~(1u << b);
            ignoredLayers[b] &= ~(1u << a);
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
        => (uint)a <= 31 && (uint)b <= 31 && (ignoredLayers[a] & (1u << b)) != 0;

    // ---- Drawing ----

    /// <summary>
    /// Where to draw a moving object between the last two steps (and a child of one, carried along).
    /// False for objects physics does not move, or whose transform code has changed since: draw the transform.
    /// </summary>
    public bool TryGetRenderPose(GameObject go, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        if (disposed || !EngineObject.IsAlive(go)) return false;
        float alpha = InterpolationAlpha;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var pb = FindBody(t.GameObject);
            if (pb is null || pb.Body.MotionType == MotionType.Static) continue;
            if (t.Version != pb.SyncedVersion) return false;
            var bodyPos = Vector3.Lerp(pb.PreviousPosition, pb.CurrentPosition, alpha);
            var bodyRot = Quaternion.Slerp(pb.PreviousRotation, pb.CurrentRotation, alpha);
            if (ReferenceEquals(t, go.Transform))
            {
                position = bodyPos;
                rotation = bodyRot;
                return true;
            }
            // A child: keep its pose relative to the body's object as the transforms have it now.
            var toLocal = Quaternion.Conjugate(t.Rotation);
            var localPos = Vector3.Transform(go.Transform.Position - t.Position, toLocal);
            var localRot = toLocal * go.Transform.Rotation;
            position = bodyPos + Vector3.Transform(localPos, bodyRot);
            rotation = Quaternion.Normalize(bodyRot * localRot);
            return true;
        }
        return false;
    }

    PhysicsBody? FindBody(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Rigidbody rb && rb.body is { } b) return b;
        return staticBodies.TryGetValue(go, out var sb) ? sb : null;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        contacts.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            for (int j = 0; j < pb.Colliders.Count; j++) { pb.Colliders[j].body = null; pb.Colliders[j].shape = null; }
            if (pb.Rigidbody is { } rb) rb.body = null;
        }
        bodies.Clear();
        staticBodies.Clear();
        world.Dispose();
    }
}
