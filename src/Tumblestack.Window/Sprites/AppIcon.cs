using System.Numerics;
using static Tumblestack.Window.Sprites.Pixmap;

namespace Tumblestack.Window.Sprites;

/// <summary>
/// The application's icon, painted by code at any size: a red ball flying, in a streak, at a stack of cans on a
/// wooden table, on a navy tile. Small sizes get their own simpler drawing (three cans, edges on whole pixels),
/// so the icon still reads in a menu at 16 pixels. Plain pixels, no window needed: the window shows it, and the
/// installer and the packaging write it to files.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes a desktop menu's icon theme asks for.</summary>
    public static IReadOnlyList<int> MenuSizes { get; } = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes the window hands the window system (it picks the one that fits).</summary>
    public static IReadOnlyList<int> WindowSizes { get; } = [16, 24, 32, 48, 64];

    /// <summary>
    /// The icon as straight RGBA bytes, row 0 at the top, <paramref name="size"/> × <paramref name="size"/> pixels.
    /// </summary>
    public static byte[] Rgba(int size) => Paint(size).Pixels;

    /// <summary>Below this size the icon is the simple drawing.</summary>
    const int DetailedFrom = 40;

    static readonly Vector4 TileTop = Rgb(0x33508F), TileBottom = Rgb(0x172147);
    static readonly Vector4 WoodTop = Rgb(0xE0A865), WoodTopBack = Rgb(0xC98D4C), WoodFront = Rgb(0x8E5A2B), WoodFrontDark = Rgb(0x6B3F1B);
    static readonly Vector4 BallLight = Rgb(0xFF7A72), BallMid = Rgb(0xF03A36), BallDark = Rgb(0xA8121C);
    static readonly Vector4 Rim = Rgb(0xC9D0D8);

    /// <summary>A can's body and band colours: the game's cans, red, yellow and teal.</summary>
    static readonly (Vector4 Body, Vector4 Band)[] CanPaints =
    [
        (Rgb(0xE23B3B), Rgb(0xFFFFFF)),
        (Rgb(0xF5B800), Rgb(0xE8561F)),
        (Rgb(0x1FA38A), Rgb(0xFFFFFF)),
    ];

    internal static Pixmap Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var pm = new Pixmap(size, size);
        if (size < DetailedFrom) PaintSimple(pm);
        else PaintDetailed(pm);
        return pm;
    }

    /// <summary>
    /// Three cans and the ball on a 16-pixel grid scaled to the size: every edge falls on a whole pixel at 16, 32 and
    /// 48, and the shapes are big enough to tell apart at one pixel each.
    /// </summary>
    static void PaintSimple(Pixmap pm)
    {
        float g = pm.Width / 16f;
        // Box corners land on whole pixels at every size (24 pixels is a grid of one and a half).
        Vector2 G(float x, float y) => new(MathF.Round(x * g), MathF.Round(y * g));
        var tile = RoundedRect(G(0, 0), G(16, 16), 3.2f * g);
        pm.Fill(tile, Vertical(TileTop, TileBottom, 0, pm.Height));
        // The table: a light top row and its darker front.
        pm.Fill(Intersect(tile, Box(G(0, 13), G(16, 14))), WoodTop);
        pm.Fill(Intersect(tile, Box(G(0, 14), G(16, 16))), WoodFront);
        Can(pm, G(7, 8), G(11, 13), 1, detail: false);
        Can(pm, G(11, 8), G(15, 13), 2, detail: false);
        Can(pm, G(9, 3), G(13, 8), 0, detail: false);
        // Speed lines behind the ball, apart from it, say it flies.
        foreach (var (x0, x1, y) in new[] { (0.5f, 2.2f, 6.5f), (1.0f, 2.4f, 9.5f) })
        {
            var from = new Vector2(x0 * g, y * g);
            var to = new Vector2(x1 * g, (y - 0.6f) * g);
            pm.Fill(Segment(from, to, MathF.Max(1, 0.9f * g)), p => new Vector4(1, 1, 1, 0.35f + 0.4f * Along(p, from, to)));
        }
        BallAt(pm, new Vector2(5 * g, 7.5f * g), 2.6f * g, detail: false);
    }

    /// <summary>Six cans in a pyramid on the table, the ball flying at them with three streaks, light and shadow.</summary>
    static void PaintDetailed(Pixmap pm)
    {
        float s = pm.Width;
        Vector2 U(float x, float y) => new(x * s, y * s);
        float margin = 0.035f * s;
        var tile = RoundedRect(new(margin), new(s - margin), 0.2f * s);
        // The tile's drop shadow, then the tile.
        pm.Fill(p => tile(p - U(0, 0.012f)) - 0.008f * s, new Vector4(0, 0, 0, 0.35f));
        pm.Fill(tile, Vertical(TileTop, TileBottom, margin, s - margin));
        // A warm glow behind the stack.
        var glowAt = U(0.63f, 0.47f);
        pm.Fill(Intersect(tile, Circle(glowAt, 0.42f * s)), p =>
        {
            float t = Vector2.Distance(p, glowAt) / (0.42f * s);
            return new Vector4(1f, 0.82f, 0.35f, 0.22f * (1 - t) * (1 - t));
        });

        float tableTop = 0.775f, tableFront = 0.835f;
        pm.Fill(Intersect(tile, Box(U(0, tableTop), U(1, tableFront))), Vertical(WoodTopBack, WoodTop, tableTop * s, tableFront * s));
        pm.Fill(Intersect(tile, Box(U(0, tableFront), U(1, 1))), Vertical(WoodFront, WoodFrontDark, tableFront * s, s - margin));
        // The table top's front edge catches the light.
        pm.Fill(Intersect(tile, Box(U(0, tableFront - 0.006f), U(1, tableFront + 0.004f))), new Vector4(1, 0.93f, 0.78f, 0.55f));

        // Cans: three, two, one, standing on the table top a little behind its edge.
        float w = 0.158f, h = 0.218f, gap = 0.012f, centre = 0.635f, foot = tableTop + 0.03f;
        int[] paints = [2, 0, 1, 1, 2, 0];
        int n = 0;
        for (int row = 0; row < 3; row++)
        {
            int count = 3 - row;
            float y1 = foot - row * h, y0 = y1 - h;
            float x0 = centre - (count * w + (count - 1) * gap) / 2;
            for (int i = 0; i < count; i++, n++)
            {
                float x = x0 + i * (w + gap);
                if (row == 0) pm.Fill(Ellipse(U(x + w / 2 + 0.02f, y1 - 0.002f), w * 0.62f * s, 0.022f * s), new Vector4(0, 0, 0, 0.3f));
                Can(pm, U(x, y0), U(x + w, y1), paints[n], detail: true);
            }
        }

        // The ball, flying up and to the right at the stack, its streaks fading behind it.
        var ball = U(0.24f, 0.42f);
        float r = 0.112f * s;
        var back = Vector2.Normalize(new Vector2(-1f, 0.42f));
        var across = new Vector2(-back.Y, back.X);
        foreach (var (offset, length, width) in new[] { (0f, 0.27f, 0.05f), (0.62f, 0.19f, 0.032f), (-0.62f, 0.19f, 0.032f) })
        {
            var from = ball + across * offset * r + back * r * 0.4f;
            var to = from + back * length * s;
            pm.Fill(Intersect(tile, Segment(from, to, width * s)), p => new Vector4(1, 1, 1, 0.5f * (1 - Along(p, from, to))));
        }
        pm.Fill(Ellipse(U(0.25f, tableTop + 0.025f), r * 0.8f, 0.018f * s), new Vector4(0, 0, 0, 0.18f));
        BallAt(pm, ball, r, detail: true);
    }

    /// <summary>How far along the segment from a to b the point lies, 0 at a and 1 at b.</summary>
    static float Along(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        return Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
    }

    static Shape Box(Vector2 min, Vector2 max) => RoundedRect(min, max, 0);

    /// <summary>A can standing in the box from <paramref name="min"/> to <paramref name="max"/>: metal body, printed band, rims.</summary>
    static void Can(Pixmap pm, Vector2 min, Vector2 max, int paint, bool detail)
    {
        var (bodyPaint, bandPaint) = CanPaints[paint];
        float w = max.X - min.X, h = max.Y - min.Y;
        Func<Vector2, Vector4> Metal(Vector4 colour) => p =>
        {
            float t = Math.Clamp((p.X - min.X) / w, 0, 1);
            float light = 1 - MathF.Pow(MathF.Abs(t - 0.32f) / 0.68f, 1.3f);
            return Vector4.Lerp(colour * new Vector4(0.6f, 0.6f, 0.6f, 1), Vector4.Min(colour * 1.15f + new Vector4(0.1f, 0.1f, 0.1f, 0), Vector4.One), light);
        };
        var body = RoundedRect(min, max, detail ? w * 0.14f : 0);
        pm.Fill(body, Metal(bodyPaint));
        float mid = min.Y + h * 0.55f;
        float half = detail ? h * 0.16f : h * 0.1f;
        pm.Fill(Intersect(body, Box(new(min.X, mid - half), new(max.X, mid + half))), Metal(bandPaint));
        if (detail)
        {
            // A stripe in the band, and a rim at the top and the foot.
            pm.Fill(Intersect(body, Box(new(min.X, mid - half * 0.3f), new(max.X, mid + half * 0.3f))), Metal(bodyPaint));
            float rim = h * 0.075f;
            pm.Fill(Intersect(body, Box(min, new(max.X, min.Y + rim))), Metal(Rim));
            pm.Fill(Intersect(body, Box(new(min.X, max.Y - rim * 0.8f), max)), Metal(Rim));
            pm.Fill(Outline(body, MathF.Max(1, w * 0.035f)), new Vector4(0.08f, 0.08f, 0.12f, 0.7f));
        }
        else
        {
            // At a few pixels a can is its top rim and a light column.
            float rim = h / 5;
            pm.Fill(Box(min, new(max.X, min.Y + rim)), Metal(Rim));
        }
    }

    static void BallAt(Pixmap pm, Vector2 c, float r, bool detail)
    {
        if (detail) pm.Fill(Circle(c + new Vector2(r * 0.06f, r * 0.1f), r * 1.02f), new Vector4(0, 0, 0, 0.3f));
        var glint = c - new Vector2(r * 0.36f, r * 0.38f);
        // Small, the ball keeps its full red to the middle, or it fades to pink.
        float spread = detail ? 1.6f : 2.2f;
        pm.Fill(Circle(c, r), p => Vector4.Lerp(detail ? BallLight : BallMid, BallDark, Math.Clamp(Vector2.Distance(p, glint) / (r * spread), 0, 1)));
        pm.Fill(Circle(glint, r * (detail ? 0.22f : 0.28f)), new Vector4(1, 1, 1, detail ? 0.6f : 0.8f));
    }
}
