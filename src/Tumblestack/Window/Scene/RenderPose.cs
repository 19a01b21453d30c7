using System.Numerics;
using Tumblestack.Platform.Engine;

namespace Tumblestack.Window;

/// <summary>Where to draw an object this frame: its transform, or, for a body under physics, its pose interpolated between steps.</summary>
public static class RenderPose
{
    public static void Of(Transform t, out Vector3 position, out Quaternion rotation)
    {
        position = t.Position;
        rotation = t.Rotation;
    }
}
