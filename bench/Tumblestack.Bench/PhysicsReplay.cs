using System.Diagnostics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tumblestack.Headless;
using Tumblestack.Hosting;

namespace Tumblestack.Bench;

/// <summary>
/// A played stage and its bare reference. The game plays a script headless and, frame by frame, the bodies it
/// simulates are written down: the solid bodies at the start (shapes, masses, surfaces), how many physics steps
/// each frame ran, where the moving obstacles were and how the balls flew, and which bodies went. The bare
/// reference is a plain Jitter2 world with those bodies, stepped the same number of times with the obstacles
/// and balls given the same motion: what the physics alone costs.
/// </summary>
internal sealed class PhysicsReplay
{
    sealed record BodyInit(int Id, List<RigidBodyShape> Shapes, Vector3 Position, Quaternion Rotation, MotionType Motion, float Mass, float Friction, float Restitution, bool Gravity, (float, float) Damping, bool Ccd);

    sealed record Driven(int Id, Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity);

    sealed class FrameRecord
    {
        public int Steps;
        public readonly List<BodyInit> Added = new();
        public readonly List<Driven> Driven = new();
        public readonly List<int> Removed = new();
    }

    readonly List<FrameRecord> frames = new();

    /// <summary>Milliseconds of CPU each game frame took (the main thread: game and physics), and the bytes it allocated.</summary>
    public double GameMilliseconds { get; private set; }
    public long GameAllocatedBytes { get; private set; }
    public int Frames => frames.Count;
    public int AllocatedFrames { get; private set; }

    /// <summary>Plays <paramref name="frameCount"/> frames of a scene with a script, timing the frames (recording them once).</summary>
    public static PhysicsReplay Play(GameLaunch launch, int frameCount, bool record)
    {
        var replay = new PhysicsReplay();
        using var host = HeadlessHost.Start(launch);
        var engine = host.Engine;
        var known = new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance);
        long steps = engine.Physics.StepCount;
        double total = 0;
        long allocated = 0;
        for (int f = 0; f < frameCount && !engine.QuitRequested; f++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            total += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // The first frame runs the scene's start steps (its building, timed apart): play begins after it.
            if (f > 0) allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            if (!record) continue;
            var rec = new FrameRecord { Steps = (int)(engine.Physics.StepCount - steps) };
            steps = engine.Physics.StepCount;
            replay.Observe(engine, known, rec);
            replay.frames.Add(rec);
        }
        replay.GameMilliseconds = total;
        replay.GameAllocatedBytes = allocated;
        replay.AllocatedFrames = Math.Max(1, frameCount - 1);
        return replay;
    }

    void Observe(Engine engine, Dictionary<GameObject, int> known, FrameRecord rec)
    {
        var seen = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        foreach (var go in engine.Objects)
        {
            if (!go.ActiveInHierarchy) continue;
            var solid = go.GetComponents<Collider>().Where(c => !c.IsTrigger && c.Enabled).ToList();
            if (solid.Count == 0) continue;
            seen.Add(go);
            var rb = go.GetComponent<Rigidbody>();
            if (!known.TryGetValue(go, out int id))
            {
                id = known.Count + 1;
                known[go] = id;
                var shapes = solid.Select(Shape).ToList();
                var motion = rb is null ? MotionType.Static : rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
                rec.Added.Add(new BodyInit(id, shapes, go.Transform.Position, go.Transform.Rotation, motion, rb?.Mass ?? 1, solid[0].Friction, solid[0].Bounciness,
                    rb?.UseGravity ?? false, rb is null ? (0, 0) : (Math.Clamp(rb.Drag * PhysicsWorld.FixedStep, 0f, 1f), Math.Clamp(rb.AngularDrag * PhysicsWorld.FixedStep, 0f, 1f)), rb?.ContinuousCollision ?? false));
            }
            // What code moves (obstacles) and what the player throws (balls) move the same way in the reference.
            if (rb is not null && (rb.IsKinematic || go.Tag == "ball"))
                rec.Driven.Add(new Driven(id, go.Transform.Position, go.Transform.Rotation, rb.Velocity, rb.AngularVelocity));
        }
        foreach (var (go, id) in known)
            if (!seen.Contains(go) && id > 0) rec.Removed.Add(id);
        foreach (var id in rec.Removed)
        {
            var go = known.First(k => k.Value == id).Key;
            known[go] = -id;
        }
    }

    static RigidBodyShape Shape(Collider c)
    {
        var s = c.Transform.LossyScale;
        RigidBodyShape shape = c switch
        {
            BoxCollider b => new BoxShape(MathF.Abs(b.Size.X * s.X), MathF.Abs(b.Size.Y * s.Y), MathF.Abs(b.Size.Z * s.Z)),
            CylinderCollider y => new CylinderShape(MathF.Abs(y.Height * s.Y), MathF.Abs(y.Radius * MathF.Max(s.X, s.Z))),
            SphereCollider p => new SphereShape(MathF.Abs(p.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)))),
            _ => new SphereShape(0.5f),
        };
        return c.Center == Vector3.Zero ? shape : new TransformedShape(shape, new JVector(c.Center.X, c.Center.Y, c.Center.Z));
    }

    /// <summary>Steps a bare Jitter2 world through the recorded frames; CPU milliseconds in all.</summary>
    public double Bare()
    {
        var world = new World { SolveMode = SolveMode.Deterministic };
        var bodies = new Dictionary<int, RigidBody>();
        // The shapes are made afresh for each run: a shape belongs to one body.
        double total = 0;
        foreach (var rec in frames)
        {
            long t0 = Stopwatch.GetTimestamp();
            foreach (var b in rec.Added)
            {
                var body = world.CreateRigidBody();
                foreach (var s in b.Shapes) body.AddShape(Clone(s), MassInertiaUpdateMode.Preserve);
                body.Position = new JVector(b.Position.X, b.Position.Y, b.Position.Z);
                body.Orientation = new JQuaternion(b.Rotation.X, b.Rotation.Y, b.Rotation.Z, b.Rotation.W);
                body.MotionType = b.Motion;
                if (b.Motion == MotionType.Dynamic)
                {
                    body.SetMassInertia(b.Mass);
                    body.AffectedByGravity = b.Gravity;
                    body.Damping = b.Damping;
                    body.EnableCcd = b.Ccd;
                }
                body.Friction = b.Friction;
                body.Restitution = b.Restitution;
                bodies[b.Id] = body;
            }
            foreach (var d in rec.Driven)
            {
                if (!bodies.TryGetValue(d.Id, out var body)) continue;
                body.Position = new JVector(d.Position.X, d.Position.Y, d.Position.Z);
                body.Orientation = new JQuaternion(d.Rotation.X, d.Rotation.Y, d.Rotation.Z, d.Rotation.W);
                body.Velocity = new JVector(d.Velocity.X, d.Velocity.Y, d.Velocity.Z);
                body.AngularVelocity = new JVector(d.AngularVelocity.X, d.AngularVelocity.Y, d.AngularVelocity.Z);
            }
            foreach (var id in rec.Removed)
                if (bodies.Remove(id, out var body)) world.Remove(body);
            for (int i = 0; i < rec.Steps; i++) world.Step(PhysicsWorld.FixedStep, multiThread: false);
            total += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        world.Clear();
        return total;
    }

    static RigidBodyShape Clone(RigidBodyShape s) => s switch
    {
        BoxShape b => new BoxShape(b.Size),
        CylinderShape c => new CylinderShape(c.Height, c.Radius),
        SphereShape p => new SphereShape(p.Radius),
        TransformedShape t => new TransformedShape(Clone(t.OriginalShape), t.Translation, t.Transformation),
        _ => throw new NotSupportedException(s.GetType().Name),
    };
}
