namespace Tumblestack.Game.Data;

/// <summary>
/// Base of the components that exist once per run and outlive scene changes. <see cref="Instance"/>
/// finds the one in the loaded scenes, builds it from the "BxSingleton/" template, or makes it from nothing.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    static T? _instance;

    public static T Instance
    {
        get
        {
            // The slot outlives the lookups that would check the thread: check it here.
            Engine.CheckLoopThread();
            if (_instance != null) return _instance;

            _instance = FindObjectOfType<T>();
            if (_instance != null)
            {
                DontDestroyOnLoad(_instance.GameObject);
                return _instance;
            }

            var template = Resources.Load<Prefab>("BxSingleton/" + typeof(T).Name);
            if (template != null)
            {
                var made = Instantiate(template).GetComponent<T>();
                if (made != null)
                {
                    _instance = made;
                    DontDestroyOnLoad(made.GameObject);
                }
            }

            if (_instance == null)
            {
                var go = new GameObject(typeof(T).Name);
                _instance = go.AddComponent<T>();
                DontDestroyOnLoad(go);
            }
            return _instance;
        }
    }

    /// <summary>The creation step: the first one registers, a later duplicate removes its whole object.</summary>
    protected override void Awake()
    {
        if (_instance == null)
        {
            _instance = (T)this;
            DontDestroyOnLoad(GameObject);
        }
        else if (_instance != this)
        {
            Destroy(GameObject);
        }
    }

    /// <summary>Does nothing; asking for it through <see cref="Instance"/> brings the instance into being.</summary>
    public void Touch() { }

    protected override void OnApplicationQuit() => _instance = null;

    /// <summary>True when an instance is registered and alive (does not create one).</summary>
    public static bool Exists => _instance != null;
}
