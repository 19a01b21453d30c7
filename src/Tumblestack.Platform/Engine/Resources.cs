using System.Numerics;

namespace Tumblestack.Platform.Engine;

/// <summary>
/// An object template: a recipe that builds an object (with children and components) on demand.
/// The components of the new object wake together once it is built and placed.
/// </summary>
public sealed class Prefab
{
    readonly Func<GameObject> build;

    public Prefab(string name, Func<GameObject> build) { Name = name; this.build = build; }

    public string Name { get; }

    public GameObject Instantiate(Vector3? position, Quaternion? rotation)
    {
        var engine = Engine.Current;
        GameObject go;
        using (engine.BeginBatch())
        {
            go = build();
            if (position is { } p) go.Transform.Position = p;
            if (rotation is { } r) go.Transform.Rotation = r;
        }
        return go;
    }
}

/// <summary>A picture that interface images show. The window draws it by name.</summary>
public sealed class Sprite(string name)
{
    public string Name { get; } = name;
    public override string ToString() => Name;
}

/// <summary>Assets registered under resource paths ("SceneLoader", "BxSingleton/MainControler", "images/state_can01").</summary>
public sealed class ResourceRegistry
{
    readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);

    public void Register(string path, object asset) => assets[path] = asset;

    public T? Load<T>(string path) where T : class => assets.TryGetValue(path, out var a) ? a as T : null;

    public bool Contains(string path) => assets.ContainsKey(path);
}

/// <summary>Ambient access to the running game's resources.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => Engine.Current.Resources.Load<T>(path);
}
