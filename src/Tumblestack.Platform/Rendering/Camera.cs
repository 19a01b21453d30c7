namespace Tumblestack.Platform.Rendering;

/// <summary>A perspective camera. The main camera is the one on the object tagged "MainCamera".</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public Color BackgroundColor = new(0.35f, 0.55f, 0.8f, 1f);

    public float Aspect => (float)Screen.Width / Screen.Height;

    /// <summary>The camera on the active object tagged "MainCamera" in the game of this context, or null.</summary>
    public static Camera? Main => EngineContext.Current.MainCamera;

    (Vector3 Pos, Vector3 Right, Vector3 Up, Vector3 Fwd, float TanY, float TanX) Frame()
    {
        var t = Transform;
        var rot = t.Rotation;
        float tanY = MathF.Tan(FieldOfView * MathF.PI / 360f);
        return (t.Position, Vector3.Transform(Vector3.UnitX, rot), Vector3.Transform(Vector3.UnitY, rot), Vector3.Transform(Vector3.UnitZ, rot), tanY, tanY * Aspect);
    }

    Vector2 ToNdc(Vector3 screen) => new(screen.X / Screen.Width * 2f - 1f, screen.Y / Screen.Height * 2f - 1f);

    /// <summary>The ray from the camera through a screen point (pixels, y up from the bottom).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var f = Frame();
        var n = ToNdc(screen);
        var dir = f.Fwd + f.Right * (n.X * f.TanX) + f.Up * (n.Y * f.TanY);
        return new Ray(f.Pos, dir);
    }

    /// <summary>The world point at screen (x, y) and depth z (world units in front of the camera).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var f = Frame();
        var n = ToNdc(screen);
        float d = screen.Z;
        return f.Pos + f.Fwd * d + f.Right * (n.X * f.TanX * d) + f.Up * (n.Y * f.TanY * d);
    }

    /// <summary>The screen point (pixels, y up) of a world point; z is its depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var f = Frame();
        var rel = world - f.Pos;
        float depth = Vector3.Dot(rel, f.Fwd);
        if (MathF.Abs(depth) < 1e-6f) depth = 1e-6f;
        float nx = Vector3.Dot(rel, f.Right) / (depth * f.TanX);
        float ny = Vector3.Dot(rel, f.Up) / (depth * f.TanY);
        return new Vector3((nx + 1f) / 2f * Screen.Width, (ny + 1f) / 2f * Screen.Height, depth);
    }
}
