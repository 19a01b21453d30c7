namespace Tumblestack.Platform.Core;

/// <summary>An object in a scene: a name, a tag, a layer, a transform and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    string name;
    string tag = "Untagged";
    internal readonly List<Component> components;
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal int sceneHandle;
    internal readonly int id;
    internal readonly Engine engine;

    public Transform Transform { get; }

    private protected override Engine Owner => engine;

    /// <summary>The game this object belongs to (checked against its frame loop's thread when the engine asks).</summary>
    public Engine Engine
    {
        get
        {
            if (engine.CheckThreads) engine.CheckLoopThread();
            return engine;
        }
    }

    /// <summary>The physics layer (0–31); pairs of layers can be kept from colliding.</summary>
    public int Layer { get; set; }

    /// <summary>A new object in the game of this context (see <see cref="EngineContext"/>).</summary>
    public GameObject(string name = "GameObject") : this(EngineContext.Current, name, 4) { }

    /// <summary>An object that will hold <paramref name="componentCapacity"/> components, its transform counted: what a template builds often is made without growing its list.</summary>
    public GameObject(string name, int componentCapacity) : this(EngineContext.Current, name, componentCapacity) { }

    /// <summary>A new object in <paramref name="engine"/>.</summary>
    public GameObject(Engine engine, string name, int componentCapacity = 4)
    {
        engine.CheckLoopThread();
        this.engine = engine;
        this.name = name;
        components = new List<Component>(Math.Max(1, componentCapacity));
        id = engine.NextObjectId();
        Transform = new Transform(this);
        components.Add(Transform);
        sceneHandle = engine.Scenes.ActiveHandle;
        activeInHierarchy = true;
        engine.Register(this);
    }

    public string Name
    {
        get => name;
        set { if (value == name) return; var old = name; name = value; Engine.Renamed(this, old); }
    }

    public string Tag
    {
        get => tag;
        set { if (value == tag) return; var old = tag; tag = value; Engine.Retagged(this, old); }
    }

    public bool CompareTag(string t) => tag == t;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        Engine.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Engine.Attach(this, c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"cannot create {type}"));
        Engine.Attach(this, c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>This object's component of type T, else the first found below it (active ones unless asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(GameObject go, List<T> list, bool inactive)
        {
            if (!inactive && !go.ActiveInHierarchy) return;
            foreach (var c in go.components)
                if (!c.destroyed && c is T t) list.Add(t);
            foreach (var child in go.Transform.children) Collect(child.GameObject, list, inactive);
        }
    }

    public IReadOnlyList<Component> Components => components;

    // Lookups in the game of this context (see EngineContext).

    /// <summary>The active object with this name, or null (names are indexed: no scan).</summary>
    public static GameObject? Find(string name) => EngineContext.Current.FindByName(name);

    /// <summary>The first active object with this tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => EngineContext.Current.FindFirstWithTag(tag);

    /// <summary>Every active object with this tag (allocates an array).</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineContext.Current.FindAllWithTag(tag);

    /// <summary>How many active objects carry this tag, without allocating.</summary>
    public static int CountWithTag(string tag) => EngineContext.Current.CountWithTag(tag);

    public override string ToString() => $"{name} (GameObject)";
}
