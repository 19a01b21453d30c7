namespace Tumblestack.Game.Data;

/// <summary>
/// Base of the components that exist once per run and outlive scene changes. <see cref="Instance"/>
/// finds the one in the loaded scenes, builds it from the "BxSingleton/" template, or makes it from nothing.
/// Each game keeps its own in its instance slots.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    /// <summary>The instance of the game in this context (see <see cref="EngineContext"/>).</summary>
    public static T Instance => InstanceIn(EngineContext.Current);

    public static T InstanceIn(Engine engine)
    {
        var slots = engine.Instances;
        var instance = slots.Get<T>();
        if (instance != null) return instance;

        instance = engine.FindObjectOfType<T>();
        if (instance != null)
        {
            slots.Set(instance);
            DontDestroyOnLoad(instance.GameObject);
            return instance;
        }

        var template = engine.Resources.Load<Prefab>("BxSingleton/" + typeof(T).Name);
        if (template != null)
        {
            var made = template.Instantiate(engine, null, null).GetComponent<T>();
            if (made != null)
            {
                slots.Set(made);
                DontDestroyOnLoad(made.GameObject);
                instance = made;
            }
        }

        if (instance == null)
        {
            var go = new GameObject(engine, typeof(T).Name);
            instance = go.AddComponent<T>();
            slots.Set(instance);
            DontDestroyOnLoad(go);
        }
        return instance;
    }

    /// <summary>The creation step: the first one registers, a later duplicate removes its whole object.</summary>
    protected override void Awake()
    {
        var slots = Engine.Instances;
        var instance = slots.Get<T>();
        if (instance == null)
        {
            slots.Set((T)this);
            DontDestroyOnLoad(GameObject);
        }
        else if (instance != this)
        {
            Destroy(GameObject);
        }
    }

    /// <summary>Does nothing; asking for it through <see cref="Instance"/> brings the instance into being.</summary>
    public void Touch() { }

    protected override void OnApplicationQuit() => Engine.Instances.Set<T>(null);

    /// <summary>True when the game in this context has an instance registered and alive (does not create one).</summary>
    public static bool Exists => EngineContext.Current.Instances.Get<T>() != null;
}
