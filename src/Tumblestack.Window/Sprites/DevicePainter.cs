using System.Numerics;
using static Tumblestack.Window.Sprites.Pixmap;

namespace Tumblestack.Window.Sprites;

/// <summary>
/// The keyboard and the gamepad as the how-to-play panel shows them, in pictures 256 pixels wide: the keys the game uses (Esc, the four arrows, the space
/// bar) as key caps with their signs, and a gamepad with its two sticks, its D-pad and its A, B, X and Y buttons.
/// </summary>
internal static class DevicePainter
{
    static readonly Vector4 Cap = Rgb(0xF2F4F8), CapSide = Rgb(0x9AA3B2), Sign = Rgb(0x2B3240), Shade = new(0, 0, 0, 0.3f);

    public static void HelpKeys(Pixmap pm)
    {
        float s = pm.Width / 256f;
        // Esc, at the upper left: a key with the "go back" arrow on it.
        var esc = Key(pm, new(6, 36), new(80, 100), s);
        pm.Fill(Union(Arc(esc + new Vector2(6, 2) * s, 15 * s, -1.6f, 1.6f, 7 * s), Segment(esc + new Vector2(6, -13) * s, esc + new Vector2(-10, -13) * s, 7 * s)), Sign);
        pm.Fill(Polygon(esc + new Vector2(-20, -13) * s, esc + new Vector2(-8, -24) * s, esc + new Vector2(-8, -2) * s), Sign);
        // The arrows in their usual T.
        ArrowKey(pm, Key(pm, new(118, 36), new(182, 100), s), new Vector2(0, -1), s);
        ArrowKey(pm, Key(pm, new(46, 108), new(110, 172), s), new Vector2(-1, 0), s);
        ArrowKey(pm, Key(pm, new(118, 108), new(182, 172), s), new Vector2(0, 1), s);
        ArrowKey(pm, Key(pm, new(190, 108), new(254, 172), s), new Vector2(1, 0), s);
        // The space bar along the foot with its sign.
        var space = Key(pm, new(10, 182), new(246, 238), s);
        pm.Fill(Union(Segment(space + new Vector2(-34, 6) * s, space + new Vector2(34, 6) * s, 7 * s),
            Union(Segment(space + new Vector2(-34, 6) * s, space + new Vector2(-34, -7) * s, 7 * s), Segment(space + new Vector2(34, 6) * s, space + new Vector2(34, -7) * s, 7 * s))), Sign);
    }

    public static void HelpPad(Pixmap pm)
    {
        float s = pm.Width / 256f;
        Vector2 P(float x, float y) => new Vector2(x, y) * s;
        Shape body = Union(RoundedRect(P(40, 70), P(216, 150), 34 * s), Union(Segment(P(62, 120), P(42, 196), 44 * s), Segment(P(194, 120), P(214, 196), 44 * s)));
        pm.Fill(Offset(body, P(0, 6)), Shade);
        pm.Fill(body, Vertical(Rgb(0x566072), Rgb(0x2E3440), 70 * s, 210 * s));
        pm.Fill(Outline(body, 3 * s), Rgb(0x1E232B));
        // The D-pad and the left stick on the left, the right stick and the four buttons on the right.
        Shape cross = Union(RoundedRect(P(56, 102), P(100, 118), 3 * s), RoundedRect(P(70, 88), P(86, 132), 3 * s));
        pm.Fill(cross, Rgb(0x1B1F26));
        Stick(pm, P(104, 156), 19 * s);
        Stick(pm, P(152, 156), 19 * s);
        Button(pm, P(186, 130), 12 * s, Rgb(0x3CB371), Letter(P(186, 137), 13 * s, 3.2f * s));
        Button(pm, P(210, 106), 12 * s, Rgb(0xE5484D), LetterB(P(210, 106), 13 * s, 3.2f * s));
        Button(pm, P(162, 106), 12 * s, Rgb(0x3F8BE0), Union(Segment(P(157, 101), P(167, 111), 3.2f * s), Segment(P(167, 101), P(157, 111), 3.2f * s)));
        Button(pm, P(186, 82), 12 * s, Rgb(0xF2C12E), Union(Segment(P(181, 76), P(186, 83), 3.2f * s), Union(Segment(P(191, 76), P(186, 83), 3.2f * s), Segment(P(186, 83), P(186, 89), 3.2f * s))));
    }

    /// <summary>A key cap from <paramref name="min"/> to <paramref name="max"/> (in 256ths), its side showing below it; returns the middle of its top.</summary>
    static Vector2 Key(Pixmap pm, Vector2 min, Vector2 max, float s)
    {
        var (a, b) = (min * s, max * s);
        pm.Fill(Offset(RoundedRect(a, b, 8 * s), new Vector2(0, 5 * s)), Shade);
        pm.Fill(RoundedRect(a, b, 8 * s), CapSide);
        pm.Fill(RoundedRect(a, b - new Vector2(0, 6 * s), 8 * s), Cap);
        return (a + b - new Vector2(0, 6 * s)) / 2;
    }

    static void ArrowKey(Pixmap pm, Vector2 c, Vector2 dir, float s)
    {
        var side = new Vector2(-dir.Y, dir.X);
        var tip = c + dir * 16 * s;
        pm.Fill(Union(Segment(c - dir * 14 * s, c + dir * 2 * s, 8 * s), Polygon(tip, c - side * 12 * s, c + side * 12 * s)), Sign);
    }

    static void Stick(Pixmap pm, Vector2 c, float r)
    {
        pm.Fill(Circle(c, r), Rgb(0x15181E));
        pm.Fill(Circle(c - new Vector2(0, r * 0.12f), r * 0.72f), Vertical(Rgb(0x6A7486), Rgb(0x3A414E), c.Y - r, c.Y + r));
    }

    static void Button(Pixmap pm, Vector2 c, float r, Vector4 colour, Shape letter)
    {
        pm.Fill(Circle(c + new Vector2(0, r * 0.15f), r), new Vector4(0, 0, 0, 0.4f));
        pm.Fill(Circle(c, r), colour);
        pm.Fill(letter, Vector4.One);
    }

    /// <summary>The letter A standing on <paramref name="foot"/> (its middle), <paramref name="h"/> tall, its strokes <paramref name="w"/> wide.</summary>
    public static Shape Letter(Vector2 foot, float h, float w)
    {
        var apex = foot - new Vector2(0, h);
        float half = h * 0.38f;
        Shape a = Union(Segment(foot + new Vector2(-half, 0), apex, w), Segment(foot + new Vector2(half, 0), apex, w));
        return Union(a, Segment(foot + new Vector2(-half * 0.55f, -h * 0.34f), foot + new Vector2(half * 0.55f, -h * 0.34f), w * 0.85f));
    }

    /// <summary>The letter B centred on <paramref name="c"/>, <paramref name="h"/> tall: a stem and two bowls.</summary>
    static Shape LetterB(Vector2 c, float h, float w)
    {
        float q = h / 4, x = c.X - h * 0.18f;
        Shape b = Segment(new(x, c.Y - 2 * q), new(x, c.Y + 2 * q), w);
        b = Union(b, Arc(new(x + q * 0.3f, c.Y - q), q, -MathF.PI / 2, MathF.PI / 2, w));
        b = Union(b, Arc(new(x + q * 0.45f, c.Y + q), q * 1.05f, -MathF.PI / 2, MathF.PI / 2, w));
        return b;
    }
}
