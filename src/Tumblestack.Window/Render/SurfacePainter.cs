using System.Numerics;
using Tumblestack.Window.Sprites;
using static Tumblestack.Window.Sprites.Pixmap;

namespace Tumblestack.Window.Render;

/// <summary>
/// Paints the stage's surface patterns and can labels by name. A pattern's pixels either shade the
/// material's colour (alpha 0: the colour times the grey) or show a colour of their own (alpha 1: the
/// view through a window, the jars on a shelf), so one pattern serves a wall or a table of any colour.
/// A label is a decal: where it is clear the can's band shows its accent colour.
/// </summary>
internal static class SurfacePainter
{
    /// <summary>How a painted surface is laid on its mesh.</summary>
    public enum Placement
    {
        /// <summary>A decal over the mesh's own texture coordinates (labels round a can's band).</summary>
        Decal,
        /// <summary>A pattern repeated every <see cref="Surface.TileSize"/> world units across each face.</summary>
        Tiled,
        /// <summary>One picture over each face, shading the colour (a room's back wall).</summary>
        Picture,
    }

    public readonly record struct Surface(Pixmap Pixels, Placement Placement, float TileSize);

    /// <summary>The can labels we paint ("label/NAME").</summary>
    static readonly string[] Brands = ["fizzo", "bolt", "polar", "sunny", "zest"];

    /// <summary>The surface of that name, or null when we have no picture for it.</summary>
    public static Surface? Paint(string name) => Describe(name) is { } d && Pixels(name) is { } pixels ? new(pixels, d.Placement, d.TileSize) : null;

    /// <summary>How the surface of that name is laid, without painting it; null when we have no picture for it.</summary>
    public static (Placement Placement, float TileSize)? Describe(string name) => name switch
    {
        "wood" => (Placement.Tiled, 2.4f),
        "metal" => (Placement.Tiled, 1.2f),
        "rubber" => (Placement.Tiled, 0.6f),
        "floorboards" => (Placement.Tiled, 5f),
        "wall_panels" => (Placement.Picture, 0),
        _ when name.StartsWith("label/", StringComparison.Ordinal) && Brands.Contains(name[6..]) => (Placement.Decal, 0),
        _ => null,
    };

    /// <summary>The picture of a surface <see cref="Describe"/> knows.</summary>
    public static Pixmap? Pixels(string name) => name switch
    {
        "wood" => Wood(),
        "metal" => Metal(),
        "rubber" => Rubber(),
        "floorboards" => Floorboards(),
        "wall_panels" => WallPanels(),
        _ when name.StartsWith("label/", StringComparison.Ordinal) => Label(name[6..]),
        _ => null,
    };

    // ---- value noise, for grain and brushing ----

    static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>Smooth noise that repeats every <paramref name="period"/> cells in x and y.</summary>
    static float Noise(float x, float y, int period)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        int Wrap(int v) => ((v % period) + period) % period;
        float a = Hash(Wrap(x0), Wrap(y0)), b = Hash(Wrap(x0 + 1), Wrap(y0));
        float c = Hash(Wrap(x0), Wrap(y0 + 1)), d = Hash(Wrap(x0 + 1), Wrap(y0 + 1));
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    static void Shade(Pixmap pm, int x, int y, float grey)
    {
        int o = (y * pm.Width + x) * 4;
        byte g = (byte)Math.Clamp(grey * 255f + 0.5f, 0, 255);
        pm.Pixels[o] = g; pm.Pixels[o + 1] = g; pm.Pixels[o + 2] = g; pm.Pixels[o + 3] = 0;
    }

    /// <summary>Multiplies the grey already at (x, y): shadows and lines on a shaded pattern.</summary>
    static void Darken(Pixmap pm, int x, int y, float by)
    {
        if (x < 0 || y < 0 || x >= pm.Width || y >= pm.Height) return;
        int o = (y * pm.Width + x) * 4;
        for (int i = 0; i < 3; i++) pm.Pixels[o + i] = (byte)(pm.Pixels[o + i] * by);
    }

    // ---- surfaces ----

    /// <summary>Four planks with a grain along them and dark seams between.</summary>
    static Pixmap Wood()
    {
        const int size = 512, planks = 4;
        var pm = new Pixmap(size, size);
        for (int y = 0; y < size; y++)
        {
            int plank = y * planks / size;
            float across = (y % (size / planks)) / (float)(size / planks);
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size * 4, v = y / (float)size * 32;
                float warp = Noise(u * 2 + plank * 7, v * 0.25f, 32) * 3f;
                float rings = MathF.Sin((v + warp + plank * 1.7f) * 2.2f) * 0.5f + 0.5f;
                float fine = Noise(x / 3f, y / 40f + plank * 11, size / 3);
                float grey = 0.80f + 0.12f * rings * rings + 0.08f * fine - 0.05f * plank % 2;
                // Rounded plank edges: a little darker towards each seam.
                float edge = MathF.Min(across, 1 - across);
                if (edge < 0.06f) grey *= 0.72f + 0.28f * edge / 0.06f;
                Shade(pm, x, y, grey);
            }
        }
        return pm;
    }

    /// <summary>Brushed metal: fine streaks along x.</summary>
    static Pixmap Metal()
    {
        const int size = 256;
        var pm = new Pixmap(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float streak = Noise(x / 64f, y * 1.3f, 4) * 0.6f + Noise(x / 16f, y * 0.7f + 50, 16) * 0.4f;
                Shade(pm, x, y, 0.86f + 0.14f * streak);
            }
        // Rivets at the corners of each tile, with a highlight and a shadow.
        foreach (var c in new[] { new Vector2(24, 24), new Vector2(232, 24), new Vector2(24, 232), new Vector2(232, 232) })
            for (int y = -10; y <= 10; y++)
                for (int x = -10; x <= 10; x++)
                {
                    float d = MathF.Sqrt(x * x + y * y);
                    if (d > 9) continue;
                    float light = 0.9f - 0.35f * (x + y) / 18f;
                    Shade(pm, (int)c.X + x, (int)c.Y + y, Math.Clamp(light * (d > 7 ? 0.7f : 1f), 0, 1));
                }
        return pm;
    }

    /// <summary>Matt rubber with a moulded grip of small raised diamonds.</summary>
    static Pixmap Rubber()
    {
        const int size = 256, cell = 32;
        var pm = new Pixmap(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float cx = (x % cell) - cell / 2f, cy = (y % cell) - cell / 2f;
                float diamond = MathF.Abs(cx) + MathF.Abs(cy);
                float grey = 0.78f + 0.06f * Noise(x / 4f, y / 4f, size / 4);
                if (diamond < 9) grey += 0.10f - 0.12f * (cx + cy) / 9f * 0.5f;
                else if (diamond < 11) grey *= 0.82f;
                Shade(pm, x, y, Math.Clamp(grey, 0, 1));
            }
        return pm;
    }

    /// <summary>Floorboards: planks with end joints staggered from row to row.</summary>
    static Pixmap Floorboards()
    {
        const int size = 512, rows = 6;
        var pm = new Pixmap(size, size);
        int rowHeight = size / rows;
        for (int y = 0; y < size; y++)
        {
            int row = y / rowHeight;
            float across = (y % rowHeight) / (float)rowHeight;
            int joint = (int)(Hash(row, 3) * size);
            for (int x = 0; x < size; x++)
            {
                float grain = Noise(x / 48f + row * 5, y / 3f, 64);
                float grey = 0.78f + 0.14f * grain + 0.06f * Hash(row, ((x - joint + size) % size) / (size / 2));
                float edge = MathF.Min(across, 1 - across);
                if (edge < 0.05f) grey *= 0.65f + 0.35f * edge / 0.05f;
                int dx = Math.Abs((x - joint + size) % (size / 2) - 0);
                if (dx < 3) grey *= 0.7f;
                Shade(pm, x, y, grey);
            }
        }
        return pm;
    }

    /// <summary>
    /// A room's back wall over a 30 × 30 unit face: striped paper above a chair rail, raised panels below it,
    /// a window with a deep frame and a view out, and a shelf with jars that cast their shadows on the wall.
    /// </summary>
    static Pixmap WallPanels()
    {
        const int size = 1024;
        const float unit = size / 30f; // pixels per world unit; the face's top edge is 15 units above its centre
        var pm = new Pixmap(size, size);
        int Px(float x) => (int)((x + 15) * unit);
        int Py(float y) => (int)((15 - y) * unit);
        // The face is centred 4 units up: these are heights above the floor line of the room.
        const float centre = 4f;
        int rail = Py(1.2f - centre), floorLine = Py(-9.2f - centre);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float grey;
                if (y < rail)
                {
                    // Paper: soft vertical stripes and a little mottling.
                    float stripe = (x / 22) % 2 == 0 ? 1f : 0.955f;
                    grey = stripe * (0.97f + 0.03f * Noise(x / 20f, y / 20f, size / 20));
                }
                else grey = 0.86f + 0.02f * Noise(x / 30f, y / 30f, size / 30);
                Shade(pm, x, y, grey);
            }
        // The chair rail: a moulding with a lit top and a shadow beneath.
        for (int y = rail - 8; y < rail + 10; y++)
            for (int x = 0; x < size; x++)
            {
                float t = (y - rail + 8) / 18f;
                Shade(pm, x, y, t < 0.25f ? 1f : t < 0.8f ? 0.9f - 0.1f * t : 0.66f);
            }
        // Raised panels under the rail.
        float panelWidth = 3.2f;
        for (float left = -15 + 0.4f; left < 15; left += panelWidth + 0.4f)
            Bevel(pm, Px(left), rail + 22, Px(left + panelWidth), floorLine - 30, 6);
        // The skirting board.
        for (int y = floorLine - 22; y < Math.Min(size, floorLine + 40); y++)
            for (int x = 0; x < size; x++)
                Shade(pm, x, y, y < floorLine - 18 ? 0.98f : 0.8f);
        Window(pm, Px(-5.6f), Py(10.2f - centre), Px(-1.2f), Py(4.2f - centre));
        Shelf(pm, Px(1.6f), Px(6.4f), Py(6.2f - centre));
        return pm;
    }

    /// <summary>A raised panel: a lit top and left bevel, a shaded bottom and right one.</summary>
    static void Bevel(Pixmap pm, int x0, int y0, int x1, int y1, int width)
    {
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int dl = x - x0, dr = x1 - 1 - x, dt = y - y0, db = y1 - 1 - y;
                int d = Math.Min(Math.Min(dl, dr), Math.Min(dt, db));
                if (d >= width) continue;
                bool lit = d == dl || d == dt;
                Darken(pm, x, y, lit ? 1.12f : 0.78f);
            }
    }

    static void Own(Pixmap pm, int x, int y, Vector3 c)
    {
        if (x < 0 || y < 0 || x >= pm.Width || y >= pm.Height) return;
        int o = (y * pm.Width + x) * 4;
        pm.Pixels[o] = (byte)Math.Clamp(c.X * 255f, 0, 255);
        pm.Pixels[o + 1] = (byte)Math.Clamp(c.Y * 255f, 0, 255);
        pm.Pixels[o + 2] = (byte)Math.Clamp(c.Z * 255f, 0, 255);
        pm.Pixels[o + 3] = 255;
    }

    /// <summary>A window: a sky with clouds and hills behind the glass, a deep frame shading its top and left, a sill.</summary>
    static void Window(Pixmap pm, int x0, int y0, int x1, int y1)
    {
        const int frame = 10, recess = 12;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float u = (x - x0) / (float)(x1 - x0), v = (y - y0) / (float)(y1 - y0);
                var sky = Vector3.Lerp(new Vector3(0.42f, 0.66f, 0.92f), new Vector3(0.80f, 0.90f, 0.98f), v);
                float cloud = Noise(u * 6, v * 3, 64) * 0.7f + Noise(u * 14, v * 7, 64) * 0.3f;
                if (cloud > 0.58f) sky = Vector3.Lerp(sky, Vector3.One, MathF.Min(1, (cloud - 0.58f) * 5));
                float hill = 0.78f - 0.07f * MathF.Sin(u * 5.5f + 1) - 0.04f * MathF.Sin(u * 13);
                if (v > hill) sky = Vector3.Lerp(new Vector3(0.45f, 0.66f, 0.38f), new Vector3(0.30f, 0.50f, 0.28f), (v - hill) * 4);
                // The recess: the frame's depth shades the view at the top and the left.
                int dt = y - y0 - frame, dl = x - x0 - frame;
                if (dt >= 0 && dt < recess || dl >= 0 && dl < recess) sky *= 0.78f;
                Own(pm, x, y, sky);
            }
        // The frame and its cross bars, in the wall's paint, with a fine dark outline.
        int mx = (x0 + x1) / 2, my = (y0 + y1) / 2;
        for (int y = y0 - 4; y < y1 + 4; y++)
            for (int x = x0 - 4; x < x1 + 4; x++)
            {
                bool outer = x < x0 + frame || x >= x1 - frame || y < y0 + frame || y >= y1 - frame;
                bool bar = Math.Abs(x - mx) < 4 || Math.Abs(y - my) < 4;
                bool outline = x < x0 || x >= x1 || y < y0 || y >= y1;
                if (outline) Shade(pm, x, y, 0.62f);
                else if (outer || bar) Shade(pm, x, y, 1f);
            }
        // The sill, lit on top, with its shadow under it.
        for (int y = y1 + 4; y < y1 + 30; y++)
            for (int x = x0 - 18; x < x1 + 18; x++)
                Shade(pm, x, y, y < y1 + 12 ? 1f : y < y1 + 18 ? 0.84f : 0.7f + 0.25f * (y - y1 - 18) / 12f);
    }

    /// <summary>A shelf on brackets with a few jars and a book, each casting a soft shadow on the wall.</summary>
    static void Shelf(Pixmap pm, int x0, int x1, int top)
    {
        var items = new (int Offset, int Width, int Height, Vector3 Colour, bool Round)[]
        {
            (14, 34, 58, new(0.80f, 0.32f, 0.26f), true),
            (56, 28, 44, new(0.95f, 0.78f, 0.30f), true),
            (92, 16, 70, new(0.22f, 0.42f, 0.62f), false),
            (110, 14, 64, new(0.35f, 0.58f, 0.40f), false),
            (132, 30, 50, new(0.90f, 0.90f, 0.86f), true),
        };
        // Shadows first, down and to the right (the light comes from the room's upper left).
        foreach (var it in items)
            for (int y = top - it.Height + 8; y < top; y++)
                for (int x = x0 + it.Offset + 8; x < x0 + it.Offset + it.Width + 8; x++) Darken(pm, x, y, 0.86f);
        for (int y = top + 10; y < top + 30; y++)
            for (int x = x0 + 4; x < x1 + 4; x++) Darken(pm, x, y, 0.74f + 0.26f * (y - top - 10) / 20f);
        foreach (var it in items)
            for (int y = top - it.Height; y < top; y++)
                for (int x = x0 + it.Offset; x < x0 + it.Offset + it.Width; x++)
                {
                    float across = (x - x0 - it.Offset) / (float)it.Width;
                    float shade = 0.75f + 0.35f * MathF.Sin(across * MathF.PI) - (across > 0.7f ? 0.1f : 0);
                    var c = it.Colour * shade;
                    // Jars have a lid; books a band.
                    int fromTop = y - (top - it.Height);
                    if (it.Round && fromTop < 8) c = new Vector3(0.75f, 0.72f, 0.68f) * shade;
                    if (!it.Round && Math.Abs(fromTop - it.Height / 3) < 3) c = new Vector3(0.92f, 0.85f, 0.55f) * shade;
                    Own(pm, x, y, c);
                }
        // The board itself, and two brackets.
        for (int y = top; y < top + 10; y++)
            for (int x = x0 - 6; x < x1 + 6; x++) Shade(pm, x, y, y < top + 3 ? 1f : 0.82f);
        foreach (int bx in new[] { x0 + 20, x1 - 24 })
            for (int y = top + 10; y < top + 34; y++)
                for (int x = bx; x < bx + 6 + (top + 34 - y) / 3; x++) Shade(pm, x, y, 0.74f);
    }

    // ---- labels ----

    /// <summary>A brand's label: stripes, its logo and its number, round the whole band; the front faces the player.</summary>
    static Pixmap? Label(string brand)
    {
        const int w = SpritePainter.DecalWidth, h = SpritePainter.DecalHeight;
        var pm = new Pixmap(w, h);
        var front = new Vector2(w / 2f, h / 2f);
        var back = new Vector2(0, h / 2f);
        switch (brand)
        {
            case "fizzo":
                {
                    var red = Rgb(0xD7263D);
                    pm.Fill(p => MathF.Abs(p.Y - 28 - 10 * MathF.Sin(p.X / w * MathF.Tau * 6)) - 9, red);
                    pm.Fill(p => MathF.Abs(p.Y - (h - 28) - 10 * MathF.Sin(p.X / w * MathF.Tau * 6 + 2)) - 9, red);
                    foreach (var (o, r) in new[] { (new Vector2(-40, 10), 30f), (new Vector2(30, -18), 20f), (new Vector2(42, 30), 13f), (new Vector2(-4, -40), 10f) })
                        pm.Fill(Ring(front + o, r, 7), Rgb(0x1B5E9B));
                    Number(pm, back + new Vector2(190, 0), "7", Rgb(0xD7263D));
                    Number(pm, back + new Vector2(w - 190, 0), "7", Rgb(0xD7263D));
                    break;
                }
            case "bolt":
                {
                    var navy = Rgb(0x1D2A4D);
                    pm.Fill(p => p.Y > 40 && p.Y < h - 40 ? -1 : 1, navy);
                    pm.Fill(p => p.Y > 40 && p.Y < h - 40 ? (MathF.Abs(((p.X + p.Y) % 64) - 32) - 10) : 1, Rgb(0x2C3E6B));
                    pm.Fill(Polygon(front + new Vector2(14, -78), front + new Vector2(-34, 8), front + new Vector2(-2, 8), front + new Vector2(-18, 78), front + new Vector2(36, -14), front + new Vector2(4, -14)), Rgb(0xFFCC12));
                    Number(pm, back + new Vector2(190, 0), "9", Rgb(0xFFCC12));
                    Number(pm, back + new Vector2(w - 190, 0), "9", Rgb(0xFFCC12));
                    break;
                }
            case "polar":
                {
                    var ice = Rgb(0x8FD3F4);
                    pm.Fill(p => MathF.Min(MathF.Abs(p.Y - 34), MathF.Abs(p.Y - (h - 34))) - 8, ice);
                    pm.Fill(p => MathF.Min(MathF.Abs(p.Y - 56), MathF.Abs(p.Y - (h - 56))) - 3, Rgb(0x2A6F97));
                    for (int i = 0; i < 6; i++)
                    {
                        float a = i * MathF.PI / 3;
                        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                        pm.Fill(Segment(front - d * 64, front + d * 64, 12), Rgb(0x2A6F97));
                        pm.Fill(Segment(front + d * 40, front + d * 40 + new Vector2(MathF.Cos(a + 0.7f), MathF.Sin(a + 0.7f)) * 22, 9), Rgb(0x2A6F97));
                        pm.Fill(Segment(front + d * 40, front + d * 40 + new Vector2(MathF.Cos(a - 0.7f), MathF.Sin(a - 0.7f)) * 22, 9), Rgb(0x2A6F97));
                    }
                    Number(pm, back + new Vector2(190, 0), "0", Rgb(0x2A6F97));
                    Number(pm, back + new Vector2(w - 190, 0), "0", Rgb(0x2A6F97));
                    break;
                }
            case "sunny":
                {
                    var orange = Rgb(0xF46036);
                    pm.Fill(p => p.Y > h - 70 ? -1 : 1, orange);
                    pm.Fill(p => p.Y < 70 ? -1 : 1, Rgb(0xFFB400));
                    pm.Fill(Circle(front, 48), Rgb(0xFFB400));
                    pm.Fill(Ring(front, 48, 8), orange);
                    for (int i = 0; i < 12; i++)
                    {
                        float a = i * MathF.Tau / 12;
                        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                        pm.Fill(Segment(front + d * 62, front + d * 86, 10), orange);
                    }
                    Number(pm, back + new Vector2(190, 0), "5", orange);
                    Number(pm, back + new Vector2(w - 190, 0), "5", orange);
                    break;
                }
            case "zest":
                {
                    var green = Rgb(0x3FA34D);
                    for (int i = 0; i < 16; i++)
                    {
                        float x = i * w / 16f;
                        pm.Fill(Segment(new(x, 20), new(x + 32, 44), 10), green);
                        pm.Fill(Segment(new(x + 32, 44), new(x + 64, 20), 10), green);
                        pm.Fill(Segment(new(x, h - 20), new(x + 32, h - 44), 10), green);
                        pm.Fill(Segment(new(x + 32, h - 44), new(x + 64, h - 20), 10), green);
                    }
                    Shape leaf = Intersect(Circle(front + new Vector2(-36, 0), 70), Circle(front + new Vector2(36, 0), 70));
                    pm.Fill(p => leaf(new Vector2(front.X + (p.Y - front.Y) * 1.0f, front.Y - (p.X - front.X) * 0.9f)), green);
                    pm.Fill(Segment(front + new Vector2(0, -46), front + new Vector2(0, 52), 5), Rgb(0xE8F5C8));
                    Number(pm, back + new Vector2(190, 0), "3", green);
                    Number(pm, back + new Vector2(w - 190, 0), "3", green);
                    break;
                }
            default: return null;
        }
        return pm;
    }

    /// <summary>Digits of rounded strokes (seven segments), about 110 pixels tall, centred on <paramref name="at"/>.</summary>
    static void Number(Pixmap pm, Vector2 at, string digits, Vector4 colour)
    {
        // Segments a..g of a digit two units wide and four tall.
        string[] lit = ["abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abfgcd"];
        const float s = 27f, width = 16f;
        float x0 = at.X - digits.Length * s * 1.4f / 2 + s * 0.2f;
        foreach (char ch in digits)
        {
            var o = new Vector2(x0, at.Y - 2 * s);
            Vector2 P(float x, float y) => o + new Vector2(x, y) * s;
            foreach (char seg in lit[ch - '0'])
            {
                var (a, b) = seg switch
                {
                    'a' => (P(0, 0), P(1, 0)),
                    'b' => (P(1, 0), P(1, 2)),
                    'c' => (P(1, 2), P(1, 4)),
                    'd' => (P(0, 4), P(1, 4)),
                    'e' => (P(0, 2), P(0, 4)),
                    'f' => (P(0, 0), P(0, 2)),
                    _ => (P(0, 2), P(1, 2)),
                };
                pm.Fill(Segment(a, b, width), colour);
            }
            x0 += s * 1.4f;
        }
    }
}
