namespace Tumblestack.Platform.Core;

/// <summary>
/// One running game: objects, scenes, clocks, input, physics, routines and delayed calls. Several can run in one
/// process at once; every object knows its engine, and the ambient calls that no object carries
/// (<c>GameObject.Find</c>, singletons) reach the engine in <see cref="EngineContext"/>.
/// </summary>
public sealed partial class Engine : IDisposable
{
    public EngineOptions Options { get; }
    public EngineLog Log { get; }
    public EngineClock Clock { get; } = new();
    public DeviceClock DeviceClock { get; }
    public Input.Input Input { get; } = new();
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public Routines Routines { get; }
    public DelayedCalls Delayed { get; }
    public Resources Resources { get; } = new();

    // What game code reads through its components' properties of the same names.
    public Time Time { get; }
    public Screen Screen { get; }
    public Application Application { get; }
    public AudioListener AudioListener { get; }
    public PlayerPrefs PlayerPrefs { get; }

    /// <summary>The game's one-instance slots (singletons, the scene loader's instance).</summary>
    public InstanceSlots Instances { get; } = new();

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public Rect SafeArea { get; set; }
    public (int Width, int Height, bool FullScreen) RequestedResolution { get; set; }

    /// <summary>Raised when the application is asked to quit (by code or by closing the window).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Per-engine services of later layers (audio, interface, advertising, ...), keyed by type.</summary>
    readonly Dictionary<Type, object> services = new();

    /// <summary>Named pieces of the state the headless host writes (record, mainControler, ...).</summary>
    public List<(string Key, Func<object?> Read)> StateProviders { get; } = new();

    /// <summary>Hooks run at fixed points of the frame by later layers (interface hit-testing, ad events).</summary>
    public event Action? BeforeUpdate;
    public event Action? AfterUpdate;
    public event Action? EndOfFrame;

    readonly ObjectRegistry registry = new();
    readonly BehaviourSchedule schedule = new();
    readonly List<EngineObject> destroyQueue = new();
    int nextObjectId;
    int nextComponentOrder;

    // Deferred creation (scene build, template instantiation): components wake when the batch ends.
    int batchDepth;
    readonly List<Component> batch = new();

    // The object a press went down on, whose behaviours get the drag step while the pointer stays held.
    GameObject? dragTarget;

    /// <summary>Builds the game on the calling thread, which runs its frames from now on, and enters it into the context.</summary>
    public Engine(EngineOptions options)
    {
        Options = options;
        Storage.DataFolder.Create(options.DataDir);
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        SafeArea = new Rect(0, 0, ScreenWidth, ScreenHeight);
        RequestedResolution = (ScreenWidth, ScreenHeight, false);
        DeviceClock = new DeviceClock(options.Clock ?? DateTime.Now);
        Log = new EngineLog(options.DataDir, options.LogToStderr, options.Verbose ? LogLevel.Normal : LogLevel.Warning);
        CheckThreads = options.CheckThreads;
        stopAfterWrite = StopPoint.WriteWanted;
        EngineContext.Set(this);
        Time = new Time(Clock);
        Screen = new Screen(this);
        Application = new Application(this);
        AudioListener = new AudioListener(this);
        PlayerPrefs = new PlayerPrefs(this);
        Scenes = new SceneManager(this);
        Routines = new Routines(this);
        Delayed = new DelayedCalls(this);
        Physics = new PhysicsWorld(this);
    }

    bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Every object of this game now tests empty, so references that outlive it hold nothing.
        foreach (var go in registry.All)
        {
            go.destroyed = true;
            foreach (var c in go.components) c.destroyed = true;
        }
        registry.Clear();
        Instances.Clear();
        foreach (var d in services.Values) (d as IDisposable)?.Dispose();
        services.Clear();
        Physics.Dispose();
        Log.Dispose();
        if (ReferenceEquals(EngineContext.Peek, this)) EngineContext.Set(null);
    }

    // ---- Services ----

    public void AddService<T>(T service) where T : class => services[typeof(T)] = service;
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T Service<T>() where T : class => GetService<T>() ?? throw new InvalidOperationException($"{typeof(T).Name} is not set up in this game");

    // ---- The frame ----

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public void Frame(float realDelta)
    {
        EngineContext.Set(this);
        Clock.FrameCount++;
        Clock.Advance(realDelta);
        DeviceClock.Advance(TimeSpan.FromSeconds(realDelta));
        Input.BeginFrame();

        BeforeUpdate?.Invoke();
        DragStep();
        schedule.RunStartsAndUpdates();
        AfterUpdate?.Invoke();

        Routines.Resume();
        Delayed.RunDue();

        Physics.Advance(Clock.DeltaTime);

        FlushDestroyed();
        Scenes.EndOfFrame();
        FlushDestroyed();
        EndOfFrame?.Invoke();
        schedule.Sweep();
    }

    void DragStep()
    {
        if (Input.GamePointerBlocked) { dragTarget = null; return; }
        if (Input.PointerDown)
        {
            dragTarget = null;
            var cam = MainCamera;
            if (cam is not null && Physics.Raycast(cam.ScreenPointToRay(new Vector3(Input.PointerPosition, 0)), out var hit, float.PositiveInfinity))
                dragTarget = hit.Collider.GameObject;
        }
        if (Input.PointerHeld && dragTarget is not null && dragTarget.ActiveInHierarchy)
        {
            var comps = dragTarget.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b && b.liveNow && !b.destroyed) b.RunMouseDrag();
        }
        if (!Input.PointerHeld) dragTarget = null;
    }

    // ---- Creation ----

    internal int NextObjectId() => nextObjectId++;

    internal void Register(GameObject go) => registry.Add(go);
    internal void Renamed(GameObject go, string old) => registry.Renamed(go, old);
    internal void Retagged(GameObject go, string old) => registry.Retagged(go, old);

    /// <summary>Creates objects with their components' creation steps held back until the batch is disposed.</summary>
    public IDisposable BeginBatch()
    {
        batchDepth++;
        return new BatchScope(this);
    }

    sealed class BatchScope(Engine e) : IDisposable
    {
        bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            e.EndBatch();
        }
    }

    void EndBatch()
    {
        if (--batchDepth > 0) return;
        // Components added while waking others join the same pass.
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            if (c.destroyed) continue;
            Wake(c);
        }
        batch.Clear();
    }

    internal void Attach(GameObject go, Component c)
    {
        if (go.destroyed) throw new InvalidOperationException($"{go.Name} has been destroyed");
        c.gameObject = go;
        c.order = nextComponentOrder++;
        go.components.Add(c);
        if (c is Behaviour b) schedule.Add(b);
        c.OnAttached();
        if (batchDepth > 0) batch.Add(c);
        else Wake(c);
    }

    void Wake(Component c)
    {
        bool live = c.gameObject.ActiveInHierarchy;
        if (c is Behaviour b)
        {
            if (!live) return; // wakes when its object first becomes active
            Awaken(b);
            if (!b.destroyed && b.enabled && b.gameObject.ActiveInHierarchy) SetLive(b, true);
        }
        else if (live) c.OnLiveChanged(true);
    }

    void Awaken(Behaviour b)
    {
        if (b.awoken) return;
        b.awoken = true;
        b.RunAwake();
    }

    void SetLive(Behaviour b, bool live)
    {
        if (b.liveNow == live) return;
        b.liveNow = live;
        b.OnLiveChanged(live);
        if (live) b.RunEnable();
        else
        {
            b.RunDisable();
            Routines.StopAll(b);
        }
    }

    internal void RefreshBehaviour(Behaviour b)
    {
        if (b.destroyed || !b.awoken && !b.gameObject.ActiveInHierarchy) return;
        if (batchDepth > 0 && batch.Contains(b)) return;
        if (!b.awoken) Awaken(b);
        SetLive(b, b.enabled && b.gameObject.ActiveInHierarchy);
    }

    internal void RefreshActive(GameObject go)
    {
        bool parentActive = go.Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        Propagate(go, parentActive);
    }

    /// <summary>Bumped whenever an object changes parent, so caches of the object tree (interface layout) notice moves.</summary>
    public int HierarchyVersion { get; private set; }

    internal void ParentChanged(GameObject go)
    {
        HierarchyVersion++;
        RefreshActive(go);
    }

    void Propagate(GameObject go, bool parentActive)
    {
        bool now = parentActive && go.activeSelf;
        if (now != go.activeInHierarchy)
        {
            go.activeInHierarchy = now;
            if (!now && dragTarget == go) dragTarget = null;
            for (int i = 0; i < go.components.Count; i++)
            {
                var c = go.components[i];
                if (c.destroyed) continue;
                if (batchDepth > 0 && batch.Contains(c)) continue;
                if (c is Behaviour b)
                {
                    if (now && !b.awoken) Awaken(b);
                    if (!b.destroyed) SetLive(b, now && b.enabled);
                }
                else c.OnLiveChanged(now);
            }
            if (!now) Routines.StopAllOn(go);
        }
        foreach (var child in go.Transform.children) Propagate(child.GameObject, now);
    }

    // ---- Destruction ----

    internal void DestroyLater(EngineObject? obj, float delay)
    {
        if (!EngineObject.IsAlive(obj)) return;
        if (delay > 0) Delayed.AddDestroy(obj!, delay);
        else if (!destroyQueue.Contains(obj!)) destroyQueue.Add(obj!);
    }

    void FlushDestroyed()
    {
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    internal void DestroyNow(EngineObject? obj)
    {
        switch (obj)
        {
            case null: return;
            case GameObject go: DestroyObject(go); break;
            case Transform t: DestroyObject(t.GameObject); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    void DestroyObject(GameObject go)
    {
        if (go.destroyed) return;
        for (int i = go.Transform.children.Count - 1; i >= 0; i--) DestroyObject(go.Transform.children[i].GameObject);
        for (int i = go.components.Count - 1; i >= 0; i--)
        {
            var c = go.components[i];
            if (c is Transform) continue;
            DestroyComponent(c);
        }
        go.Transform.DetachFromParent();
        go.Transform.destroyed = true;
        go.destroyed = true;
        go.activeInHierarchy = false;
        if (dragTarget == go) dragTarget = null;
        registry.Remove(go);
    }

    void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            if (b.liveNow) SetLive(b, false);
            if (b.awoken) b.RunDestroy();
            Routines.StopAll(b);
            Delayed.CancelAll(b);
            schedule.Removed();
        }
        c.OnRemoved();
        c.destroyed = true;
        c.gameObject.components.Remove(c);
    }

    // ---- Lookups (active objects only; no allocation) ----

    public GameObject? FindByName(string name) => registry.FindByName(name);
    public GameObject? FindFirstWithTag(string tag) => registry.FindFirstWithTag(tag);
    public int CountWithTag(string tag) => registry.CountWithTag(tag);
    public GameObject[] FindAllWithTag(string tag) => registry.FindAllWithTag(tag);
    public T? FindObjectOfType<T>() where T : Component => registry.FindObjectOfType<T>();
    public T[] FindObjectsOfType<T>() where T : Component => registry.FindObjectsOfType<T>();

    /// <summary>The camera on the active object tagged "MainCamera", or null.</summary>
    public Camera? MainCamera => FindFirstWithTag("MainCamera")?.GetComponent<Camera>();

    /// <summary>Every live object, in creation order (for the state dump and tests).</summary>
    public IReadOnlyList<GameObject> Objects => registry.All;

    /// <summary>Every live object with this name, active or not (for tests and the host).</summary>
    public GameObject? FindAnyByName(string name) => registry.FindAnyByName(name);

    // ---- Application ----

    /// <summary>The application is in the background: paused by <see cref="Pause"/> and not yet resumed.</summary>
    public bool InBackground { get; private set; }

    /// <summary>The application's pause step on every live behaviour (the app went to the background or came back).</summary>
    public void Pause(bool paused)
    {
        using var inGame = Enter();
        InBackground = paused;
        var behaviours = schedule.All;
        int count = behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (!b.destroyed && b.liveNow) b.RunApplicationPause(paused);
        }
    }

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>The quit step on every live behaviour; the host calls it once when the run ends.</summary>
    public void Quit()
    {
        using var inGame = Enter();
        var behaviours = schedule.All;
        int count = behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (!b.destroyed && b.awoken) b.RunApplicationQuit();
        }
        QuitSteps?.Invoke();
    }

    /// <summary>What keeps a slot for the run (singletons and the like) registers here to be emptied on quit.</summary>
    public event Action? QuitSteps;
}
