namespace Tumblestack.Platform.Core;

/// <summary>
/// Base of game objects and components. A destroyed object compares equal to null and
/// converts to false, so game code can test references the way it always has
/// (<c>if (panel != null)</c>, <c>if (ball)</c>). Note: <c>is null</c> and <c>?.</c> bypass this.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;

    /// <summary>True once the object has been removed by the engine.</summary>
    public bool IsDestroyed => destroyed;

    public static bool IsAlive(EngineObject? o) => o is not null && !o.destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = !IsAlive(a), bNull = !IsAlive(b);
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>The game the object belongs to; null for a component not yet on an object.</summary>
    private protected abstract Engine? Owner { get; }

    /// <summary>Destroys a game object or component at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroys a game object or component after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (IsAlive(obj) && obj!.Owner is { } engine)
        {
            engine.CheckLoopThread();
            engine.DestroyLater(obj, delay);
        }
    }

    /// <summary>Marks a game object (or a component's object) to survive scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        if (IsAlive(obj) && obj!.Owner is { } engine)
        {
            engine.CheckLoopThread();
            engine.Scenes.MarkPersistent(obj);
        }
    }

    /// <summary>The first active component of type T in the loaded scenes of this context's game, or null.</summary>
    public static T? FindObjectOfType<T>() where T : Component => EngineContext.Current.FindObjectOfType<T>();

    /// <summary>Every active component of type T in the loaded scenes of this context's game (allocates; not for every frame).</summary>
    public static T[] FindObjectsOfType<T>() where T : Component => EngineContext.Current.FindObjectsOfType<T>();

    /// <summary>Builds a new object from a template at a position and rotation.</summary>
    public static GameObject Instantiate(Prefab template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
        => template.Instantiate(position, rotation);

    /// <summary>Builds a new object from a template at the template's own pose.</summary>
    public static GameObject Instantiate(Prefab template) => template.Instantiate(null, null);
}
