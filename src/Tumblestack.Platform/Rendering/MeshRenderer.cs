using System.Numerics;

namespace Tumblestack.Platform.Rendering;

/// <summary>Draws a procedural mesh at its object's transform. <see cref="Size"/> is the mesh's extent in local units.</summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape = MeshShape.Box;
    public Vector3 Size = Vector3.One;
    public Material Material = new(Color.White);
    /// <summary>Second colour: a can's label band, a bomb's warning band.</summary>
    public Color Accent = Color.White;
    public bool Enabled = true;
    public bool CastShadow = true;
}
