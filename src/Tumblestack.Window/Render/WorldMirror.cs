using System.Numerics;

namespace Tumblestack.Window.Render;

/// <summary>
/// The engine's world is left-handed (x right, y up, z away from the viewer); raylib's GL world is
/// right-handed. Mirroring z maps one onto the other: a camera at engine z = −10 looking down +z becomes
/// one at GL z = +10 looking down −z, with +x still on the screen's right. Our meshes are built in the
/// mirrored (GL) frame, so a model matrix is the engine transform conjugated by the mirror.
/// </summary>
internal static class WorldMirror
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>The rotation conjugated by the z mirror.</summary>
    public static Quaternion Rotation(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>A model matrix in raylib's layout (column vectors) for an engine pose and scale.</summary>
    public static Matrix4x4 Model(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Rotation(rotation)) * Matrix4x4.CreateTranslation(Point(position));
        return Matrix4x4.Transpose(m);
    }
}
