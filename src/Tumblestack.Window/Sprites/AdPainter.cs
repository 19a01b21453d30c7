using System.Numerics;
using Tumblestack.Game.Content.Catalogue;
using static Tumblestack.Window.Sprites.Pixmap;

namespace Tumblestack.Window.Sprites;

/// <summary>
/// The house ads' postcards of the game itself: the night market under its lanterns, the winter lodge with snow at the
/// window, a bomb can blasting its stack apart, and the daily gift's week ending in a chest of gold. Each is a
/// rounded card that fills its square.
/// </summary>
internal static class AdPainter
{
    public static readonly IReadOnlyDictionary<string, int> Sizes = new Dictionary<string, int>
    {
        [GameSprites.AdNightMarket] = 256,
        [GameSprites.AdWinterLodge] = 256,
        [GameSprites.AdBombCans] = 256,
        [GameSprites.AdDailyGift] = 256,
    };

    /// <summary>Paints <paramref name="name"/> into <paramref name="pm"/>; false when it is not one of ours.</summary>
    public static bool TryPaint(string name, Pixmap pm)
    {
        switch (name)
        {
            case GameSprites.AdNightMarket: NightMarket(pm); break;
            case GameSprites.AdWinterLodge: WinterLodge(pm); break;
            case GameSprites.AdBombCans: BombCans(pm); break;
            case GameSprites.AdDailyGift: DailyGift(pm); break;
            default: return false;
        }
        Frame(pm);
        return true;
    }

    static Shape Whole => _ => -1000;

    /// <summary>A box turned by <paramref name="angle"/> radians about its centre.</summary>
    static Shape Turned(Vector2 c, Vector2 half, float angle, float radius) => p =>
    {
        var d = p - c;
        float cos = MathF.Cos(-angle), sin = MathF.Sin(-angle);
        var q = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        return RoundedRect(-half, half, radius)(q);
    };

    /// <summary>The card's rounded corners: everything outside them is cut away, and a light rim runs round the edge.</summary>
    static void Frame(Pixmap pm)
    {
        float s = pm.Width;
        var card = RoundedRect(new(1, 1), new(s - 1, s - 1), s * 0.09f);
        for (int y = 0; y < pm.Height; y++)
            for (int x = 0; x < pm.Width; x++)
            {
                float keep = Math.Clamp(0.5f - card(new Vector2(x + 0.5f, y + 0.5f)), 0, 1);
                int o = (y * pm.Width + x) * 4 + 3;
                pm.Pixels[o] = (byte)(pm.Pixels[o] * keep + 0.5f);
            }
        pm.Fill(Outline(RoundedRect(new(2.5f, 2.5f), new(s - 2.5f, s - 2.5f), s * 0.085f), 3), new Vector4(1, 1, 1, 0.35f));
    }

    /// <summary>A can standing on <paramref name="foot"/>: its body, a band, a lit rim on top and a gloss down one side.</summary>
    static void Can(Pixmap pm, Vector2 foot, float w, float h, uint body, uint band, Shape? clip = null)
    {
        clip ??= Whole;
        var c = new Vector2(foot.X, foot.Y - h / 2);
        var shape = Intersect(RoundedRect(c - new Vector2(w / 2, h / 2), c + new Vector2(w / 2, h / 2), w * 0.16f), clip);
        pm.Fill(Intersect(Ellipse(foot + new Vector2(0, 1), w * 0.55f, w * 0.12f), clip), new Vector4(0, 0, 0, 0.25f));
        pm.Fill(shape, Rgb(body));
        pm.Fill(Intersect(shape, p => MathF.Abs(p.Y - c.Y) - h * 0.14f), Rgb(band));
        pm.Fill(Intersect(shape, p => MathF.Abs(p.X - (c.X - w * 0.24f)) - w * 0.08f), new Vector4(1, 1, 1, 0.3f));
        pm.Fill(Intersect(Ellipse(new Vector2(c.X, c.Y - h / 2 + w * 0.08f), w * 0.46f, w * 0.1f), clip), Rgb(0xE8EEF2));
    }

    /// <summary>Cans stacked three, two and one on a table top at <paramref name="top"/>.</summary>
    static void Pyramid(Pixmap pm, float cx, float top, float w, float h, uint[] bodies, uint band)
    {
        int k = 0;
        for (int row = 0; row < 3; row++)
        {
            int n = 3 - row;
            for (int i = 0; i < n; i++)
            {
                float x = cx + (i - (n - 1) / 2f) * (w + 2);
                Can(pm, new(x, top - row * (h + 1)), w, h, bodies[k++ % bodies.Length], band);
            }
        }
    }

    static void NightMarket(Pixmap pm)
    {
        float s = pm.Width;
        pm.Fill(Whole, Vertical(Rgb(0x0B1030), Rgb(0x4A2A6A), 0, s * 0.75f));
        for (int i = 0; i < 24; i++)
        {
            float x = (i * 97 % 251) / 251f * s, y = (i * 53 % 113) / 113f * s * 0.45f;
            pm.Fill(Circle(new(x, y), 1.1f), new Vector4(1, 1, 1, 0.8f));
        }
        pm.Fill(Circle(new(s * 0.8f, s * 0.16f), s * 0.12f), new Vector4(1f, 0.95f, 0.8f, 0.18f));
        pm.Fill(Circle(new(s * 0.8f, s * 0.16f), s * 0.06f), Rgb(0xFFF1C9));
        // Stall roofs against the sky, their windows lit.
        for (int i = 0; i < 4; i++)
        {
            float x = s * (0.02f + i * 0.26f), top = s * (0.5f + 0.04f * (i % 2));
            pm.Fill(Polygon(new(x - s * 0.02f, top), new(x + s * 0.24f, top), new(x + s * 0.11f, top - s * 0.1f)), Rgb(0x141433));
            pm.Fill(RoundedRect(new(x, top), new(x + s * 0.22f, s * 0.75f), 0), Rgb(0x161639));
            pm.Fill(RoundedRect(new(x + s * 0.05f, top + s * 0.05f), new(x + s * 0.09f, top + s * 0.1f), 1), Rgb(0xFFC857, 0.85f));
        }
        // A string of paper lanterns, each in its glow.
        uint[] lanterns = [0xE63946, 0xFF9F1C, 0xE63946, 0xFFD166, 0xFF9F1C];
        for (int i = 0; i < 5; i++)
        {
            float t = (i + 0.5f) / 5, x = s * t, y = s * (0.2f + 0.1f * MathF.Sin(MathF.PI * t));
            var c = Rgb(lanterns[i]);
            pm.Fill(Circle(new(x, y), s * 0.09f), c with { W = 0.22f });
            pm.Fill(Ellipse(new(x, y), s * 0.045f, s * 0.055f), c);
            pm.Fill(Ellipse(new(x, y), s * 0.022f, s * 0.055f), Vector4.Lerp(c, Vector4.One, 0.35f) with { W = 0.6f });
        }
        pm.Fill(p => MathF.Abs(p.Y - s * (0.2f + 0.1f * MathF.Sin(MathF.PI * p.X / s)) + s * 0.06f) - 0.8f, Rgb(0x2A2A3A));
        // The lacquered table and its neon-bright cans.
        pm.Fill(RoundedRect(new(-2, s * 0.78f), new(s + 2, s + 2), 0), Vertical(Rgb(0x9A2A38), Rgb(0x4A1018), s * 0.78f, s));
        pm.Fill(RoundedRect(new(-2, s * 0.77f), new(s + 2, s * 0.8f), 0), Rgb(0xD4A017));
        Pyramid(pm, s * 0.5f, s * 0.79f, s * 0.13f, s * 0.17f, [0xFF2E88, 0x00E5FF, 0xB6FF3B, 0xFF9F1C, 0xB388FF, 0xFFE066], 0x1E2250);
    }

    static void WinterLodge(Pixmap pm)
    {
        float s = pm.Width;
        // Log wall.
        pm.Fill(Whole, Rgb(0x8A5A3C));
        for (int i = 0; i < 9; i++)
        {
            float y = s * i / 9f;
            pm.Fill(RoundedRect(new(-4, y + 2), new(s + 4, y + s / 9f - 2), s * 0.04f), Vertical(Rgb(0xA06C48), Rgb(0x74482C), y, y + s / 9f));
        }
        // A window on a snowy night.
        var window = RoundedRect(new(s * 0.08f, s * 0.1f), new(s * 0.52f, s * 0.5f), s * 0.02f);
        pm.Fill(Outline(window, s * 0.05f), Rgb(0x4A2E1C));
        pm.Fill(window, Vertical(Rgb(0x1C2A4C), Rgb(0x3A5488), s * 0.1f, s * 0.5f));
        pm.Fill(Intersect(window, Ellipse(new(s * 0.3f, s * 0.52f), s * 0.3f, s * 0.1f)), Rgb(0xEEF4FA));
        for (int i = 0; i < 18; i++)
        {
            float x = s * (0.1f + (i * 37 % 41) / 41f * 0.4f), y = s * (0.12f + (i * 23 % 29) / 29f * 0.32f);
            pm.Fill(Intersect(window, Circle(new(x, y), 1.6f)), new Vector4(1, 1, 1, 0.9f));
        }
        pm.Fill(Intersect(window, p => MathF.Abs(p.X - s * 0.3f) - s * 0.012f), Rgb(0x4A2E1C));
        pm.Fill(Intersect(window, p => MathF.Abs(p.Y - s * 0.3f) - s * 0.012f), Rgb(0x4A2E1C));
        // The fire's warm light from the right.
        pm.Fill(Circle(new(s * 0.95f, s * 0.62f), s * 0.4f), p => new Vector4(1f, 0.55f, 0.2f, 0.35f * Math.Clamp(1 - Vector2.Distance(p, new(s * 0.95f, s * 0.62f)) / (s * 0.4f), 0, 1)));
        // The sliding door over the table, and the table with its cans.
        pm.Fill(RoundedRect(new(s * 0.58f, s * 0.36f), new(s * 0.94f, s * 0.42f), s * 0.015f), Rgb(0x3B6E3B));
        pm.Fill(RoundedRect(new(s * 0.6f, s * 0.42f), new(s * 0.62f, s * 0.47f), 0), Rgb(0x2A2A33));
        pm.Fill(RoundedRect(new(s * 0.9f, s * 0.42f), new(s * 0.92f, s * 0.47f), 0), Rgb(0x2A2A33));
        pm.Fill(RoundedRect(new(-2, s * 0.78f), new(s + 2, s + 2), 0), Vertical(Rgb(0x5E3B27), Rgb(0x2E1A10), s * 0.78f, s));
        Pyramid(pm, s * 0.5f, s * 0.79f, s * 0.13f, s * 0.17f, [0xB3202A, 0x2F6B3B, 0xF2E8D5, 0xD4A017, 0x4A78A8, 0xE07A2E], 0xF2E8D5);
    }

    static void BombCans(Pixmap pm)
    {
        float s = pm.Width;
        pm.Fill(Whole, Vertical(Rgb(0xFFF1D6), Rgb(0xF2C98A), 0, s));
        var centre = new Vector2(s * 0.5f, s * 0.52f);
        // The blast: a jagged star, its hot heart, and rays.
        var burst = new Vector2[24];
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24, r = s * (i % 2 == 0 ? 0.42f : 0.24f);
            burst[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        pm.Fill(Polygon(burst), Rgb(0xFF8C1A));
        pm.Fill(Circle(centre, s * 0.2f), Rgb(0xFFD23F));
        pm.Fill(Circle(centre, s * 0.1f), Rgb(0xFFF7D6));
        // Cans thrown out of the stack, turning as they fly, with the lines of their flight.
        (float X, float Y, float A, uint C)[] flying = [(0.16f, 0.22f, -0.7f, 0xD7263D), (0.84f, 0.2f, 0.6f, 0x3F88C5), (0.12f, 0.62f, -1.9f, 0x2E9E6A), (0.88f, 0.64f, 1.8f, 0xF2A93B), (0.5f, 0.1f, 0.2f, 0xE85D9C)];
        foreach (var (x, y, a, colour) in flying)
        {
            var at = new Vector2(s * x, s * y);
            var away = Vector2.Normalize(at - centre);
            for (int k = -1; k <= 1; k++)
            {
                var side = new Vector2(-away.Y, away.X) * (k * s * 0.025f);
                pm.Fill(Segment(at - away * s * 0.09f + side, at - away * s * 0.2f + side, 2.4f), new Vector4(1, 1, 1, 0.8f));
            }
            var body = Turned(at, new Vector2(s * 0.055f, s * 0.08f), a, s * 0.015f);
            pm.Fill(body, Rgb(colour));
            pm.Fill(Intersect(body, Turned(at, new Vector2(s * 0.06f, s * 0.02f), a, 0)), Rgb(0xF4F1E8));
        }
        // The bomb can itself, black with warning stripes, at the heart of it.
        var bomb = RoundedRect(centre - new Vector2(s * 0.07f, s * 0.1f), centre + new Vector2(s * 0.07f, s * 0.1f), s * 0.02f);
        pm.Fill(bomb, Rgb(0x1F1F24));
        pm.Fill(Intersect(bomb, p => MathF.Abs(p.Y - centre.Y) - s * 0.035f), p =>
        {
            float v = (p.X - p.Y) / (s * 0.05f);
            return MathF.Abs(v - MathF.Floor(v) - 0.5f) < 0.25f ? Rgb(0xFFD23F) : Rgb(0x1F1F24);
        });
        // The table the stack stood on.
        pm.Fill(RoundedRect(new(-2, s * 0.84f), new(s + 2, s + 2), 0), Vertical(Rgb(0xC99A63), Rgb(0x8A5A33), s * 0.84f, s));
    }

    static void DailyGift(Pixmap pm)
    {
        float s = pm.Width;
        pm.Fill(Whole, Vertical(Rgb(0x2FA8A0), Rgb(0x1B5E7A), 0, s));
        pm.Fill(Circle(new(s * 0.5f, s * 0.62f), s * 0.42f), p => new Vector4(1f, 0.85f, 0.3f, 0.45f * Math.Clamp(1 - Vector2.Distance(p, new(s * 0.5f, s * 0.62f)) / (s * 0.42f), 0, 1)));
        // A week's calendar: six days ticked, the seventh a gold star.
        var page = RoundedRect(new(s * 0.12f, s * 0.08f), new(s * 0.88f, s * 0.4f), s * 0.03f);
        pm.Fill(p => page(p - new Vector2(0, 3)), new Vector4(0, 0, 0, 0.25f));
        pm.Fill(page, Rgb(0xFFF8EC));
        pm.Fill(Intersect(page, p => p.Y - s * 0.14f), Rgb(0xD9465B));
        for (int d = 0; d < 7; d++)
        {
            var c = new Vector2(s * (0.19f + d * 0.104f), s * 0.27f);
            if (d < 6)
            {
                pm.Fill(RoundedRect(c - new Vector2(s * 0.04f), c + new Vector2(s * 0.04f), s * 0.012f), Rgb(0x35B86A));
                pm.Fill(Segment(c + new Vector2(-s * 0.022f, 0), c + new Vector2(-s * 0.005f, s * 0.018f), 2.6f), Vector4.One);
                pm.Fill(Segment(c + new Vector2(-s * 0.005f, s * 0.018f), c + new Vector2(s * 0.024f, -s * 0.02f), 2.6f), Vector4.One);
            }
            else PicturePainter.GoldStar(pm, c, s * 0.055f);
        }
        // The chest of gold it ends in, coins spilling out.
        float top = s * 0.58f;
        pm.Fill(Ellipse(new(s * 0.5f, s * 0.92f), s * 0.34f, s * 0.05f), new Vector4(0, 0, 0, 0.3f));
        pm.Fill(RoundedRect(new(s * 0.22f, top), new(s * 0.78f, s * 0.9f), s * 0.03f), Vertical(Rgb(0x9A5B2A), Rgb(0x5E3416), top, s * 0.9f));
        pm.Fill(Ellipse(new(s * 0.5f, top), s * 0.28f, s * 0.07f), Rgb(0xFFD23F));
        for (int i = 0; i < 5; i++)
            pm.Fill(Circle(new(s * (0.34f + i * 0.08f), top - s * (0.02f + 0.02f * (i % 2))), s * 0.035f), Rgb(0xF5B800));
        pm.Fill(RoundedRect(new(s * 0.2f, s * 0.44f), new(s * 0.8f, s * 0.52f), s * 0.03f), Rgb(0x7A4A22));
        pm.Fill(Turned(new(s * 0.5f, s * 0.49f), new(s * 0.3f, s * 0.06f), -0.25f, s * 0.03f), Vertical(Rgb(0xB06A32), Rgb(0x7A4A22), s * 0.42f, s * 0.56f));
        foreach (float x in new[] { 0.3f, 0.7f })
            pm.Fill(RoundedRect(new(s * (x - 0.025f), top), new(s * (x + 0.025f), s * 0.9f), 2), Rgb(0xD4A017));
        pm.Fill(RoundedRect(new(s * 0.46f, s * 0.66f), new(s * 0.54f, s * 0.76f), 3), Rgb(0xFFD23F));
        foreach (var (x, y) in new[] { (0.16f, 0.86f), (0.84f, 0.84f), (0.22f, 0.78f) })
        {
            pm.Fill(Circle(new(s * x, s * y), s * 0.045f), Rgb(0xF5B800));
            pm.Fill(Circle(new(s * x, s * y), s * 0.028f), Rgb(0xFFE680));
        }
    }
}
