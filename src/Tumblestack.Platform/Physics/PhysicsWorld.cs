using Jitter2;

namespace Tumblestack.Platform.Physics;

/// <summary>
/// The game's rigid-body world on Jitter2. Each frame it runs fixed 50 Hz steps for the scaled time that
/// passed (none while the time scale is 0). Before a step it builds bodies for new colliders and rigid
/// bodies, places bodies whose transform code moved, and applies pending pushes; after it, it writes the
/// dynamic bodies' poses into their transforms and calls OnTriggerEnter / OnCollisionEnter on the
/// behaviours of both objects of every pair that began touching in that step.
/// </summary>
public sealed class PhysicsWorld : Physics, IDisposable
{
    public const float FixedStep = 0.02f;

    /// <summary>A long stall runs at most this many steps; the rest of the time is dropped.</summary>
    const int MaxStepsPerFrame = 20;

    /// <summary>Jitter's world and what works on it: made on a worker thread as the game starts (see <see cref="Made"/>).</summary>
    sealed class Parts : IDisposable
    {
        public readonly World World;
        public readonly ContactTracker Contacts;
        public readonly BodySync Bodies;
        public readonly PhysicsQueries Queries;

        public Parts(PhysicsWorld physics)
        {
            // Single-threaded stepping alone repeats a run only within one process; the deterministic solver
            // order makes the same input give the same run in every process (and costs nothing measurable here).
            World = new World { SolveMode = SolveMode.Deterministic };
            Contacts = new ContactTracker(World, physics);
            World.NarrowPhaseFilter = Contacts;
            World.BroadPhaseFilter = Contacts;
            Bodies = new BodySync(World, Contacts);
            Queries = new PhysicsQueries(World, Bodies);
        }

        public void Dispose()
        {
            Contacts.Clear();
            Bodies.Clear();
            World.Dispose();
        }
    }

    readonly Task<Parts> making;
    Parts? parts;
    readonly ContactDelivery delivery = new();
    readonly uint[] ignoredLayers = new uint[32];

    readonly EngineLog log;
    double accumulator;
    bool disposed;

    internal PhysicsWorld(Engine engine)
    {
        log = engine.Log;
        // Making a Jitter world (its first in the process above all: its code made ready) takes milliseconds that
        // the rest of the game's start need not wait for: it is made meanwhile, and waited for where it is first
        // needed. Until then the world has no bodies, and its steps are only counted. Every Jitter body and shape
        // is made through the world, so their ids still follow the world's own, as the order of contacts does.
        making = Task.Run(() => new Parts(this));
    }

    /// <summary>The world and its helpers, waited for the first time they are needed.</summary>
    Parts Made => parts ??= making.GetAwaiter().GetResult();

    /// <summary>Jitter's world itself (for the benchmark's reference, which replays what the game asks of it).</summary>
    internal World JitterWorld => Made.World;

    public override Vector3 Gravity
    {
        get => Made.World.Gravity.ToNumerics();
        set { if (JitterConvert.IsFinite(value)) Made.World.Gravity = value.ToJitter(); }
    }

    /// <summary>Whether <see cref="Raycast"/> stops at trigger volumes. Off: the stage's big volumes would catch every ray.</summary>
    public override bool QueriesHitTriggers
    {
        get => Made.Queries.QueriesHitTriggers;
        set => Made.Queries.QueriesHitTriggers = value;
    }

    /// <summary>How far the time left over after the last step reaches into the next one (0..1): the drawing blend.</summary>
    public float InterpolationAlpha => (float)Math.Clamp(accumulator / FixedStep, 0.0, 1.0);

    /// <summary>Bodies in the world (static ones included).</summary>
    public int BodyCount => parts?.Bodies.Count ?? 0;

    /// <summary>Steps run since the start.</summary>
    public long StepCount { get; private set; }

    // ---- Stepping ----

    /// <summary>Drops the time left over from the last step: the next step comes after a whole <see cref="FixedStep"/> of play.</summary>
    internal void RestartStepPhase() => accumulator = 0;

    internal void Advance(float scaledDelta)
    {
        if (disposed) return;
        if (scaledDelta > 0f && float.IsFinite(scaledDelta)) accumulator += scaledDelta;
        int n = (int)Math.Floor((accumulator + 1e-7) / FixedStep);
        if (n <= 0)
        {
            parts?.Bodies.FlushStructure();
            return;
        }
        if (n > MaxStepsPerFrame)
        {
            n = MaxStepsPerFrame;
            accumulator = n * (double)FixedStep;
        }
        accumulator = Math.Max(0.0, accumulator - n * (double)FixedStep);
        // A world without bodies (the lobby's; one nothing has asked for yet) is only counted: its steps would move
        // and touch nothing, and a first step in the process costs milliseconds of Jitter's code made ready.
        parts?.Bodies.FlushStructure();
        if (parts is not { } made || made.Bodies.Count == 0)
        {
            StepCount += n;
            return;
        }
        for (int i = 0; i < n && !disposed; i++)
        {
            made.Bodies.StepsLeft = n - i;
            StepOnce(made);
        }
        made.Bodies.StepsLeft = 0;
    }

    void StepOnce(Parts made)
    {
        made.Bodies.FlushStructure();
        made.Bodies.Prepare();
        made.Contacts.BeginStep();
        made.World.Step(FixedStep, multiThread: false);
        made.Contacts.EndStep();
        StepCount++;
        made.Bodies.ReadBack();
        delivery.Deliver(made.Contacts.Began);
    }

    // ---- Bodies appear, change and leave ----

    internal void ColliderChanged(Collider c) => Made.Bodies.ColliderChanged(c);

    internal void RigidbodyChanged(Rigidbody rb) => Made.Bodies.RigidbodyChanged(rb);

    internal void ConstantForceChanged(ConstantForce cf) => Made.Bodies.ConstantForceChanged(cf);

    // ---- Queries ----

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/> (infinity allowed); triggers only if <see cref="QueriesHitTriggers"/>.</summary>
    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        return !disposed && Made.Queries.Raycast(ray, out hit, maxDistance);
    }

    /// <summary>Every collider (triggers and statics included) whose shape overlaps the sphere, in creation order.</summary>
    public override Collider[] OverlapSphere(Vector3 center, float radius) => disposed ? [] : Made.Queries.OverlapSphere(center, radius);

    /// <summary>As <see cref="OverlapSphere(Vector3, float)"/>, into a list of the caller's (cleared first); returns the count.</summary>
    public override int OverlapSphere(Vector3 center, float radius, List<Collider> results)
    {
        if (!disposed) return Made.Queries.OverlapSphere(center, radius, results);
        results.Clear();
        return 0;
    }

    // ---- Layers ----

    /// <summary>Switches collisions (and trigger entries) between two layers off or on. Pairs touching now come apart at once.</summary>
    public override void IgnoreLayerCollision(int a, int b, bool value = true)
    {
        if ((uint)a > 31 || (uint)b > 31)
        {
            log.Warning($"IgnoreLayerCollision: layers are 0 to 31, not {a} and {b}");
            return;
        }
        if (value)
        {
            ignoredLayers[a] |= 1u << b;
            ignoredLayers[b] |= 1u << a;
            // (A world nothing has asked for yet holds no pairs to part.)
            if (!disposed) parts?.Contacts.SeparateLayers(a, b);
        }
        else
        {
            ignoredLayers[a] &= ~(1u << b);
            ignoredLayers[b] &= ~(1u << a);
        }
        AnyLayersIgnored = ignoredLayers.AsSpan().IndexOfAnyExcept(0u) >= 0;
    }

    /// <summary>Whether any two layers are apart now (the broad phase asks at every pair).</summary>
    internal bool AnyLayersIgnored { get; private set; }

    /// <summary>Whether any layer is kept apart from <paramref name="layer"/> (0–31).</summary>
    internal bool AnyIgnoredWith(int layer) => ignoredLayers[layer & 31] != 0;

    public override bool GetIgnoreLayerCollision(int a, int b)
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
        return !disposed && parts is { } made && RenderPoses.TryGet(made.Bodies, InterpolationAlpha, go, out position, out rotation);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Made.Dispose();
    }
}
