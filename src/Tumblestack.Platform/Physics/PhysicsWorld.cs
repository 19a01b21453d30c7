using Jitter2;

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

    readonly World world;
    readonly ContactTracker contacts;
    readonly BodySync bodies;
    readonly ContactDelivery delivery = new();
    readonly PhysicsQueries queries;
    readonly uint[] ignoredLayers = new uint[32];

    double accumulator;
    bool disposed;

    internal PhysicsWorld(Engine engine)
    {
        _ = engine; // one world per game; nothing to ask the engine for yet
        // Single-threaded stepping alone repeats a run only within one process; the deterministic solver
        // order makes the same input give the same run in every process (and costs nothing measurable here).
        world = new World { SolveMode = SolveMode.Deterministic };
        contacts = new ContactTracker(world, this);
        world.NarrowPhaseFilter = contacts;
        world.BroadPhaseFilter = contacts;
        bodies = new BodySync(world, contacts);
        queries = new PhysicsQueries(world, bodies);
    }

    public Vector3 Gravity
    {
        get => world.Gravity.ToNumerics();
        set { if (JitterConvert.IsFinite(value)) world.Gravity = value.ToJitter(); }
    }

    /// <summary>Whether <see cref="Raycast"/> stops at trigger volumes. Off: the stage's big volumes would catch every ray.</summary>
    public bool QueriesHitTriggers
    {
        get => queries.QueriesHitTriggers;
        set => queries.QueriesHitTriggers = value;
    }

    /// <summary>How far the time left over after the last step reaches into the next one (0..1): the drawing blend.</summary>
    public float InterpolationAlpha => (float)Math.Clamp(accumulator / FixedStep, 0.0, 1.0);

    /// <summary>Bodies in the world (static ones included).</summary>
    public int BodyCount => bodies.Count;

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
            bodies.FlushStructure();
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
            bodies.StepsLeft = n - i;
            StepOnce();
        }
        bodies.StepsLeft = 0;
    }

    void StepOnce()
    {
        bodies.FlushStructure();
        bodies.Prepare();
        contacts.BeginStep();
        world.Step(FixedStep, multiThread: false);
        contacts.EndStep();
        StepCount++;
        bodies.ReadBack();
        delivery.Deliver(contacts.Began);
    }

    // ---- Bodies appear, change and leave ----

    internal void ColliderChanged(Collider c) => bodies.ColliderChanged(c);

    internal void RigidbodyChanged(Rigidbody rb) => bodies.RigidbodyChanged(rb);

    internal void ConstantForceChanged(ConstantForce cf) => bodies.ConstantForceChanged(cf);

    // ---- Queries ----

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/> (infinity allowed); triggers only if <see cref="QueriesHitTriggers"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        return !disposed && queries.Raycast(ray, out hit, maxDistance);
    }

    /// <summary>Every collider (triggers and statics included) whose shape overlaps the sphere, in creation order.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius) => disposed ? [] : queries.OverlapSphere(center, radius);

    /// <summary>As <see cref="OverlapSphere(Vector3, float)"/>, into a list of the caller's (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results)
    {
        if (!disposed) return queries.OverlapSphere(center, radius, results);
        results.Clear();
        return 0;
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
        AnyLayersIgnored = ignoredLayers.AsSpan().IndexOfAnyExcept(0u) >= 0;
    }

    /// <summary>Whether any two layers are apart now (the broad phase asks at every pair).</summary>
    internal bool AnyLayersIgnored { get; private set; }

    /// <summary>Whether any layer is kept apart from <paramref name="layer"/> (0–31).</summary>
    internal bool AnyIgnoredWith(int layer) => ignoredLayers[layer & 31] != 0;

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
        return !disposed && RenderPoses.TryGet(bodies, InterpolationAlpha, go, out position, out rotation);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        contacts.Clear();
        bodies.Clear();
        world.Dispose();
    }
}
