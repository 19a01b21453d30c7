namespace Tumblestack.Platform.Core;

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
