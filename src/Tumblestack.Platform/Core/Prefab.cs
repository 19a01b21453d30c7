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

    /// <summary>Builds the object in the game of this context (see <see cref="EngineContext"/>).</summary>
    public GameObject Instantiate(Vector3? position, Quaternion? rotation) => Instantiate(EngineContext.Current, position, rotation);

    public GameObject Instantiate(Engine engine, Vector3? position, Quaternion? rotation)
    {
        // The template's builder makes its objects in the context's game.
        using var _ = engine.Enter();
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
