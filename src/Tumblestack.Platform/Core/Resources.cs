/*
 * Maps case-sensitive paths to assets: registering a path again replaces its asset, and Load gives
 * null for an unknown path or an asset of another type.
 */
namespace Tumblestack.Platform.Core;

/// <summary>One game's assets under resource paths ("SceneLoader", "BxSingleton/MainControler", "images/state_can01").</summary>
public sealed class Resources
{
    readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);

    internal Resources() { }

    public void Register(string path, object asset) => assets[path] = asset;

    public T? Load<T>(string path) where T : class => assets.TryGetValue(path, out var a) ? a as T : null;

    public bool Contains(string path) => assets.ContainsKey(path);
}
