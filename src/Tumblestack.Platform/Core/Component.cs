namespace Tumblestack.Platform.Core;

/// <summary>Something attached to a game object. Components without behaviour (colliders, labels) derive from this.</summary>
public abstract class Component : EngineObject
{
    internal GameObject gameObject = null!;
    internal int order;

    public GameObject GameObject => gameObject;
    public Transform Transform => gameObject.Transform;

    /// <summary>The game this component's object belongs to.</summary>
    public Engine Engine => gameObject.Engine;

    private protected override Engine? Owner => gameObject?.engine;

    // The game's services as game code names them: `Time.TimeScale = 0` in a component sets its own game's clock.
    protected Time Time => Engine.Time;
    protected Input.Input Input => Engine.Input;
    protected Physics.Physics Physics => Engine.Physics;
    protected Screen Screen => Engine.Screen;
    protected Application Application => Engine.Application;
    protected Resources Resources => Engine.Resources;
    protected AudioListener AudioListener => Engine.AudioListener;
    protected PlayerPrefs PlayerPrefs => Engine.PlayerPrefs;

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
