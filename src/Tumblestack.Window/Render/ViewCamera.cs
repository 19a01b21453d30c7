using System.Numerics;
using Raylib_cs;

namespace Tumblestack.Window.Render;

/// <summary>The engine's main camera as raylib sees it (mirrored into GL space), with its own near and far planes.</summary>
internal readonly struct ViewCamera
{
    public readonly Camera3D Camera;
    public readonly float Near, Far, Aspect;
    /// <summary>GL-space axes of the view, for billboards.</summary>
    public readonly Vector3 Right, Up, Forward;

    public ViewCamera(Tumblestack.Platform.Rendering.Camera cam, float aspect)
    {
        var t = cam.Transform;
        RenderPose.Of(t, out var pos, out var rot);
        var fwd = WorldMirror.Point(Vector3.Transform(Vector3.UnitZ, rot));
        var up = WorldMirror.Point(Vector3.Transform(Vector3.UnitY, rot));
        var p = WorldMirror.Point(pos);
        Camera = new Camera3D(p, p + fwd, up, cam.FieldOfView, CameraProjection.Perspective);
        Near = cam.NearClip; Far = cam.FarClip; Aspect = aspect;
        Forward = Vector3.Normalize(fwd);
        Right = Vector3.Normalize(Vector3.Cross(Forward, up));
        Up = Vector3.Cross(Right, Forward);
    }

    /// <summary>Enters 3D mode with this camera and our projection (raylib's default near plane is far too close).</summary>
    public void Begin()
    {
        Raylib.BeginMode3D(Camera);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        double top = Near * Math.Tan(Camera.FovY * Math.PI / 360.0);
        double right = top * Aspect;
        Rlgl.Frustum(-right, right, -top, top, Near, Far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }
}
