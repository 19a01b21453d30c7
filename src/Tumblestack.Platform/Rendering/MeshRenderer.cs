namespace Tumblestack.Platform.Rendering;

/// <summary>Draws a mesh at its object's transform. <see cref="Size"/> is the mesh's extent in local units.</summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape = MeshShape.Box;
    /// <summary>
    /// A model the game names (its content catalogue lists them); the host draws its own mesh for the name,
    /// or <see cref="Shape"/> when it has none. Null: the primitive <see cref="Shape"/>.
    /// </summary>
    public string? Model;
    public Vector3 Size = Vector3.One;
    public Material Material = new(Color.White);
    /// <summary>Second colour: a can's label band, a bomb's warning band.</summary>
    public Color Accent = Color.White;
    public bool Enabled = true;
    public bool CastShadow = true;
}
