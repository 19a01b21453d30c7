using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tumblestack.Window.Render;

/// <summary>
/// The room behind the stage: a sky-to-floor gradient on a screen-filling quad near the far plane. It is
/// drawn after the opaque scene so the depth test skips every pixel the stage already covers (on a
/// software renderer a full-screen pass costs real time).
/// </summary>
internal static class Backdrop
{
    public static void Draw(in ViewCamera view, Tumblestack.Platform.Rendering.Color cameraBackground)
    {
        var sky = SceneRenderer.ToBytes(cameraBackground);
        var high = Lighten(sky, 0.35f);
        var horizon = Lighten(sky, 0.65f);
        var wall = new RColor(168, 146, 126, 255);
        var floor = new RColor(96, 78, 66, 255);

        float distance = view.Far * 0.9f;
        float halfHeight = distance * MathF.Tan(view.Camera.FovY * MathF.PI / 360f) * 1.02f;
        float halfWidth = halfHeight * view.Aspect * 1.02f;
        var centre = view.Camera.Position + view.Forward * distance;
        var right = view.Right * halfWidth;
        var up = view.Up * halfHeight;
        var middle = centre - up * 0.04f;

        Rlgl.Begin(DrawMode.Quads);
        Corner(middle - right, horizon); Corner(middle + right, horizon); Corner(centre + up + right, high); Corner(centre + up - right, high);
        Corner(centre - up - right, floor); Corner(centre - up + right, floor); Corner(middle + right, wall); Corner(middle - right, wall);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    static void Corner(Vector3 p, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static RColor Lighten(RColor c, float t) => new(
        (byte)(c.R + (255 - c.R) * t), (byte)(c.G + (255 - c.G) * t), (byte)(c.B + (255 - c.B) * t), (byte)255);
}
