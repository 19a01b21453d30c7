using System.Numerics;
using static Tumblestack.Window.Sprites.Pixmap;

namespace Tumblestack.Window.Sprites;

/// <summary>
/// The pictures that say what they mean, painted by code: the stage buttons' tiles with the stars earned, the
/// padlock of a locked stage, the ball and the three kinds of can, the how-to-play pictures of aiming, throwing and
/// clearing the table, and the options' icons. They carry their own colours.
/// </summary>
internal static class PicturePainter
{
    static readonly Vector4 GoldTop = Rgb(0xFFE680), GoldBottom = Rgb(0xF5A000), GoldEdge = Rgb(0xA65E00);

    static Func<Vector2, Vector4> Across(Vector4 edge, Vector4 light, float x0, float x1, float lightAt) => p =>
    {
        float t = Math.Clamp((p.X - x0) / (x1 - x0), 0, 1);
        float d = MathF.Abs(t - lightAt) / MathF.Max(lightAt, 1 - lightAt);
        return Vector4.Lerp(light, edge, MathF.Pow(d, 1.4f));
    };


    /// <summary>
    /// A stage button's tile: a rounded square in indigo (not cleared yet) or sky blue (cleared), with a gloss, and
    /// along its foot a band with three star places, filled from the left for the stars earned. The stage number is
    /// a label over the tile; a locked stage greys the tile and shows a padlock over it.
    /// </summary>
    public static void StageTile(Pixmap pm, int stars)
    {
        float s = pm.Width / 256f;
        var tile = RoundedRect(new(10 * s, 6 * s), new(246 * s, 238 * s), 46 * s);
        pm.Fill(Offset(Grow(tile, 2 * s), new(0, 9 * s)), new Vector4(0, 0, 0, 0.32f));
        var top = stars == 0 ? Rgb(0x7D8DFF) : Rgb(0x5CCBFF);
        var bottom = stars == 0 ? Rgb(0x4152D0) : Rgb(0x1E7FDA);
        pm.Fill(tile, Vertical(top, bottom, 6 * s, 238 * s));
        pm.Fill(Intersect(Grow(tile, -7 * s), p => p.Y - 96 * s), new Vector4(1, 1, 1, 0.16f));
        pm.Fill(Outline(Grow(tile, -2.5f * s), 5 * s), new Vector4(1, 1, 1, 0.35f));

        var band = RoundedRect(new(30 * s, 166 * s), new(226 * s, 222 * s), 28 * s);
        pm.Fill(band, new Vector4(0.05f, 0.08f, 0.25f, 0.42f));
        Span<float> xs = [74 * s, 128 * s, 182 * s];
        for (int i = 0; i < 3; i++)
        {
            var c = new Vector2(xs[i], 195 * s);
            float r = (i == 1 ? 27 : 24) * s;
            if (i < stars) GoldStar(pm, c, r);
            else pm.Fill(p => Polygon(StarPoints(c, r, r * 0.47f))(p) + r * 0.04f, new Vector4(0.02f, 0.04f, 0.16f, 0.45f));
        }
    }

    /// <summary>A gold star with a dark edge and a gloss, as on the result card.</summary>
    public static void GoldStar(Pixmap pm, Vector2 c, float r)
    {
        var outer = Polygon(StarPoints(c, r, r * 0.47f));
        Shape rounded = p => outer(p) + r * 0.035f;
        pm.Fill(p => rounded(p - new Vector2(0, r * 0.07f)), new Vector4(0, 0, 0, 0.3f));
        pm.Fill(rounded, Vertical(GoldTop, GoldBottom, c.Y - r, c.Y + r * 0.8f));
        pm.Fill(Outline(rounded, MathF.Max(1.5f, r * 0.09f)), GoldEdge);
        var gloss = Polygon(StarPoints(c - new Vector2(r * 0.05f, r * 0.08f), r * 0.55f, r * 0.27f));
        pm.Fill(Intersect(gloss, p => p.Y - (c.Y - r * 0.1f)), new Vector4(1, 1, 0.9f, 0.45f));
    }

    /// <summary>A padlock: a steel shackle over an amber body with a keyhole.</summary>
    public static void Padlock(Pixmap pm)
    {
        float s = pm.Width / 128f;
        var shackle = Union(Arc(new(64 * s, 50 * s), 23 * s, 0, MathF.PI, 12 * s),
            Union(Segment(new(41 * s, 50 * s), new(41 * s, 66 * s), 12 * s), Segment(new(87 * s, 50 * s), new(87 * s, 66 * s), 12 * s)));
        var body = RoundedRect(new(26 * s, 58 * s), new(102 * s, 116 * s), 14 * s);
        pm.Fill(Offset(Grow(Union(shackle, body), 2 * s), new(0, 5 * s)), new Vector4(0, 0, 0, 0.35f));
        pm.Fill(Grow(shackle, 2.5f * s), Rgb(0x4A5563));
        pm.Fill(shackle, Across(Rgb(0x8C97A6), Rgb(0xF2F5F9), 30 * s, 98 * s, 0.35f));
        pm.Fill(Grow(body, 3 * s), Rgb(0x8A4F00));
        pm.Fill(body, Vertical(Rgb(0xFFD45C), Rgb(0xF09A12), 58 * s, 116 * s));
        pm.Fill(Intersect(Grow(body, -5 * s), p => p.Y - 76 * s), new Vector4(1, 1, 1, 0.28f));
        var hole = Union(Circle(new(64 * s, 82 * s), 8 * s), Polygon(new(59 * s, 84 * s), new(69 * s, 84 * s), new(72 * s, 102 * s), new(56 * s, 102 * s)));
        pm.Fill(hole, Rgb(0x5A3300));
    }

    /// <summary>The throwing ball: red, lit from the upper left.</summary>
    public static void Ball(Pixmap pm) => BallAt(pm, new Vector2(pm.Width / 2f, pm.Height / 2f), pm.Width * 0.42f);

    internal static void BallAt(Pixmap pm, Vector2 c, float r)
    {
        pm.Fill(Circle(c + new Vector2(r * 0.08f, r * 0.14f), r), new Vector4(0, 0, 0, 0.3f));
        pm.Fill(Circle(c, r), p =>
        {
            float d = Vector2.Distance(p, c - new Vector2(r * 0.35f, r * 0.4f)) / (r * 1.6f);
            return Vector4.Lerp(Rgb(0xFF7A72), Rgb(0xA8121C), Math.Clamp(d, 0, 1));
        });
        pm.Fill(Circle(c - new Vector2(r * 0.36f, r * 0.38f), r * 0.22f), new Vector4(1, 1, 1, 0.55f));
    }

    public enum CanKind { Plain, Bomb, Skull }

    /// <summary>A can standing upright, seen from the side: its body, a printed band, and metal rims.</summary>
    public static void Can(Pixmap pm, CanKind kind)
        => CanAt(pm, new Vector2(pm.Width / 2f, pm.Height * (kind == CanKind.Bomb ? 0.56f : 0.5f)), pm.Width * (kind == CanKind.Bomb ? 0.74f : 0.86f), kind, 0);

    /// <summary>A can of height <paramref name="h"/> centred on <paramref name="c"/>, tilted by <paramref name="tilt"/> radians.</summary>
    internal static void CanAt(Pixmap pm, Vector2 c, float h, CanKind kind, float tilt)
    {
        float w = h * 0.62f, u = h / 100f;
        float cos = MathF.Cos(tilt), sin = MathF.Sin(tilt);
        // Work in the can's own upright frame.
        Vector2 Local(Vector2 p) { var d = p - c; return new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos); }
        Shape L(Shape s) => p => s(Local(p));
        var body = RoundedRect(new(-w / 2, -h / 2), new(w / 2, h / 2), 7 * u);
        var band = Intersect(body, p => MathF.Abs(p.Y - 4 * u) - 22 * u);
        pm.Fill(p => body(Local(p) - new Vector2(4 * u, 6 * u)) - 1 * u, new Vector4(0, 0, 0, 0.28f));
        var (paint, bandPaint) = kind switch
        {
            CanKind.Bomb => (Rgb(0x2A2A2E), Rgb(0xFFC21A)),
            CanKind.Skull => (Rgb(0xEDEDED), Rgb(0xF7F7F7)),
            _ => (Rgb(0xE23B3B), Rgb(0xFFFFFF)),
        };
        Func<Vector2, Vector4> Metal(Vector4 colour) => p =>
        {
            var q = Local(p);
            float t = Math.Clamp((q.X + w / 2) / w, 0, 1);
            float light = 1 - MathF.Pow(MathF.Abs(t - 0.32f) / 0.68f, 1.3f);
            return Vector4.Lerp(colour * new Vector4(0.55f, 0.55f, 0.55f, 1), Vector4.Min(colour * 1.18f + new Vector4(0.08f, 0.08f, 0.08f, 0), Vector4.One), light);
        };
        pm.Fill(L(body), Metal(paint));
        if (kind == CanKind.Bomb)
        {
            // Warning stripes across the band.
            pm.Fill(L(band), Metal(bandPaint));
            pm.Fill(L(Intersect(band, p =>
            {
                float t = (p.X + p.Y) / (14 * u);
                float f = t - MathF.Floor(t);
                return (MathF.Abs(f - 0.5f) - 0.25f) * 14 * u * 0.7f;
            })), Rgb(0x151515));
        }
        else if (kind == CanKind.Skull)
        {
            pm.Fill(L(band), Metal(bandPaint));
            SkullAt(pm, c + Rotate(new Vector2(0, 4 * u), tilt), 21 * u, tilt);
        }
        else
        {
            pm.Fill(L(band), Metal(bandPaint));
            pm.Fill(L(Intersect(band, p => MathF.Abs(p.Y - 4 * u) - 5 * u)), Metal(Rgb(0xFFC52E)));
        }
        foreach (float y in new[] { -h / 2 + 5 * u, h / 2 - 5 * u })
            pm.Fill(L(Segment(new(-w / 2 + 3 * u, y), new(w / 2 - 3 * u, y), 5 * u)), Metal(Rgb(0xB8C0C8)));
        pm.Fill(L(Outline(body, 2.4f * u)), new Vector4(0.1f, 0.1f, 0.12f, 0.75f));
        if (kind == CanKind.Bomb)
        {
            // A lit fuse and its spark on top say what this can does.
            var fuseFoot = c + Rotate(new Vector2(0, -h / 2), tilt);
            var fuseTip = c + Rotate(new Vector2(10 * u, -h / 2 - 16 * u), tilt);
            pm.Fill(Segment(fuseFoot, fuseTip, 4 * u), Rgb(0x5B4632));
            pm.Fill(Polygon(StarPoints(fuseTip, 12 * u, 5 * u)), Rgb(0xFFB020));
            pm.Fill(Polygon(StarPoints(fuseTip, 7 * u, 3 * u)), Rgb(0xFFF4B0));
        }
    }

    internal static Vector2 Rotate(Vector2 v, float a) => new(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));

    /// <summary>A small black skull (the skull can's mark).</summary>
    static void SkullAt(Pixmap pm, Vector2 c, float r, float tilt)
    {
        Vector2 At(float x, float y) => c + Rotate(new Vector2(x, y) * r, tilt);
        var head = Union(Circle(At(0, -0.12f), 0.78f * r), Segment(At(0, 0.35f), At(0, 0.55f), 0.95f * r));
        pm.Fill(head, Rgb(0x161616));
        pm.Fill(Circle(At(-0.32f, -0.1f), 0.24f * r), Rgb(0xF2F2F2));
        pm.Fill(Circle(At(0.32f, -0.1f), 0.24f * r), Rgb(0xF2F2F2));
        pm.Fill(Polygon(At(-0.1f, 0.28f), At(0.1f, 0.28f), At(0, 0.12f)), Rgb(0xF2F2F2));
    }

    /// <summary>Aiming: the ball on its rail, a finger on it, and an arrow both ways.</summary>
    public static void HelpAim(Pixmap pm)
    {
        float s = pm.Width / 256f;
        Rail(pm, s);
        BallAt(pm, new Vector2(128 * s, 168 * s), 38 * s);
        DoubleArrow(pm, new Vector2(44 * s, 96 * s), new Vector2(212 * s, 96 * s), s);
        Finger(pm, new Vector2(146 * s, 192 * s), s);
    }

    /// <summary>Throwing: the ball flying up from the rail in a fading streak, towards a can, and the finger that flicked it.</summary>
    public static void HelpThrow(Pixmap pm)
    {
        Flight(pm);
        Finger(pm, new Vector2(84 * (pm.Width / 256f), 150 * (pm.Width / 256f)), pm.Width / 256f);
    }

    /// <summary>The throw's flight: the ball going up from the rail in a fading streak towards a can, with an arrow beside it.</summary>
    internal static void Flight(Pixmap pm)
    {
        float s = pm.Width / 256f;
        Rail(pm, s);
        CanAt(pm, new Vector2(128 * s, 50 * s), 64 * s, CanKind.Plain, 0);
        // The streak tapers towards where the ball came from.
        for (int i = 0; i < 14; i++)
        {
            float t = i / 13f;
            var at = new Vector2(128 * s, (214 - t * 88) * s);
            pm.Fill(Circle(at, (8 + t * 18) * s), new Vector4(1, 1, 1, 0.05f + t * 0.05f));
        }
        BallAt(pm, new Vector2(128 * s, 120 * s), 30 * s);
        Arrow(pm, new Vector2(196 * s, 210 * s), new Vector2(196 * s, 92 * s), s);
    }

    /// <summary>Clearing the table: a table top with cans tumbling off both ends.</summary>
    public static void HelpClear(Pixmap pm)
    {
        float s = pm.Width / 256f;
        var top = RoundedRect(new(50 * s, 150 * s), new(206 * s, 166 * s), 4 * s);
        pm.Fill(Offset(top, new(0, 6 * s)), new Vector4(0, 0, 0, 0.3f));
        pm.Fill(top, Vertical(Rgb(0xD08A4E), Rgb(0x8F5526), 150 * s, 166 * s));
        pm.Fill(Segment(new(70 * s, 166 * s), new(70 * s, 236 * s), 12 * s), Rgb(0x7A4720));
        pm.Fill(Segment(new(186 * s, 166 * s), new(186 * s, 236 * s), 12 * s), Rgb(0x7A4720));
        CanAt(pm, new Vector2(34 * s, 170 * s), 56 * s, CanKind.Plain, -0.9f);
        CanAt(pm, new Vector2(222 * s, 132 * s), 56 * s, CanKind.Plain, 1.1f);
        CanAt(pm, new Vector2(128 * s, 74 * s), 56 * s, CanKind.Plain, 0.5f);
        // Motion marks behind the flying cans.
        foreach (var (a, b) in new[] { ((Vector2)new(96, 40), (Vector2)new(80, 26)), (new(104, 30), new(92, 14)), (new(198, 92), new(182, 80)) })
            pm.Fill(Segment(a * s, b * s, 5 * s), new Vector4(1, 1, 1, 0.8f));
        BallAt(pm, new Vector2(160 * s, 120 * s), 20 * s);
    }

    internal static void Rail(Pixmap pm, float s)
    {
        var rail = RoundedRect(new(20 * s, 206 * s), new(236 * s, 226 * s), 8 * s);
        pm.Fill(Offset(rail, new(0, 5 * s)), new Vector4(0, 0, 0, 0.25f));
        pm.Fill(rail, Vertical(Rgb(0x6B7685), Rgb(0x3C4450), 206 * s, 226 * s));
    }

    internal static void Arrow(Pixmap pm, Vector2 from, Vector2 to, float s)
    {
        var dir = Vector2.Normalize(to - from);
        var side = new Vector2(-dir.Y, dir.X);
        var shaft = Segment(from, to - dir * 16 * s, 12 * s);
        var head = Polygon(to + dir * 6 * s, to - dir * 26 * s + side * 22 * s, to - dir * 26 * s - side * 22 * s);
        Shape arrow = Union(shaft, head);
        pm.Fill(Offset(Grow(arrow, 4 * s), new(0, 4 * s)), new Vector4(0, 0, 0, 0.3f));
        pm.Fill(Grow(arrow, 4 * s), Rgb(0x8A4A00));
        pm.Fill(arrow, Rgb(0xFFC928));
    }

    internal static void DoubleArrow(Pixmap pm, Vector2 a, Vector2 b, float s)
    {
        var dir = Vector2.Normalize(b - a);
        var side = new Vector2(-dir.Y, dir.X);
        Shape arrow = Segment(a + dir * 18 * s, b - dir * 18 * s, 12 * s);
        arrow = Union(arrow, Polygon(b + dir * 4 * s, b - dir * 26 * s + side * 20 * s, b - dir * 26 * s - side * 20 * s));
        arrow = Union(arrow, Polygon(a - dir * 4 * s, a + dir * 26 * s + side * 20 * s, a + dir * 26 * s - side * 20 * s));
        pm.Fill(Offset(Grow(arrow, 4 * s), new(0, 4 * s)), new Vector4(0, 0, 0, 0.3f));
        pm.Fill(Grow(arrow, 4 * s), Rgb(0x8A4A00));
        pm.Fill(arrow, Rgb(0xFFC928));
    }

    /// <summary>A pointing hand in a white glove, its fingertip at <paramref name="tip"/>.</summary>
    static void Finger(Pixmap pm, Vector2 tip, float s)
    {
        Vector2 At(float x, float y) => tip + new Vector2(x, y) * s;
        Shape hand = Segment(At(0, 6), At(0, 46), 22 * s);
        hand = Union(hand, RoundedRect(At(-12, 34), At(38, 84), 14 * s));
        hand = Union(hand, Segment(At(-14, 58), At(-24, 44), 14 * s));
        var knuckles = Union(Segment(At(14, 40), At(14, 52), 18 * s), Segment(At(28, 44), At(28, 54), 16 * s));
        hand = Union(hand, knuckles);
        pm.Fill(Offset(Grow(hand, 3 * s), new(2 * s, 5 * s)), new Vector4(0, 0, 0, 0.3f));
        pm.Fill(Grow(hand, 3.5f * s), Rgb(0x2B3240));
        pm.Fill(hand, Vertical(Rgb(0xFFFFFF), Rgb(0xD8DEE8), tip.Y, tip.Y + 84 * s));
        pm.Fill(Segment(At(8, 58), At(8, 70), 2.5f * s), Rgb(0x9AA3B2));
        pm.Fill(Segment(At(22, 60), At(22, 72), 2.5f * s), Rgb(0x9AA3B2));
        // A press: rings where the fingertip touches.
        pm.Fill(Ring(At(0, 2), 20 * s, 4 * s), new Vector4(1, 1, 1, 0.75f));
    }

    /// <summary>
    /// The special cans side by side: a bomb can with its blast behind it, and a skull can; <paramref name="marked"/>, each
    /// wearing its mark as the cans of a stage do with the can marks on (a round badge, a diamond).
    /// </summary>
    public static void HelpSpecial(Pixmap pm, bool marked = false)
    {
        float s = pm.Width / 256f;
        var blast = Polygon(StarPoints(new Vector2(76 * s, 112 * s), 92 * s, 52 * s));
        pm.Fill(blast, Rgb(0xFF9A1F, 0.85f));
        pm.Fill(Polygon(StarPoints(new Vector2(76 * s, 112 * s), 62 * s, 36 * s)), Rgb(0xFFE070, 0.9f));
        var (bomb, skull) = (new Vector2(74 * s, 146 * s), new Vector2(184 * s, 138 * s));
        CanAt(pm, bomb, 150 * s, CanKind.Bomb, -0.12f);
        CanAt(pm, skull, 160 * s, CanKind.Skull, 0.06f);
        if (!marked) return;
        // On each band's middle (the band sits 4 hundredths of the can's height below its centre).
        CanMarkPainter.BombMark(pm, bomb + Rotate(new Vector2(0, 6 * s), -0.12f), 30 * s);
        CanMarkPainter.SkullMark(pm, skull + Rotate(new Vector2(0, 6.4f * s), 0.06f), 34 * s);
    }

    /// <summary>Four corners pointing outwards: full screen.</summary>
    public static void FullScreen(Pixmap pm)
    {
        float s = pm.Width / 128f;
        Shape shape = Outline(RoundedRect(new(40 * s, 44 * s), new(88 * s, 84 * s), 6 * s), 7 * s);
        foreach (var (cx, cy) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
        {
            var corner = new Vector2(64 + cx * 46, 64 + cy * 42) * s;
            shape = Union(shape, Segment(corner, corner - new Vector2(cx * 22, 0) * s, 9 * s));
            shape = Union(shape, Segment(corner, corner - new Vector2(0, cy * 22) * s, 9 * s));
        }
        WhiteIcon(pm, shape);
    }

    /// <summary>A ball trailing speed lines: motion.</summary>
    public static void Motion(Pixmap pm)
    {
        float s = pm.Width / 128f;
        Shape shape = Circle(new(84 * s, 64 * s), 24 * s);
        shape = Union(shape, Segment(new(16 * s, 44 * s), new(50 * s, 44 * s), 9 * s));
        shape = Union(shape, Segment(new(8 * s, 64 * s), new(48 * s, 64 * s), 9 * s));
        shape = Union(shape, Segment(new(16 * s, 84 * s), new(50 * s, 84 * s), 9 * s));
        WhiteIcon(pm, shape);
    }

    /// <summary>A speaker with two sound waves, on a picture 128·<paramref name="s"/> pixels wide (the sound icons' shape).</summary>
    public static Shape Speaker(float s)
    {
        var box = RoundedRect(new(18 * s, 48 * s), new(42 * s, 80 * s), 4 * s);
        var cone = Polygon(new(36 * s, 50 * s), new(64 * s, 24 * s), new(64 * s, 104 * s), new(36 * s, 78 * s));
        Shape speaker = Union(box, p => cone(p) - 2 * s);
        speaker = Union(speaker, Arc(new(62 * s, 64 * s), 20 * s, -0.9f, 0.9f, 9 * s));
        return Union(speaker, Arc(new(62 * s, 64 * s), 40 * s, -0.85f, 0.85f, 9 * s));
    }

    /// <summary>The speaker crossed out: sound off, in white with a red bar across it.</summary>
    public static void SoundOff(Pixmap pm)
    {
        float s = pm.Width / 128f;
        var speaker = Speaker(s);
        var bar = Segment(new(18 * s, 18 * s), new(110 * s, 110 * s), 12 * s);
        WhiteIcon(pm, Subtract(speaker, Grow(bar, 6 * s)), dim: 0.75f);
        pm.Fill(Offset(Grow(bar, 4 * s), new(0, 3 * s)), new Vector4(0, 0, 0, 0.3f));
        pm.Fill(Grow(bar, 4 * s), Rgb(0xFFFFFF));
        pm.Fill(bar, Rgb(0xE5484D));
    }

    /// <summary>A white icon shape (at <paramref name="dim"/> opacity) with a soft shadow under it.</summary>
    internal static void WhiteIcon(Pixmap pm, Shape shape, float dim = 1f)
    {
        float u = pm.Width / 128f;
        pm.Fill(p => Offset(shape, new Vector2(0, 3 * u))(p) - 1.5f * u, new Vector4(0, 0, 0, 0.28f));
        pm.Fill(shape, new Vector4(1, 1, 1, dim));
    }

    /// <summary>A white rounded scrap: one piece of confetti (tinted as it is drawn).</summary>
    public static void Confetti(Pixmap pm) => pm.Fill(RoundedRect(new(1, pm.Height * 0.25f), new(pm.Width - 1, pm.Height * 0.75f), pm.Width * 0.08f), Vector4.One);

    /// <summary>A four-pointed glint with a soft glow.</summary>
    public static void Sparkle(Pixmap pm)
    {
        float r = pm.Width / 2f;
        var c = new Vector2(r, r);
        pm.Fill(Circle(c, r * 0.55f), p => new Vector4(1, 1, 1, 0.35f * Math.Clamp(1 - Vector2.Distance(p, c) / (r * 0.55f), 0, 1)));
        pm.Fill(Polygon(c + new Vector2(0, -r * 0.95f), c + new Vector2(r * 0.16f, -r * 0.16f), c + new Vector2(r * 0.95f, 0), c + new Vector2(r * 0.16f, r * 0.16f),
            c + new Vector2(0, r * 0.95f), c + new Vector2(-r * 0.16f, r * 0.16f), c + new Vector2(-r * 0.95f, 0), c + new Vector2(-r * 0.16f, -r * 0.16f)), Vector4.One);
    }
}
