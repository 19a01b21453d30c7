using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tumblestack.Window;

/// <summary>The room behind the stage: a sky-to-floor gradient filling the frame before the 3D scene is drawn.</summary>
public static class Backdrop
{
    public static void Draw(int width, int height, Tumblestack.Platform.Engine.Color cameraBackground)
    {
        var sky = SceneRenderer.ToBytes(cameraBackground);
        var high = Lighten(sky, 0.35f);
        var horizon = Lighten(sky, 0.65f);
        var floor = new RColor(96, 78, 66, 255);
        int mid = (int)(height * 0.52f);
        Raylib.DrawRectangleGradientV(0, 0, width, mid, high, horizon);
        Raylib.DrawRectangleGradientV(0, mid, width, height - mid, new RColor(168, 146, 126, 255), floor);
    }

    static RColor Lighten(RColor c, float t) => new(
        (byte)(c.R + (255 - c.R) * t), (byte)(c.G + (255 - c.G) * t), (byte)(c.B + (255 - c.B) * t), (byte)255);
}
