using System.Numerics;
using Raylib_cs;

namespace Tumblestack.Window.Render;

/// <summary>
/// Where things in the stage land in the window: the camera's view and projection and the frame they are drawn in.
/// Bounds are conservative: the window pixels a box's drawing can touch, a pixel more all round; a box that reaches
/// behind the camera may cover anything, and so counts as the whole frame.
/// </summary>
internal readonly struct ScreenProjection
{
    readonly Matrix4x4 view, projection;
    /// <summary>The frame in window pixels, y down.</summary>
    readonly PixelRect frame;
    readonly float near;

    public ScreenProjection(in ViewCamera camera, PixelRect frame)
    {
        view = Raymath.MatrixLookAt(camera.Camera.Position, camera.Camera.Target, camera.Camera.Up);
        double top = camera.Near * Math.Tan(camera.Camera.FovY * Math.PI / 360.0);
        double right = top * camera.Aspect;
        projection = Raymath.MatrixFrustum(-right, right, -top, top, camera.Near, camera.Far);
        near = camera.Near;
        this.frame = frame;
    }

    public PixelRect Frame => frame;

    /// <summary>A matrix in raylib's layout applied to a point (column vectors).</summary>
    public static Vector4 Apply(in Matrix4x4 m, Vector4 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z + m.M14 * v.W,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z + m.M24 * v.W,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z + m.M34 * v.W,
        m.M41 * v.X + m.M42 * v.Y + m.M43 * v.Z + m.M44 * v.W);

    /// <summary>The pixels a box (through <paramref name="model"/> into GL world space, unless it is there already) can touch.</summary>
    public PixelRect Of(Vector3 min, Vector3 max, in Matrix4x4 model, bool throughModel = true)
    {
        Span<Vector4> eye = stackalloc Vector4[8];
        bool anyAtEye = false, allTooNear = true;
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector4((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z, 1);
            eye[k] = Apply(view, throughModel ? Apply(model, corner) : corner);
            // The eye looks down -z.
            float depth = -eye[k].Z;
            anyAtEye |= depth <= 1e-4f;
            allTooNear &= depth < near;
        }
        // All of it nearer than the near plane: clipped away. Reaching round the eye: its clipped drawing may lie anywhere.
        if (allTooNear) return default;
        if (anyAtEye) return frame;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            var clip = Apply(projection, eye[k]);
            float nx = clip.X / clip.W, ny = clip.Y / clip.W;
            x0 = MathF.Min(x0, nx); x1 = MathF.Max(x1, nx);
            y0 = MathF.Min(y0, ny); y1 = MathF.Max(y1, ny);
        }
        // Frame pixels from the top left; a pixel more all round for rasterising and filtering.
        float w = frame.Width, h = frame.Height;
        float fx0 = frame.X0 + (x0 + 1) * 0.5f * w - 1, fx1 = frame.X0 + (x1 + 1) * 0.5f * w + 1;
        float fy0 = frame.Y0 + (1 - y1) * 0.5f * h - 1, fy1 = frame.Y0 + (1 - y0) * 0.5f * h + 1;
        if (fx1 <= frame.X0 || fx0 >= frame.X1 || fy1 <= frame.Y0 || fy0 >= frame.Y1) return default;
        return new PixelRect(Math.Max((int)MathF.Floor(fx0), frame.X0), Math.Max((int)MathF.Floor(fy0), frame.Y0),
            Math.Min((int)MathF.Ceiling(fx1), frame.X1), Math.Min((int)MathF.Ceiling(fy1), frame.Y1));
    }

    /// <summary>The pixels a sphere around a GL world point can touch.</summary>
    public PixelRect OfPoint(Vector3 centre, float radius)
    {
        var r = new Vector3(radius);
        return Of(centre - r, centre + r, Matrix4x4.Identity, throughModel: false);
    }
}
