using System.Numerics;
using Tumblestack.Platform.Core;

namespace Tumblestack.Window.Render;

/// <summary>
/// Where to draw an object this frame. Physics steps at a fixed rate that rarely meets the frame rate, so a
/// body (or anything riding on one) is drawn between its last two steps; everything else where its transform says.
/// </summary>
internal static class RenderPose
{
    public static void Of(Transform t, out Vector3 position, out Quaternion rotation)
    {
        if (t.Engine.Physics.TryGetRenderPose(t.GameObject, out position, out rotation)) return;
        position = t.Position;
        rotation = t.Rotation;
    }
}
