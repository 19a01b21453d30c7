using System.Collections;

namespace Tumblestack.Platform.Core;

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
        set { if (enabled == value) return; enabled = value; Engine.RefreshBehaviour(this); }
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
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    /// <summary>Starts a routine by the name of a method of this behaviour that returns a step sequence.</summary>
    public Coroutine StartCoroutine(string methodName, object? argument = null)
    {
        var m = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        var args = m.GetParameters().Length == 0 ? null : new[] { argument };
        return StartCoroutine((IEnumerator)m.Invoke(this, args)!);
    }

    // Delayed calls (scaled time).

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of scaled time, unless this behaviour is gone.</summary>
    public void Invoke(Action action, float delay) => Engine.Delayed.Add(this, action, delay);

    /// <summary>Calls a parameterless method of this behaviour by name after a delay in scaled time.</summary>
    public void Invoke(string methodName, float delay)
    {
        var m = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        var action = (Action)Delegate.CreateDelegate(typeof(Action), this, m);
        Invoke(action, delay);
    }

}
