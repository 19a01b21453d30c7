/*
 * Builds each wall from a fresh canvas: a Paint call fills the background pixel by pixel, then
 * shapes are laid over it from back to front, and the canvas is handed to the caller. The order of
 * the drawing calls is therefore the depth order, and moving one changes what hides what.
 * Positions go through Px, Py and P and lengths through U, while callbacks given to the canvas
 * work in pixels. The night market's signs come from one table, which NeonSignBox reads too, so
 * the reported boxes and the painted boards agree.
 */
using System.Numerics;
using Tumblestack.Game.Content.Stage;
using static Tumblestack.Window.Render.SurfaceCanvas;

namespace Tumblestack.Window.Render;

/// <summary>
/// The back walls of the five areas, each one picture 1024 pixels square painted in wall units: x to the right and
/// y up in world units, as the stage builder lays out the wall it hangs on.
/// </summary>
internal static class AreaWalls
{
    /// <summary>
    /// Also turns the u and v fractions that Paint hands out into pixels, so noise and stripes are
    /// sized against this same number.
    /// </summary>
    const int WallSize = 1024;

    // The wall picture covers this stretch of the back wall (world units), where the stage builder places it.
    const float WallLeft = StageLayout.WallPictureLeft, WallTop = StageLayout.WallPictureTop, WallSpan = StageLayout.WallPictureSide;

    // ---- Helpers in wall units ----

    static float Px(float x) => (x - WallLeft) / WallSpan * WallSize;
    /// <summary>
    /// The subtraction is turned round because rows grow downwards: WallTop gives row 0, and a
    /// point WallSpan below it gives row 1024.
    /// </summary>
    static float Py(float y) => (WallTop - y) / WallSpan * WallSize;
    /// <summary>
    /// For lengths only, as no origin is taken off. Added to a pixel y, a positive result moves
    /// down, not up.
    /// </summary>
    static float U(float units) => units / WallSpan * WallSize;

    static Vector2 P(float x, float y) => new(Px(x), Py(y));

    /// <summary>
    /// y0 is the lower edge and y1 the upper one. Py flips them, so y1 is passed first to give Rect
    /// its top row before its bottom row.
    /// </summary>
    static void WallRect(SurfaceCanvas c, float x0, float y0, float x1, float y1, Vector3 colour, float alpha = 1f, float radius = 0f)
        => c.Rect(Px(x0), Py(y1), Px(x1), Py(y0), colour, alpha, U(radius));

    /// <summary>A string hung between two points, sagging in the middle: its point at t (0..1).</summary>
    static Vector2 Sag(Vector2 a, Vector2 b, float sag, float t) => Vector2.Lerp(a, b, t) + new Vector2(0, sag * 4f * t * (1 - t));

    /// <summary>A window's frame round the pane (left, bottom, right, top), with a mullion down the middle and a bar across at <paramref name="bar"/>.</summary>
    static void WindowFrame(SurfaceCanvas c, float wl, float wb, float wr, float wt, float bar, float width, Vector3 colour)
    {
        // The bottom and top pieces run the full width including the corners, and the two side
        // pieces fit between them, so the four meet without a gap.
        WallRect(c, wl - width, wb - width, wr + width, wb, colour);
        WallRect(c, wl - width, wt, wr + width, wt + width, colour);
        WallRect(c, wl - width, wb, wl, wt, colour);
        WallRect(c, wr, wb, wr + width, wt, colour);
        // The mullion is centred on x = 0, not between wl and wr, so the pane has to be
        // symmetrical about zero, as -2.2 to 2.2 and -2.5 to 2.5 are.
        WallRect(c, -width / 3f, wb, width / 3f, wt, colour);
        // The bar value is the lower edge of the crossbar: 6.7 with a width of 0.25 fills 6.7 to
        // 6.85.
        WallRect(c, wl, bar, wr, bar + width * 0.6f, colour);
    }

    /// <summary>
    /// The end points and the sag are already pixels. Sag adds to y, so a positive value hangs
    /// down, and at t = 0.5 the factor 4 * 0.5 * 0.5 is 1, the full drop.
    /// </summary>
    static void HangingString(SurfaceCanvas c, Vector2 a, Vector2 b, float sag, Vector3 colour)
    {
        const int steps = 40;
        // Each chord starts at the t where the one before ended, so the curve has no breaks.
        // Without the float casts the division would be whole-number and collapse the string.
        for (int i = 0; i < steps; i++) c.Line(Sag(a, b, sag, i / (float)steps), Sag(a, b, sag, (i + 1) / (float)steps), 2.2f, colour);
    }

    // ---- Kitchen ----

    public static SurfaceCanvas Kitchen()
    {
        var c = new SurfaceCanvas(WallSize, WallSize);
        var paint = Rgb(0xF3E9D8);
        c.Paint((u, v) => Shade(paint, 0.96f + 0.05f * Noise(u * WallSize, v * WallSize, 90, 11)));

        // The tiled backsplash behind the worktop, with a blue band at its top.
        float tileW = 1.0f, tileH = 0.8f, top = 3.2f;
        // Rows start at -7.5 and climb by 0.8, so the last one starts at about 2.9 and is cut off
        // at 3.2 by the Math.Min below.
        for (float y = -7.5f; y < top; y += tileH)
            for (float x = -10f; x < 10f; x += tileW)
            {
                // The shade is keyed on the tile's position in tenths, which differs from tile to
                // tile, so a tile has one even tone and neighbours can vary.
                float k = 0.95f + 0.06f * Hash((int)(x * 10), (int)(y * 10), 2);
                // True just for the row that crosses the top: 2.9 + 0.8 = 3.7 lies between 3.19
                // and 4.0, while the row below ends at 2.9 and stays white.
                bool band = y + tileH > top - 0.01f && y + tileH < top + tileH;
                var tile = band ? Rgb(0x4F86C6) : Shade(Rgb(0xFBFAF6), k);
                // The inset of 0.04 on each side leaves joints 0.08 wide where the wall paint
                // shows through as grout.
                WallRect(c, x + 0.04f, y + 0.04f, x + tileW - 0.04f, Math.Min(y + tileH, top) - 0.04f, tile, 1f, 0.05f);
            }
        WallRect(c, -10f, top, 10f, top + 0.12f, Rgb(0xD8CDB8));

        // The window over the sink: a sky with clouds, a white frame, gingham curtains.
        float wl = -2.2f, wr = 2.2f, wb = 4.6f, wt = 8.9f;
        // The callback gets pixel positions, so the blend is measured between the two pixel rows
        // of the pane: 0 at its top, 1 at its bottom.
        c.Rect(Px(wl), Py(wt), Px(wr), Py(wb), p => Mix(Rgb(0x6FB7E8), Rgb(0xCDEBFA), (p.Y - Py(wt)) / (Py(wb) - Py(wt))));
        foreach (var (x, y, s) in new[] { (-1.0f, 8.0f, 0.8f), (1.1f, 7.0f, 0.7f), (-0.2f, 5.9f, 0.5f) })
        {
            c.Ellipse(Px(x), Py(y), U(0.9f * s), U(0.35f * s), Vector3.One, 0.9f);
            c.Ellipse(Px(x + 0.5f * s), Py(y + 0.2f * s), U(0.6f * s), U(0.35f * s), Vector3.One, 0.9f);
        }
        c.Rect(Px(-1.0f), Py(5.5f), Px(1.0f), Py(4.6f), Rgb(0x7DBF6A), 0.9f, U(0.5f)); // a hill in the garden
        // Drawn after the sky, clouds and hill so that the mullion and crossbar pass in front of
        // the view.
        WindowFrame(c, wl, wb, wr, wt, 6.7f, 0.25f, Rgb(0xFFFFFF));
        WallRect(c, wl - 0.6f, wb - 0.45f, wr + 0.6f, wb - 0.3f, Rgb(0xE7E1D6)); // the sill
        foreach (float side in new[] { -1f, 1f })
        {
            // On the left, side = -1 gives inner -1.6 and outer -3.0, the wrong way round for a
            // rectangle, hence the Min and Max that follow.
            float inner = side * (wr - 0.6f), outer = side * (wr + 0.8f);
            float x0 = Math.Min(inner, outer), x1 = Math.Max(inner, outer);
            c.Rect(Px(x0), Py(wt + 0.3f), Px(x1), Py(wb + 0.6f), p =>
            {
                // Two sets of stripes 0.3 units wide are crossed: where both are even the cloth is
                // red, where one is even it is pink, and elsewhere white.
                bool a = (int)((p.X - Px(x0)) / U(0.3f)) % 2 == 0, b = (int)((p.Y - Py(wt)) / U(0.3f)) % 2 == 0;
                var red = Rgb(0xD83A3A);
                // The cosine runs from 1 at the curtain's left edge to -1 at 0.45 units in, so the
                // shade swings between 1.0 and 0.8 and repeats each 0.9 units.
                var fold = 0.9f + 0.1f * MathF.Cos((p.X - Px(x0)) / U(0.45f) * MathF.PI);
                return Shade(a && b ? red : a || b ? Mix(red, Vector3.One, 0.55f) : Vector3.One, fold);
            }, 1f, U(0.1f));
            WallRect(c, x0 - 0.1f, wt + 0.3f, x1 + 0.1f, wt + 0.5f, Rgb(0x8A5A33)); // the rail
        }

        // Shelves beside the window with jars and a plant.
        foreach (float side in new[] { -1f, 1f })
        {
            // The shelves begin 3.4 units from the centre, clear of the curtain rails, which end
            // at 3.1.
            float x0 = side < 0 ? -6.2f : 3.4f, x1 = side < 0 ? -3.4f : 6.2f;
            WallRect(c, x0, 5.0f, x1, 5.2f, Rgb(0xA8773F));
            WallRect(c, x0 + 0.2f, 4.7f, x0 + 0.35f, 5.0f, Rgb(0x7A5230));
            WallRect(c, x1 - 0.35f, 4.7f, x1 - 0.2f, 5.0f, Rgb(0x7A5230));
            uint[] jars = side < 0 ? [0xE85D4A, 0xF2C14E, 0x6BB36B] : [0x5FA8D3, 0xE89A3C, 0xB06AB3];
            for (int i = 0; i < 3; i++)
            {
                // The third jar would span 5.39 to 5.94, the place taken by the flower pot drawn
                // after the loop.
                if (side > 0 && i == 2) continue; // the plant stands there
                float jx = (side < 0 ? -5.9f : 3.75f) + i * 0.82f, h = 0.7f + 0.14f * i;
                WallRect(c, jx, 5.2f, jx + 0.55f, 5.2f + h, Shade(Rgb(jars[i]), 0.95f), 1f, 0.1f);
                // The label takes the middle 30 percent of the jar's height, so it grows with the
                // jar as h goes from 0.7 to 0.98.
                WallRect(c, jx + 0.05f, 5.2f + h * 0.35f, jx + 0.5f, 5.2f + h * 0.65f, Rgb(0xFFF6E0), 0.9f);
                WallRect(c, jx - 0.04f, 5.2f + h, jx + 0.59f, 5.36f + h, Rgb(0x9C9C9C), 1f, 0.05f);
            }
        }
        WallRect(c, 5.35f, 5.2f, 5.95f, 5.75f, Rgb(0xC0623C), 1f, 0.08f);
        // The leaves come after the pot because the lowest circle reaches down to 5.62, over the
        // pot's rim at 5.75.
        foreach (var (x, y) in new[] { (5.65f, 6.3f), (5.38f, 6.05f), (5.92f, 6.1f), (5.65f, 5.9f) })
            c.Circle(Px(x), Py(y), U(0.28f), Rgb(0x3E8E4A));
        return c;
    }

    // ---- Fairground ----

    public static SurfaceCanvas Fairground()
    {
        var c = new SurfaceCanvas(WallSize, WallSize);
        var red = Rgb(0xC8323C);
        var cream = Rgb(0xF6E7C8);
        float stripe = U(1.1f);
        c.Paint((u, v) =>
        {
            float x = u * WallSize;
            int band = (int)(x / stripe);
            // Half a sine wave across each stripe gives 0.88 at its edges and 1.0 in its middle,
            // which makes the flat stripes look like folds of canvas.
            float fold = 0.88f + 0.12f * MathF.Sin((x % stripe) / stripe * MathF.PI);
            return Shade(band % 2 == 0 ? red : cream, fold * (0.97f + 0.03f * Noise(x, v * WallSize, 40, 21)));
        });

        // The scalloped valance along the top, with a row of bulbs under it.
        WallRect(c, -10f, 9.4f, 10f, 12.5f, Rgb(0xF2B134));
        // The circles are centred on the valance's lower edge, so their lower halves hang out as
        // scallops. A radius of 0.45 at a step of 0.9 makes neighbours just touch.
        for (float x = -10f; x < 10f; x += 0.9f)
        {
            // x gathers rounding error as 0.9 is added again and again. A plain cast could land
            // one too low and repeat a colour, so the index is rounded.
            int i = (int)MathF.Round((x + 10f) / 0.9f);
            c.Circle(Px(x + 0.45f), Py(9.4f), U(0.45f), i % 2 == 0 ? Rgb(0x2D5DA8) : Rgb(0xD62246));
        }
        WallRect(c, -10f, 9.85f, 10f, 10.0f, Rgb(0xA86E12));
        // Starting at -9.55, half a step in from -10, puts each bulb under the middle of a
        // scallop.
        for (float x = -9.55f; x < 10f; x += 0.9f)
        {
            c.Glow(Px(x), Py(8.75f), U(0.55f), Rgb(0xFFE08A), 0.55f);
            c.Circle(Px(x), Py(8.75f), U(0.13f), Rgb(0xFFF4C2));
        }

        // Two strings of bunting.
        uint[] flags = [0xFFD23F, 0x3BCEAC, 0x5E60CE, 0xEE4266, 0x0EAD69, 0xFF8C42];
        // The heights of the ends are in wall units, but the sag goes through U here because Sag
        // works in pixels.
        foreach (var (ya, yb, sag) in new[] { (7.6f, 7.2f, U(0.9f)), (5.4f, 5.8f, U(0.7f)) })
        {
            var a = P(-10f, ya);
            var b = P(10f, yb);
            HangingString(c, a, b, sag, Rgb(0x5A4632));
            for (int i = 0; i < 22; i++)
            {
                // A flag uses the middle 70 percent of its slot, leaving 0.15 free at either end,
                // so neighbouring flags are 0.3 of a slot apart.
                float t0 = (i + 0.15f) / 22f, t1 = (i + 0.85f) / 22f;
                var p0 = Sag(a, b, sag, t0);
                var p1 = Sag(a, b, sag, t1);
                // The tip hangs from the midpoint of the flag's upper edge. Pixel y grows
                // downwards, so the positive offset points it at the floor.
                var tip = (p0 + p1) / 2 + new Vector2(0, U(0.75f));
                c.Polygon(Rgb(flags[i % flags.Length]), 1f, p0, p1, tip);
            }
        }

        // A round sign with a big star in the middle, ringed with bulbs.
        var centre = P(0f, 3.8f);
        c.Circle(centre.X, centre.Y, U(1.55f), Rgb(0x2D2A6E));
        // The smaller gold disc leaves a dark rim from 1.35 to 1.55, and the bulbs below sit at
        // 1.45, in the middle of that rim.
        c.Circle(centre.X, centre.Y, U(1.35f), Rgb(0xF2B134));
        var star = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Even points lie on the outer radius and odd ones on the inner. Starting at minus a
            // quarter turn puts the first tip straight up, and each step is 36 degrees.
            float r = U(i % 2 == 0 ? 1.1f : 0.45f), a = -MathF.PI / 2 + i * MathF.PI / 5;
            star[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        // The star is filled as ten triangles round its centre, so no single polygon has an inward
        // corner. This loop does the half following each tip, the next the half leading to the
        // next tip.
        for (int i = 0; i < 5; i++) c.Polygon(Rgb(0xD62246), 1f, centre, star[2 * i], star[2 * i + 1]);
        // The remainder closes the star: for i = 4 the index 10 wraps to point 0.
        for (int i = 0; i < 5; i++) c.Polygon(Rgb(0xD62246), 1f, centre, star[2 * i + 1], star[(2 * i + 2) % 10]);
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8;
            var bulb = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * U(1.45f);
            c.Circle(bulb.X, bulb.Y, U(0.08f), Rgb(0xFFF4C2));
        }
        return c;
    }

    // ---- Harbour ----

    public static SurfaceCanvas Harbour()
    {
        var c = new SurfaceCanvas(WallSize, WallSize);
        // A pixel row, which the callback compares with its own y. Both blends divide by a
        // distance from it, so it must lie strictly inside the picture.
        float horizon = Py(1.2f);
        c.Paint((u, v) =>
        {
            float y = v * WallSize;
            if (y < horizon) return Mix(Rgb(0x3F8FD2), Rgb(0xD6EEF8), y / horizon);
            float t = (y - horizon) / (WallSize - horizon);
            var sea = Mix(Rgb(0x3D8FB0), Rgb(0x1D5C7E), t);
            // Tripling y squeezes the noise vertically, so the glints come out as flat streaks
            // lying along the water.
            float glint = Noise(u * WallSize, y * 3f, 24, 31);
            // Only noise above 0.82 shows as glint, and it fades in from nothing: 0.9 gives a
            // blend of 0.08 * 3 = 0.24.
            return Mix(sea, Rgb(0xBFE6F2), glint > 0.82f ? (glint - 0.82f) * 3f : 0f);
        });

        // Clouds, far hills, a lighthouse on its rock, a sailing boat, gulls, the swell.
        foreach (var (x, y, s) in new[] { (-4.6f, 9.4f, 1.2f), (2.2f, 10.4f, 1.0f), (5.2f, 7.6f, 0.7f), (-1.4f, 7.2f, 0.6f) })
        {
            c.Ellipse(Px(x), Py(y), U(1.2f * s), U(0.4f * s), Vector3.One, 0.95f);
            c.Ellipse(Px(x + 0.6f * s), Py(y + 0.3f * s), U(0.8f * s), U(0.45f * s), Vector3.One, 0.95f);
            c.Ellipse(Px(x - 0.5f * s), Py(y + 0.15f * s), U(0.6f * s), U(0.3f * s), Vector3.One, 0.95f);
        }
        c.Ellipse(Px(-6.5f), Py(1.2f), U(4.5f), U(1.1f), Rgb(0x6C8EA5));
        c.Ellipse(Px(-2.5f), Py(1.2f), U(3.0f), U(0.6f), Rgb(0x7D9DB2));
        WallRect(c, -10f, -7.5f, 10f, 1.2f, Rgb(0x2F7FA3), 0f);
        c.Rect(Px(-10f), Py(1.2f), Px(10f), Py(1.15f), Rgb(0xE9F6FB), 0.7f);

        c.Ellipse(Px(4.6f), Py(1.4f), U(1.6f), U(0.8f), Rgb(0x5B5F66));
        // The tower narrows by 0.2 on each side over its height of 4.4, about 0.045 per unit, the
        // slope the red bands use.
        c.Polygon(Vector3.One, 1f, P(4.15f, 1.8f), P(5.05f, 1.8f), P(4.85f, 6.2f), P(4.35f, 6.2f));
        // The edges move inwards by 0.045 per unit of height to follow the taper. At y = 4.0 a
        // band runs from about 4.30 to 4.90, which is 0.05 inside the tower on both sides.
        foreach (float y in new[] { 2.6f, 4.0f, 5.4f })
            c.Polygon(Rgb(0xC0392B), 1f, P(4.2f - (y - 1.8f) * -0.045f, y), P(5.0f - (y - 1.8f) * 0.045f, y), P(4.97f - (y - 1.8f) * 0.045f, y + 0.5f), P(4.23f + (y - 1.8f) * 0.045f, y + 0.5f));
        WallRect(c, 4.3f, 6.2f, 4.9f, 6.9f, Rgb(0xFFE9A3));
        c.Glow(Px(4.6f), Py(6.55f), U(1.3f), Rgb(0xFFF3C4), 0.6f);
        // The cap follows the glow so that it stays dark against the light.
        c.Polygon(Rgb(0x2F3E4C), 1f, P(4.15f, 6.9f), P(5.05f, 6.9f), P(4.6f, 7.5f));

        c.Polygon(Rgb(0x8B3A2E), 1f, P(-4.6f, 1.5f), P(-2.4f, 1.5f), P(-2.8f, 0.9f), P(-4.3f, 0.9f));
        WallRect(c, -3.55f, 1.5f, -3.45f, 4.6f, Rgb(0x5B4A3A));
        c.Polygon(Vector3.One, 1f, P(-3.4f, 4.5f), P(-3.4f, 1.7f), P(-2.2f, 1.7f));
        c.Polygon(Rgb(0xF4F1E8), 1f, P(-3.6f, 4.1f), P(-3.6f, 1.7f), P(-4.5f, 1.7f));

        foreach (var (x, y) in new[] { (-1.0f, 9.0f), (-0.2f, 9.5f), (1.3f, 8.6f), (-5.6f, 6.4f) })
        {
            c.Line(P(x - 0.35f, y + 0.15f), P(x, y), 2.5f, Rgb(0x3A4652));
            c.Line(P(x, y), P(x + 0.35f, y + 0.15f), 2.5f, Rgb(0x3A4652));
        }
        for (int i = 0; i < 40; i++)
        {
            // The x and the y of a wave use different second arguments to Hash, so the strokes do
            // not line up along a diagonal.
            float x = -9.5f + Hash(i, 1, 33) * 19f, y = 0.9f - Hash(i, 2, 33) * 8f;
            c.Line(P(x - 0.4f, y), P(x + 0.4f, y + 0.05f), 2f, Rgb(0xCFEFF7), 0.5f);
        }

        // A life ring on a mooring post at the left.
        WallRect(c, -6.4f, -7.5f, -5.6f, 4.2f, Rgb(0x6B5440));
        WallRect(c, -6.5f, 4.0f, -5.5f, 4.3f, Rgb(0x4E3C2C), 1f, 0.1f);
        var ring = P(-6.0f, 2.6f);
        // The first function is negative within 0.2 of a circle of radius 0.62, giving a band from
        // 0.42 to 0.82, which fits in the 0.9 box. In the colour function Abs mirrors the lower
        // half on the upper: each half turns red, white, red, white in steps of 45 degrees, so a
        // red quarter forms at the right and a white one at the left.
        c.Shape(ring - new Vector2(U(0.9f)), ring + new Vector2(U(0.9f)),
            p => MathF.Abs(Vector2.Distance(p, ring) - U(0.62f)) - U(0.2f),
            p => MathF.Abs(MathF.Atan2(p.Y - ring.Y, p.X - ring.X)) % (MathF.PI / 2) < MathF.PI / 4 ? Rgb(0xE23A2E) : Vector3.One);
        return c;
    }

    // ---- Winter lodge ----

    public static SurfaceCanvas WinterLodge()
    {
        var c = new SurfaceCanvas(WallSize, WallSize);
        float log = U(0.85f);
        var wood = Rgb(0x8A5A3C);
        c.Paint((u, v) =>
        {
            float y = v * WallSize, x = u * WallSize;
            float t = (y % log) / log;
            float round = MathF.Sin(t * MathF.PI);
            // Shrinking x and stretching y draws the noise out along the log, and adding the log's
            // number to the seed gives each log its own grain.
            float grain = 0.93f + 0.07f * Noise(x * 0.25f, y * 3f, 18, 41 + (int)(y / log));
            // The square root widens the lit part of the log: at t = 0.1 the sine is 0.31 but its
            // root 0.56, so the shade is already about 0.83 before the grain.
            var col = Shade(wood, (0.55f + 0.5f * MathF.Sqrt(round)) * grain);
            return t < 0.04f || t > 0.96f ? Rgb(0x2E1C12) : col;
        });
        // Knots in the logs.
        for (int i = 0; i < 30; i++)
        {
            // Floor makes the height move in whole steps of 0.85, one log, and 0.42 adds about
            // half a log.
            float x = -9f + Hash(i, 5, 42) * 18f, y = -7f + MathF.Floor(Hash(i, 6, 42) * 23f) * 0.85f + 0.42f;
            c.Ellipse(Px(x), Py(y), U(0.16f), U(0.1f), Rgb(0x4A2E1C), 0.8f);
        }

        // The window: a snowy night with pines.
        float wl = -2.5f, wr = 2.5f, wb = 4.8f, wt = 9.9f;
        c.Rect(Px(wl), Py(wt), Px(wr), Py(wb), p => Mix(Rgb(0x1B2A4E), Rgb(0x5D7BA8), (p.Y - Py(wt)) / (Py(wb) - Py(wt))));
        c.Circle(Px(1.5f), Py(9.0f), U(0.4f), Rgb(0xF4F1DE));
        foreach (var (x, h) in new[] { (-1.8f, 2.6f), (-0.6f, 3.4f), (0.7f, 2.2f), (1.8f, 3.0f) })
            for (int k = 0; k < 3; k++)
            {
                // Each tier starts a quarter of the tree's height above the last and is narrower.
                // For h = 3.4 the half width goes 0.91, 0.68, 0.45. A tier is 0.45 h tall, so it
                // overlaps the next by 0.2 h.
                float baseY = wb + 0.4f + k * h * 0.25f, half = (0.8f - k * 0.2f) * h / 3f;
                c.Polygon(Rgb(0x1F4D33), 1f, P(x - half, baseY), P(x + half, baseY), P(x, baseY + h * 0.45f));
                c.Polygon(Rgb(0xF2F6FA), 0.9f, P(x - half * 0.35f, baseY + h * 0.3f), P(x + half * 0.35f, baseY + h * 0.3f), P(x, baseY + h * 0.45f));
            }
        // The snow reaches 0.45 above the pane's bottom and the pines start at 0.4, so this later
        // rectangle buries their feet.
        c.Rect(Px(wl), Py(wb + 0.45f), Px(wr), Py(wb), Rgb(0xEEF3F8));
        // A Hash of 0 puts a flake 0.1 in from the left edge and a Hash of 1 puts it 0.1 in from
        // the right.
        for (int i = 0; i < 50; i++)
            c.Circle(Px(wl + 0.1f + Hash(i, 7, 43) * (wr - wl - 0.2f)), Py(wb + 0.5f + Hash(i, 8, 43) * (wt - wb - 0.6f)), U(0.04f + 0.03f * Hash(i, 9, 43)), Vector3.One, 0.9f);
        // The frame has to follow the pines: the rightmost one reaches x = 2.6, past the pane's
        // edge at 2.5, and the frame covers the overhang.
        WindowFrame(c, wl, wb, wr, wt, 7.3f, 0.3f, Rgb(0x4A2E1C));
        WallRect(c, wl - 0.5f, wb - 0.5f, wr + 0.5f, wb - 0.3f, Rgb(0xF4F7FA), 1f, 0.08f); // snow on the sill

        // A wreath at the left, crossed skis at the right.
        var wreath = P(-5.0f, 7.2f);
        // Eighteen steps of 20 degrees place the leaves about 0.26 apart, less than their radius
        // of 0.3, so they merge into a closed ring.
        for (int i = 0; i < 18; i++)
        {
            float a = i * MathF.PI / 9;
            var leaf = wreath + new Vector2(MathF.Cos(a), MathF.Sin(a)) * U(0.75f);
            c.Circle(leaf.X, leaf.Y, U(0.3f), i % 2 == 0 ? Rgb(0x2F6B3B) : Rgb(0x3E8A4C));
        }
        foreach (var a in new[] { 0.5f, 2.1f, 3.9f, 5.2f }) c.Circle(wreath.X + MathF.Cos(a) * U(0.7f), wreath.Y + MathF.Sin(a) * U(0.7f), U(0.1f), Rgb(0xC0202A));
        c.Polygon(Rgb(0xC0202A), 1f, wreath + new Vector2(0, U(0.75f)), wreath + new Vector2(-U(0.45f), U(1.1f)), wreath + new Vector2(-U(0.45f), U(0.5f)));
        c.Polygon(Rgb(0xC0202A), 1f, wreath + new Vector2(0, U(0.75f)), wreath + new Vector2(U(0.45f), U(1.1f)), wreath + new Vector2(U(0.45f), U(0.5f)));
        // The two skis mirror each other about x = 4.9 and cross halfway up; the second one drawn
        // lies on top.
        foreach (float lean in new[] { -1f, 1f })
        {
            var foot = P(4.9f - lean * 0.9f, 4.3f);
            var head = P(4.9f + lean * 0.9f, 9.6f);
            // Swapping the direction's parts and negating one gives a vector at right angles to
            // the ski. Normalised and scaled, it is half the ski's width, and the round tip uses
            // the same 0.13.
            var across = Vector2.Normalize(new Vector2(head.Y - foot.Y, foot.X - head.X)) * U(0.13f);
            c.Polygon(lean < 0 ? Rgb(0xC0392B) : Rgb(0x2E6DB4), 1f, foot - across, foot + across, head + across, head - across);
            c.Circle(head.X, head.Y, U(0.13f), lean < 0 ? Rgb(0xC0392B) : Rgb(0x2E6DB4));
        }

        // The fire's warm light from the lower left.
        c.Glow(Px(-7.5f), Py(-1.0f), U(6f), Rgb(0xFF9A3C), 0.35f);
        return c;
    }

    // ---- Night market ----

    public static SurfaceCanvas NightMarket()
    {
        var c = new SurfaceCanvas(WallSize, WallSize);
        c.Paint((u, v) =>
        {
            var sky = Mix(Rgb(0x0B1030), Rgb(0x4A2A6A), v * 1.35f - 0.1f);
            // Dividing by 3 before the cast gives a block of 3 by 3 pixels one shared value, so a
            // star is a small square rather than a single pixel.
            float star = Hash((int)(u * WallSize / 3), (int)(v * WallSize / 3), 61);
            return star > 0.996f && v < 0.55f ? Vector3.One : sky;
        });
        c.Circle(Px(3.9f), Py(8.9f), U(0.7f), Rgb(0xFFF1C9));
        c.Glow(Px(3.9f), Py(8.9f), U(2.0f), Rgb(0xFFF1C9), 0.25f);

        // Roofs of the stalls against the sky.
        var roof = Rgb(0x141433);
        for (int i = 0; i < 7; i++)
        {
            float x = -9.5f + i * 3.1f, h = 3.2f + 0.9f * Hash(i, 3, 62);
            WallRect(c, x, -7.5f, x + 2.8f, h, roof);
            // The eaves stick out 0.3 beyond both walls and the ridge is over the middle, at 1.4
            // of a width of 2.8.
            c.Polygon(roof, 1f, P(x - 0.3f, h), P(x + 3.1f, h), P(x + 1.4f, h + 1.0f));
            for (int w = 0; w < 2; w++)
                WallRect(c, x + 0.4f + w * 1.2f, h - 1.2f, x + 0.9f + w * 1.2f, h - 0.6f, Rgb(0xFFC857), 0.85f);
        }

        // Striped awnings over the stalls, behind the table.
        for (float x = -10f; x < 10f; x += 0.8f)
        {
            // Rounded for the same reason as the fairground's scallops: the repeated additions
            // drift, and a truncated index could break the alternation of colours.
            int i = (int)MathF.Round((x + 10f) / 0.8f);
            WallRect(c, x, 1.6f, x + 0.8f, 2.6f, i % 2 == 0 ? Rgb(0xE0314B) : Rgb(0xF7EDE2));
            c.Circle(Px(x + 0.4f), Py(1.6f), U(0.4f), i % 2 == 0 ? Rgb(0xE0314B) : Rgb(0xF7EDE2));
        }

        // Strings of paper lanterns.
        uint[] lanterns = [0xE63946, 0xFF9F1C, 0xE63946, 0xFFD166];
        foreach (var (ya, yb, sag, count) in new[] { (8.8f, 8.4f, U(1.2f), 9), (7.0f, 7.4f, U(0.9f), 8) })
        {
            var a = P(-10f, ya);
            var b = P(10f, yb);
            HangingString(c, a, b, sag, Rgb(0x2A2A3A));
            for (int i = 0; i < count; i++)
            {
                // The half step centres each lantern in its share of the string. The drop of 0.45
                // just exceeds the body's half height of 0.44, so it hangs right under the string.
                var at = Sag(a, b, sag, (i + 0.5f) / count) + new Vector2(0, U(0.45f));
                var col = Rgb(lanterns[i % lanterns.Length]);
                c.Glow(at.X, at.Y, U(1.1f), col, 0.35f);
                c.Ellipse(at.X, at.Y, U(0.36f), U(0.44f), col);
                c.Ellipse(at.X, at.Y, U(0.2f), U(0.44f), Mix(col, Vector3.One, 0.35f), 0.6f);
                c.Rect(at.X - U(0.2f), at.Y - U(0.5f), at.X + U(0.2f), at.Y - U(0.4f), Rgb(0xD4A017));
                c.Rect(at.X - U(0.2f), at.Y + U(0.4f), at.X + U(0.2f), at.Y + U(0.5f), Rgb(0xD4A017));
            }
        }
        // Neon signs on either side, in front of the lanterns so nothing hides their words: "OPEN" in pink tubes,
        // and in cyan a ball flying at a can.
        foreach (var (x, y, w, h, hex) in NeonSigns)
        {
            var min = P(x, y + h);
            var max = P(x + w, y);
            var centre = (min + max) / 2;
            var half = (max - min) / 2;
            var tube = Rgb(hex);
            c.Glow(centre.X, centre.Y, half.X * 1.6f, tube, 0.3f);
            // The dark board the tubes are mounted on.
            c.Rect(min.X, min.Y, max.X, max.Y, Rgb(0x0E0A24), 0.9f, U(0.3f));
            // The distance is zero along a rounded rectangle's edge, and Abs turns that edge into
            // a tube 0.12 thick. Half of it lies outside the board, so the box is grown by 8
            // pixels.
            c.Shape(min - new Vector2(8), max + new Vector2(8), p =>
            {
                // Shifting by the corner radius makes the next line measure from the inner corner.
                // In the middle of the right edge q.X is 0.3 and q.Y negative, so d = 0.3 - 0.3 =
                // 0.
                var q = Vector2.Abs(p - centre) - half + new Vector2(U(0.3f));
                float d = Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - U(0.3f);
                return MathF.Abs(d) - U(0.06f);
            }, _ => Mix(tube, Vector3.One, 0.5f));

            // Inside the frame, in wall units: x0..x1 across, y0..y1 up.
            float x0 = x + 0.32f, x1 = x + w - 0.32f, y0 = y + 0.27f, y1 = y + h - 0.27f;
            // The colour decides which picture a sign gets. Changing the pink in NeonSigns without
            // changing it here would replace the word with the ball and can.
            if (hex == 0xFF2E88u)
            {
                // Four letters share the width left by three gaps: a sign 2.8 wide has 2.16
                // inside, so each letter is (2.16 - 0.39) / 4, about 0.44.
                float gap = 0.13f, lw = (x1 - x0 - 3 * gap) / 4;
                for (int i = 0; i < 4; i++)
                {
                    float lx = x0 + i * (lw + gap);
                    foreach (var stroke in NeonLetters[i])
                        NeonTube(c, stroke.Select(q => P(lx + q.X * lw, y0 + q.Y * (y1 - y0))).ToArray(), tube);
                }
            }
            else
            {
                float mid = (y0 + y1) / 2, r = (y1 - y0) * 0.32f;
                // The ball with its speed lines, then the can it flies at, banded across the middle.
                var ball = new Vector2[17];
                // The seventeenth point falls on the first again, since NeonTube joins
                // neighbouring points and does not close a loop itself.
                for (int k = 0; k <= 16; k++) ball[k] = P(x0 + 0.55f + r * MathF.Cos(k * MathF.Tau / 16), mid + r * MathF.Sin(k * MathF.Tau / 16));
                NeonTube(c, ball, tube);
                // The outer two lines run 0.08 further right than the middle one, following the
                // curve of the ball.
                for (int k = -1; k <= 1; k++)
                    NeonTube(c, [P(x0 + 0.02f, mid + k * r * 0.55f), P(x0 + 0.55f - r - 0.1f + MathF.Abs(k) * 0.08f, mid + k * r * 0.55f)], tube);
                // A can standing upright: narrower than tall, its rims near the ends, a band round the middle.
                float cx0 = x1 - 0.5f, cx1 = x1 - 0.14f, cb = y0 - 0.04f, ct = y1 + 0.04f, e = 0.06f;
                // Eight points with the corners cut by 0.06, then the first point again to close
                // the outline.
                NeonTube(c, [P(cx0 + e, cb), P(cx0, cb + e), P(cx0, ct - e), P(cx0 + e, ct), P(cx1 - e, ct), P(cx1, ct - e), P(cx1, cb + e), P(cx1 - e, cb), P(cx0 + e, cb)], tube);
                NeonTube(c, [P(cx0, ct - 0.14f), P(cx1, ct - 0.14f)], tube);
                NeonTube(c, [P(cx0 + 0.08f, mid + 0.06f), P(cx1 - 0.08f, mid - 0.06f)], tube);
            }
        }
        return c;
    }

    /// <summary>The night market's two neon signs on its wall: left edge, bottom, width and height in wall units, colour.</summary>
    static readonly (float X, float Y, float W, float H, uint Hex)[] NeonSigns = [(-5.7f, 5.4f, 2.8f, 1.2f, 0xFF2E88u), (3.0f, 4.9f, 2.5f, 1.1f, 0x00E5FFu)];

    /// <summary>Where sign <paramref name="index"/> lies in the wall picture, in its pixels (row 0 at the top).</summary>
    public static (Vector2 Min, Vector2 Max) NeonSignBox(int index)
    {
        // Built from the same corners as the board in NightMarket, so the box follows any edit to
        // the table. The halo and half the frame tube reach beyond it. An index outside the table
        // throws.
        var (x, y, w, h, _) = NeonSigns[index];
        return (P(x, y + h), P(x + w, y));
    }

    /// <summary>The strokes of "O", "P", "E" and "N" in a box of 1 × 1 (x across, y up), as bent neon tubes.</summary>
    static readonly Vector2[][][] NeonLetters =
    [
        [Enumerable.Range(0, 21).Select(k => new Vector2(0.5f + 0.5f * MathF.Cos(k * MathF.Tau / 20), 0.5f + 0.5f * MathF.Sin(k * MathF.Tau / 20))).ToArray()],
        [[new(0, 0), new(0, 1), new(0.55f, 1), new(0.85f, 0.93f), new(1, 0.77f), new(0.85f, 0.6f), new(0.55f, 0.53f), new(0, 0.53f)]],
        [[new(1, 1), new(0, 1), new(0, 0), new(1, 0)], [new(0, 0.5f), new(0.75f, 0.5f)]],
        [[new(0, 0), new(0, 1), new(1, 0), new(1, 1)]],
    ];

    /// <summary>A lit neon tube along the points: a coloured halo with a near-white core.</summary>
    static void NeonTube(SurfaceCanvas c, Vector2[] points, Vector3 colour)
    {
        // The halos are finished before any core is drawn; in a single loop the halo of one
        // segment would tint the core of the segment before it at their joint. Fewer than two
        // points draw nothing.
        for (int i = 0; i + 1 < points.Length; i++) c.Line(points[i], points[i + 1], U(0.17f), colour, 0.55f);
        for (int i = 0; i + 1 < points.Length; i++) c.Line(points[i], points[i + 1], U(0.07f), Mix(colour, Vector3.One, 0.6f));
    }
}
