using System.Numerics;
using static Tumblestack.Window.Sprites.Pixmap;

namespace Tumblestack.Window.Sprites;

/// <summary>
/// The options' icons for the assists and the window's pace, white (an image's colour tints them), on pictures 128
/// pixels wide: a speaker hushed behind a window, a gauge, a screen with its refresh in step, a dotted arc leaving a
/// ball, a can wearing a badge, and two letters A of two sizes.
/// </summary>
internal static class OptionIconPainter
{
    /// <summary>A window frame with a small speaker in front of it, crossed out: no sound while the window is behind.</summary>
    public static void MuteInBackground(Pixmap pm)
    {
        float s = pm.Width / 128f;
        var frame = RoundedRect(new(34 * s, 14 * s), new(118 * s, 78 * s), 8 * s);
        Shape window = Union(Outline(frame, 8 * s), Intersect(frame, p => p.Y - 30 * s));
        var speaker = Scaled(PicturePainter.Speaker(s), new Vector2(6 * s, 40 * s), 0.62f);
        var room = RoundedRect(new(2 * s, 44 * s), new(78 * s, 124 * s), 10 * s);
        var bar = Segment(new(12 * s, 54 * s), new(70 * s, 114 * s), 9 * s);
        Shape icon = Union(Subtract(window, room), Subtract(speaker, Grow(bar, 5 * s)));
        PicturePainter.WhiteIcon(pm, Union(icon, bar));
    }

    /// <summary>A gauge: an open ring with its marks and a needle well past the middle.</summary>
    public static void FrameRate(Pixmap pm)
    {
        float s = pm.Width / 128f;
        var c = new Vector2(64 * s, 74 * s);
        Shape gauge = Arc(c, 48 * s, -0.55f, MathF.PI + 0.55f, 9 * s);
        for (int i = 0; i <= 4; i++)
        {
            float a = MathF.PI + 0.4f - i * (MathF.PI + 0.8f) / 4;
            var dir = new Vector2(MathF.Cos(a), -MathF.Sin(a));
            gauge = Union(gauge, Segment(c + dir * 26 * s, c + dir * 34 * s, 6 * s));
        }
        var tip = c + new Vector2(MathF.Cos(0.75f), -MathF.Sin(0.75f)) * 36 * s;
        gauge = Union(gauge, Segment(c, tip, 8 * s));
        PicturePainter.WhiteIcon(pm, Union(gauge, Circle(c, 10 * s)));
    }

    /// <summary>A screen on its stand with two arrows chasing each other round inside it: the picture in step with the display.</summary>
    public static void VSync(Pixmap pm)
    {
        float s = pm.Width / 128f;
        var screen = RoundedRect(new(12 * s, 16 * s), new(116 * s, 92 * s), 8 * s);
        Shape shape = Outline(screen, 8 * s);
        shape = Union(shape, Segment(new(64 * s, 92 * s), new(64 * s, 110 * s), 8 * s));
        shape = Union(shape, Segment(new(40 * s, 112 * s), new(88 * s, 112 * s), 8 * s));
        var c = new Vector2(64 * s, 54 * s);
        shape = Union(shape, Arc(c, 22 * s, 0.35f, 2.6f, 7 * s));
        shape = Union(shape, Arc(c, 22 * s, 3.5f, 5.75f, 7 * s));
        // Arrowheads where each arc ends, pointing on round the circle.
        foreach (float a in new[] { 2.6f, 5.75f })
        {
            var at = c + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * 22 * s;
            var along = new Vector2(-MathF.Sin(a), -MathF.Cos(a));
            var side = new Vector2(MathF.Cos(a), -MathF.Sin(a));
            shape = Union(shape, Polygon(at + along * 12 * s, at + side * 10 * s, at - side * 10 * s));
        }
        PicturePainter.WhiteIcon(pm, shape);
    }

    /// <summary>A ball at the lower left and a dotted arc rising from it, the dots growing fainter and smaller.</summary>
    public static void AimGuide(Pixmap pm)
    {
        float s = pm.Width / 128f;
        PicturePainter.WhiteIcon(pm, Circle(new(26 * s, 100 * s), 17 * s));
        for (int i = 0; i < 5; i++)
        {
            float t = (i + 1) / 5.6f;
            var at = new Vector2((26 + t * 92) * s, (100 - t * 150 + t * t * 80) * s);
            PicturePainter.WhiteIcon(pm, Circle(at, (8.5f - i * 1.1f) * s), dim: 1 - i * 0.12f);
        }
    }

    /// <summary>A can seen from the side, its lid above it, wearing a round badge on its middle.</summary>
    public static void CanMarks(Pixmap pm)
    {
        float s = pm.Width / 128f;
        Shape can = RoundedRect(new(36 * s, 26 * s), new(92 * s, 114 * s), 12 * s);
        can = Union(can, RoundedRect(new(42 * s, 12 * s), new(86 * s, 22 * s), 4 * s));
        // Its rims, as thin grooves near the top and the foot.
        can = Subtract(can, Segment(new(30 * s, 38 * s), new(98 * s, 38 * s), 4 * s));
        can = Subtract(can, Segment(new(30 * s, 102 * s), new(98 * s, 102 * s), 4 * s));
        var badge = new Vector2(64 * s, 70 * s);
        can = Union(Subtract(can, Circle(badge, 19 * s)), Circle(badge, 12 * s));
        PicturePainter.WhiteIcon(pm, can);
    }

    /// <summary>A small letter A and a large one side by side.</summary>
    public static void TextSize(Pixmap pm)
    {
        float s = pm.Width / 128f;
        PicturePainter.WhiteIcon(pm, Union(DevicePainter.Letter(new(30 * s, 106 * s), 44 * s, 8 * s), DevicePainter.Letter(new(84 * s, 110 * s), 86 * s, 12 * s)));
    }

    /// <summary><paramref name="shape"/> made <paramref name="k"/> times its size and moved by <paramref name="by"/>.</summary>
    static Shape Scaled(Shape shape, Vector2 by, float k) => p => shape((p - by) / k) * k;
}
