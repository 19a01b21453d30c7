namespace Tumblestack.Platform.Rendering;

/// <summary>A mathematical plane (no physics): points p with dot(Normal, p) + Distance = 0.</summary>
public readonly struct InfinitePlane
{
    public readonly Vector3 Normal;
    public readonly float Distance;

    public InfinitePlane(Vector3 normal, float distance) { Normal = Vector3.Normalize(normal); Distance = distance; }

    /// <summary>Where the ray meets the plane. False when parallel, or when the meeting point lies behind the origin.</summary>
    public bool Raycast(Ray ray, out float enter)
    {
        float vdot = Vector3.Dot(ray.Direction, Normal);
        float ndot = -Vector3.Dot(ray.Origin, Normal) - Distance;
        if (MathF.Abs(vdot) < 1e-6f) { enter = 0; return false; }
        enter = ndot / vdot;
        return enter > 0;
    }
}
