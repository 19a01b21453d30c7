/*
 * Keeps three views of one game's objects in step: a list in creation order, and lists by name and
 * by tag. Add and Remove touch all three, while Renamed and Retagged move an object between two
 * keys of one index. Lookups by name or tag scan just the list under that key; lookups by
 * component type walk the objects and their components.
 */
namespace Tumblestack.Platform.Core;

/// <summary>
/// The live objects of one game in creation order, indexed by name and by tag. Lookups see active objects only and
/// allocate nothing unless they return an array.
/// </summary>
internal sealed class ObjectRegistry
{
    readonly List<GameObject> objects = new(256);
    readonly Dictionary<string, List<GameObject>> byName = new();
    readonly Dictionary<string, List<GameObject>> byTag = new();

    public IReadOnlyList<GameObject> All => objects;

    public void Add(GameObject go)
    {
        objects.Add(go);
        Index(byName, go.Name, go);
        Index(byTag, go.Tag, go);
    }

    /// <summary>
    /// The object must still be filed under its current name and tag, as those are the keys
    /// searched. List removal shifts later entries down, so the order of the rest holds.
    /// </summary>
    public void Remove(GameObject go)
    {
        objects.Remove(go);
        Unindex(byName, go.Name, go);
        Unindex(byTag, go.Tag, go);
    }

    public void Clear()
    {
        objects.Clear();
        byName.Clear();
        byTag.Clear();
    }

    /// <summary>
    /// The new name must already be set, with the former one passed in to find the old list. The
    /// object joins the end of its new list: if A is created before B and then takes B's name, a
    /// search by that name meets B first.
    /// </summary>
    public void Renamed(GameObject go, string old) { Unindex(byName, old, go); Index(byName, go.Name, go); }
    public void Retagged(GameObject go, string old) { Unindex(byTag, old, go); Index(byTag, go.Tag, go); }

    static void Index(Dictionary<string, List<GameObject>> map, string key, GameObject go)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<GameObject>(4);
        list.Add(go);
    }

    /// <summary>
    /// An emptied list stays in the map for reuse, so finding a key does not prove that an object
    /// has it.
    /// </summary>
    static void Unindex(Dictionary<string, List<GameObject>> map, string key, GameObject go)
    {
        if (map.TryGetValue(key, out var list)) list.Remove(go);
    }

    public GameObject? FindByName(string name) => FirstActive(byName, name);

    public GameObject? FindFirstWithTag(string tag) => FirstActive(byTag, tag);

    static GameObject? FirstActive(Dictionary<string, List<GameObject>> map, string key)
    {
        if (!map.TryGetValue(key, out var list)) return null;
        for (int i = 0; i < list.Count; i++) if (list[i].ActiveInHierarchy) return list[i];
        return null;
    }

    public int CountWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return 0;
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (list[i].ActiveInHierarchy) n++;
        return n;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return Array.Empty<GameObject>();
        var result = new List<GameObject>(list.Count);
        foreach (var go in list) if (go.ActiveInHierarchy) result.Add(go);
        return result.ToArray();
    }

    /// <summary>
    /// Disabled behaviours are passed over; a component that is not a Behaviour has no such test
    /// and needs only to be undestroyed.
    /// </summary>
    public T? FindObjectOfType<T>() where T : Component
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.ActiveInHierarchy) continue;
            var comps = go.components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is T t && !t.destroyed && (t is not Behaviour b || b.enabled)) return t;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>() where T : Component
    {
        var list = new List<T>();
        foreach (var go in objects)
        {
            if (!go.ActiveInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && !t.destroyed && (t is not Behaviour b || b.enabled)) list.Add(t);
        }
        return list.ToArray();
    }

    /// <summary>The first live object with this name, active or not.</summary>
    public GameObject? FindAnyByName(string name) => byName.TryGetValue(name, out var list) && list.Count > 0 ? list[0] : null;
}
