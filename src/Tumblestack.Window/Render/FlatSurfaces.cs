/*
 * Paints each surface on a new square canvas and returns it to the caller. A Paint callback
 * computes the pattern from the pixel's position, and shapes such as borders, nails or stones go
 * on top where needed. Planks, Checker and Gingham take their colours as arguments, and LodgeTable
 * starts from a Planks canvas and lays its runner over it.
 */
using System.Numerics;
using static Tumblestack.Window.Render.SurfaceCanvas;

namespace Tumblestack.Window.Render;

/// <summary>The areas' tables and floors: pictures 512 pixels square that lie flat (boards, tiles, cloths, stones).</summary>
internal static class FlatSurfaces
{
    const int TopSize = 512;

    public static SurfaceCanvas LodgeTable()
    {
        var c = Planks(0x6A432C, 0x45291A, across: true, seed: 5);
        // A woven runner down the middle, red with a white pattern.
        float x0 = TopSize * 0.36f, x1 = TopSize * 0.64f;
        c.Rect(x0, 0, x1, TopSize, p =>
        {
            // Splits the runner's length into 24 repeats; the fraction of v is the place within
            // one.
            float v = p.Y / TopSize * 24f;
            // A stitch fills 0.24 of a repeat, from 0.38 to 0.62, and the middle 60 percent of the
            // runner's width.
            bool stitch = MathF.Abs((v % 1f) - 0.5f) < 0.12f && MathF.Abs(p.X - (x0 + x1) / 2) < (x1 - x0) * 0.3f;
            return stitch ? Rgb(0xF2E8D5) : Shade(Rgb(0xA51F2A), 0.95f + 0.05f * Noise(p.X, p.Y, 6, 51));
        });
        c.Rect(x0, 0, x0 + 6, TopSize, Rgb(0xF2E8D5));
        c.Rect(x1 - 6, 0, x1, TopSize, Rgb(0xF2E8D5));
        return c;
    }

    public static SurfaceCanvas Lacquer()
    {
        var c = new SurfaceCanvas(TopSize, TopSize);
        var red = Rgb(0x7A1F2B);
        c.Paint((u, v) => Shade(red, 0.9f + 0.1f * Noise(u * TopSize, v * TopSize, 60, 71)));
        // A gold border and a row of coin marks down the middle.
        foreach (float inset in new[] { 10f, 22f })
            c.Shape(Vector2.Zero, new Vector2(TopSize), p =>
            {
                var q = Vector2.Abs(p - new Vector2(TopSize / 2f)) - new Vector2(TopSize / 2f - inset);
                float d = Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f);
                return MathF.Abs(d) - 2.5f;
            }, _ => Rgb(0xD4A017));
        for (int i = 0; i < 6; i++)
        {
            // The marks run from 0.15 to 0.15 + 5 * 0.14 = 0.85 of the height, leaving equal
            // margins.
            float y = TopSize * (0.15f + i * 0.14f);
            c.Circle(TopSize / 2f, y, 14, Rgb(0xD4A017));
            c.Circle(TopSize / 2f, y, 8, red);
        }
        return c;
    }

    public static SurfaceCanvas Pavers()
    {
        var c = new SurfaceCanvas(TopSize, TopSize);
        c.Paint((_, _) => Rgb(0x23222B));
        const int rows = 16, cols = 20;
        float w = TopSize / (float)cols, h = TopSize / (float)rows;
        for (int r = 0; r < rows; r++)
            for (int k = -1; k < cols; k++)
            {
                // Odd rows shift by half a stone. With w = 25.6, k = -1 starts such a row at
                // -12.8, which fills the half stone at the left edge.
                float x = k * w + (r % 2) * w / 2;
                float shade = 0.85f + 0.2f * Hash(k, r, 81);
                c.Rect(x + 1.5f, r * h + 1.5f, x + w - 1.5f, r * h + h - 1.5f, Shade(Rgb(0x4A4958), shade), 1f, 2f);
            }
        return c;
    }

    // ---- Shared by kind ----

    /// <summary>Boards with a wood grain, running across the picture (or down it), each a little different.</summary>
    public static SurfaceCanvas Planks(uint light, uint dark, bool across, int seed, int count = 8, bool nails = false)
    {
        var c = new SurfaceCanvas(TopSize, TopSize);
        var a = Rgb(light);
        var b = Rgb(dark);
        float board = TopSize / (float)count;
        c.Paint((u, v) =>
        {
            // Swapping u and v here is what turns the boards; the rest of the callback knows only
            // along and side.
            float along = (across ? u : v) * TopSize, side = (across ? v : u) * TopSize;
            int index = (int)(side / board);
            float inBoard = side - index * board;
            // The board's number is part of the seed, so the grain bends differently from board to
            // board.
            float warp = Noise(along * 0.5f, side, 30, seed + index) * 6f;
            float grain = 0.5f + 0.5f * MathF.Sin((side + warp) * 0.9f + Noise(along, side, 80, seed) * 4f);
            var col = Mix(a, b, 0.25f + 0.35f * grain * grain + 0.15f * Hash(index, 0, seed));
            // Darkens 1.5 pixels at both edges of a board, so two neighbours share a seam of 3
            // pixels.
            if (inBoard < 1.5f || inBoard > board - 1.5f) col = Shade(b, 0.6f);
            return col;
        });
        if (nails)
            for (int i = 0; i < count; i++)
                foreach (float t in new[] { 0.08f, 0.92f })
                {
                    // Nails sit on the board's centre line, 8 percent in from each end.
                    float side = (i + 0.5f) * board, along = t * TopSize;
                    c.Circle(across ? along : side, across ? side : along, 2.2f, Rgb(0x3A3A3A));
                }
        return c;
    }

    public static SurfaceCanvas Checker(uint a, uint b, int cols, int rows)
    {
        var c = new SurfaceCanvas(TopSize, TopSize);
        var ca = Rgb(a);
        var cb = Rgb(b);
        c.Paint((u, v) =>
        {
            int i = (int)(u * cols), j = (int)(v * rows);
            // The fractions place the pixel within its tile. Grout takes the first 4 percent on
            // the left and top, which is enough because the next tile brings the line for the
            // other sides.
            float fu = u * cols - i, fv = v * rows - j;
            bool grout = fu < 0.04f || fv < 0.04f;
            return grout ? Rgb(0x8F8578) : Shade((i + j) % 2 == 0 ? ca : cb, 0.95f + 0.05f * Hash(i, j, 91));
        });
        return c;
    }

    public static SurfaceCanvas Gingham(uint colour, uint background)
    {
        var c = new SurfaceCanvas(TopSize, TopSize);
        var strong = Rgb(colour);
        var pale = Rgb(background);
        const int checks = 14;
        c.Paint((u, v) =>
        {
            // Alternate stripes both ways: crossings of two even stripes get the full colour, a
            // single one the mix, and the rest the background.
            bool a = (int)(u * checks) % 2 == 0, b = (int)(v * checks) % 2 == 0;
            var col = a && b ? strong : a || b ? Mix(strong, pale, 0.55f) : pale;
            return Shade(col, 0.96f + 0.04f * Noise(u * TopSize, v * TopSize, 3, 95));
        });
        return c;
    }

    public static SurfaceCanvas Sawdust()
    {
        var c = new SurfaceCanvas(TopSize, TopSize);
        c.Paint((u, v) =>
        {
            // The weights add up to 1, so the blend of the two noise layers stays within the range
            // of Noise itself.
            float n = Noise(u * TopSize, v * TopSize, 4, 97) * 0.6f + Noise(u * TopSize, v * TopSize, 24, 98) * 0.4f;
            return Mix(Rgb(0x9C7A4B), Rgb(0xD9B97A), n);
        });
        return c;
    }
}
