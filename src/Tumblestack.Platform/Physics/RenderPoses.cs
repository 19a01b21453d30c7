using Jitter2.Dynamics;

namespace Tumblestack.Platform.Physics;

/// <summary>Where the window draws moving objects: between the last two steps' poses, by how far time has got into the next.</summary>
internal static class RenderPoses
{
    /// <summary>
    /// Where to draw a moving object between the last two steps (and a child of one, carried along).
    /// False for objects physics does not move, or whose transform code has changed since: draw the transform.
    /// </summary>
    public static bool TryGet(BodySync bodies, float alpha, GameObject go, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        if (!EngineObject.IsAlive(go)) return false;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var pb = bodies.FindBody(t.GameObject);
            if (pb is null || pb.Body.MotionType == MotionType.Static) continue;
            if (t.Version != pb.SyncedVersion) return false;
            // A body at rest is drawn exactly where it is: blending a pose with itself is off by a rounding that
            // changes with the frame's timing, and the window would take the still stacks for moving ones.
            var bodyPos = pb.PreviousPosition == pb.CurrentPosition ? pb.CurrentPosition : Vector3.Lerp(pb.PreviousPosition, pb.CurrentPosition, alpha);
            var bodyRot = pb.PreviousRotation == pb.CurrentRotation ? pb.CurrentRotation : Quaternion.Slerp(pb.PreviousRotation, pb.CurrentRotation, alpha);
            if (ReferenceEquals(t, go.Transform))
            {
                position = bodyPos;
                rotation = bodyRot;
                return true;
            }
            // A child: keep its pose relative to the body's object as the transforms have it now.
            var toLocal = Quaternion.Conjugate(t.Rotation);
            var localPos = Vector3.Transform(go.Transform.Position - t.Position, toLocal);
            var localRot = toLocal * go.Transform.Rotation;
            position = bodyPos + Vector3.Transform(localPos, bodyRot);
            rotation = Quaternion.Normalize(bodyRot * localRot);
            return true;
        }
        return false;
    }
}
