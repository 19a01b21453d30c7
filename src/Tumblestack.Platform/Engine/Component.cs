using System.Collections;
using System.Numerics;

namespace Tumblestack.Platform.Engine;

/// <summary>Something attached to a game object. Components without behaviour (colliders, labels) derive from this.</summary>
public abstract class Component : EngineObject
{
    internal GameObject gameObject = null!;
    internal int order;

    public GameObject GameObject => gameObject;
    public Transform Transform => gameObject.Transform;
    public string Name { get => gameObject.Name; set => gameObject.Name = value; }
    public string Tag { get => gameObject.Tag; set => gameObject.Tag = value; }
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Runs when the component joins its object (before any game step); engine subsystems hook here.</summary>
    internal protected virtual void OnAttached() { }

    /// <summary>Runs when the object's active-in-hierarchy state or the component's enabled state changes.</summary>
    internal protected virtual void OnLiveChanged(bool live) { }

    /// <summary>Runs when the component is removed.</summary>
    internal protected virtual void OnRemoved() { }

    public override string ToString() => $"{gameObject?.Name} ({GetType().Name})";
}

/// <summary>
/// A behaviour: a component with the lifecycle steps the engine calls.
/// Creation (<see cref="Awake"/>) → <see cref="OnEnable"/> → <see cref="Start"/> once, before the first
/// <see cref="Update"/> → Update every frame → <see cref="OnDisable"/> / <see cref="OnDestroy"/>.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool liveNow;

    public bool Enabled
    {
        get => enabled;
        set { if (enabled == value) return; enabled = value; Engine.Current.RefreshBehaviour(this); }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && gameObject.ActiveInHierarchy;

    // Lifecycle steps. Game code overrides the ones it needs (protected override void Update() ...);
    // the engine reaches them through the Run* doors below.
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>Every frame while the pointer, having gone down on this object's collider, stays held.</summary>
    protected virtual void OnMouseDrag() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    internal void RunAwake() => Awake();
    internal void RunEnable() => OnEnable();
    internal void RunDisable() => OnDisable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunDestroy() => OnDestroy();
    internal void RunTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void RunMouseDrag() => OnMouseDrag();
    internal void RunApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void RunApplicationQuit() => OnApplicationQuit();

    // Routines.

    /// <summary>Starts a routine: it runs at once up to its first wait, then is resumed once per frame.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Current.Routines.Start(this, routine);

    /// <summary>Starts a routine by the name of a method of this behaviour that returns a step sequence.</summary>
    public Coroutine StartCoroutine(string methodName, object? argument = null)
    {
        var m = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        var args = m.GetParameters().Length == 0 ? null : new[] { argument };
        return StartCoroutine((IEnumerator)m.Invoke(this, args)!);
    }

    public void StopCoroutine(Coroutine? routine) { if (routine is not null) Engine.Current.Routines.Stop(routine); }

    public void StopAllCoroutines() => Engine.Current.Routines.StopAll(this);

    // Delayed calls (scaled time).

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of scaled time, unless this behaviour is gone.</summary>
    public void Invoke(Action action, float delay) => Engine.Current.Delayed.Add(this, action, delay);

    /// <summary>Calls a parameterless method of this behaviour by name after a delay in scaled time.</summary>
    public void Invoke(string methodName, float delay)
    {
        var m = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        var action = (Action)Delegate.CreateDelegate(typeof(Action), this, m);
        Invoke(action, delay);
    }

    public void CancelInvoke() => Engine.Current.Delayed.CancelAll(this);

    public bool IsInvoking() => Engine.Current.Delayed.Has(this);
}

/// <summary>The handle of a running routine.</summary>
public sealed class Coroutine : IWait
{
    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal IWait? waiting;
    internal bool finished;

    internal Coroutine(Behaviour owner, IEnumerator routine) { this.owner = owner; stack.Push(routine); }

    public bool IsFinished => finished;
    public bool KeepWaiting => !finished;
}
