namespace Tumblestack.Platform.Rendering;

/// <summary>The primitive solids every host can draw. A game's own models are named by <see cref="MeshRenderer.Model"/>.</summary>
public enum MeshShape
{
    Box, Cylinder, Sphere, Plane, Capsule,
}
