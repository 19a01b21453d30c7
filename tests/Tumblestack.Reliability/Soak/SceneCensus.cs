namespace Tumblestack.Reliability.Soak;

/// <summary>What a scene holds when it has just opened: its own objects and the run's persistent ones (by name), and the physics bodies.</summary>
internal sealed record SceneCensus(int Scene, IReadOnlyDictionary<string, int> Own, IReadOnlyDictionary<string, int> Persistent, int Bodies)
{
    public static SceneCensus Take(Engine engine)
    {
        var own = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var kept = new SortedDictionary<string, int>(StringComparer.Ordinal);
        int handle = engine.Scenes.ActiveHandle;
        foreach (var go in engine.Objects)
        {
            // An object goes with its root (a child made under a persistent object after it was marked stays with it).
            var root = go;
            while (root.Transform.Parent is { } p) root = p.GameObject;
            var into = root.sceneHandle == SceneManager.PersistentHandle ? kept : root.sceneHandle == handle ? own : null;
            if (into is null) continue;
            into[go.Name] = into.GetValueOrDefault(go.Name) + 1;
        }
        // Kept as plain tables: a long run keeps one per scene, and they must not weigh on the memory it measures.
        return new SceneCensus(engine.Scenes.Active.BuildIndex, own.ToDictionary(StringComparer.Ordinal).AsReadOnly(), kept.ToDictionary(StringComparer.Ordinal).AsReadOnly(), engine.Physics.BodyCount);
    }

    public int OwnCount => Own.Values.Sum();
    public int PersistentCount => Persistent.Values.Sum();

    /// <summary>The names whose counts differ, as "name +n" / "name -n".</summary>
    public static string Difference(IReadOnlyDictionary<string, int> was, IReadOnlyDictionary<string, int> now)
    {
        var d = new List<string>();
        foreach (var name in was.Keys.Union(now.Keys).Order(StringComparer.Ordinal))
        {
            int delta = now.GetValueOrDefault(name) - was.GetValueOrDefault(name);
            if (delta != 0) d.Add($"{name} {delta:+0;-0}");
        }
        return d.Count == 0 ? "none" : string.Join(", ", d.Take(12)) + (d.Count > 12 ? $", … ({d.Count} names)" : "");
    }
}
