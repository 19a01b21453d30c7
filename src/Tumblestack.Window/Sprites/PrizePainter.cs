/*
 * Paints the check-in prize pictures and two white button icons by layering distance-function
 * shapes onto a Pixmap. TryPaint picks a picture by name and hands over to its painter, which
 * builds the scene from shared helpers: Coin, FlatCoin and Sparkle for prizes, Icon for the button
 * symbols. Positions and sizes are fractions of the pixmap's width (the icons count in 1/128 of
 * it), so a picture scales with its canvas but expects a square one. No depth is kept: a later
 * fill covers an earlier one, so the order of calls decides what stands in front.
 */
using System.Numerics;
using Tumblestack.Game.Content.Catalogue;
using static Tumblestack.Window.Sprites.Pixmap;

namespace Tumblestack.Window.Sprites;

/// <summary>
/// The daily check-in's prize pictures, growing with the prize: one coin, two, three, a stack, a pouch, a heap
/// and a treasure chest; and the white icons of its buttons (a video badge, share).
/// </summary>
internal static class PrizePainter
{
    /// <summary>
    /// The keys are the same names that TryPaint's switch handles, so a picture added or removed
    /// has to change in both places.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, int> Sizes = new Dictionary<string, int>
    {
        [GameSprites.PrizeCoin1] = 160,
        [GameSprites.PrizeCoin2] = 160,
        [GameSprites.PrizeCoin3] = 160,
        [GameSprites.PrizeStack] = 160,
        [GameSprites.PrizePouch] = 160,
        [GameSprites.PrizePile] = 160,
        [GameSprites.PrizeChest] = 160,
        [GameSprites.Video] = 128,
        [GameSprites.Share] = 128,
    };

    static readonly Vector4 FaceTop = Rgb(0xFFE066), FaceBottom = Rgb(0xE89400), Edge = Rgb(0xA65E00), Side = Rgb(0xC97A00);
    /// <summary>
    /// Black at a quarter opacity: on an empty pixel it leaves alpha 64 (0.25 * 255, rounded).
    /// </summary>
    static readonly Vector4 Drop = new(0, 0, 0, 0.25f);

    /// <summary>Paints <paramref name="name"/> into <paramref name="pm"/>; false when it is not one of ours.</summary>
    public static bool TryPaint(string name, Pixmap pm)
    {
        // Height is never read here; on a canvas lower than it is wide the bottom of the picture
        // would be cut off.
        float s = pm.Width;
        switch (name)
        {
            case GameSprites.PrizeCoin1: Coin(pm, new(s * 0.5f, s * 0.52f), s * 0.34f); return true;
            case GameSprites.PrizeCoin2:
                Coin(pm, new(s * 0.38f, s * 0.42f), s * 0.26f);
                Coin(pm, new(s * 0.62f, s * 0.6f), s * 0.28f);
                return true;
            case GameSprites.PrizeCoin3:
                Coin(pm, new(s * 0.3f, s * 0.62f), s * 0.22f);
                Coin(pm, new(s * 0.7f, s * 0.62f), s * 0.22f);
                // Painted last so that the upper coin overlaps the two below it.
                Coin(pm, new(s * 0.5f, s * 0.38f), s * 0.25f);
                return true;
            case GameSprites.PrizeStack: Stack(pm); return true;
            case GameSprites.PrizePouch: Pouch(pm); return true;
            case GameSprites.PrizePile: Pile(pm); return true;
            case GameSprites.PrizeChest: Chest(pm); return true;
            case GameSprites.Video: Video(pm); return true;
            case GameSprites.Share: Share(pm); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Sampling at p - by moves the shape by +by, and since row 0 is the top, a positive y moves it
    /// down.
    /// </summary>
    static Shape Moved(Shape s, Vector2 by) => p => s(p - by);

    /// <summary>A coin seen from the front: gold face, dark rim, an inner ring and a star.</summary>
    static void Coin(Pixmap pm, Vector2 c, float r)
    {
        // The shadow is a full disc 0.08 r lower; the face then hides all but a crescent at the
        // bottom.
        pm.Fill(Circle(c + new Vector2(0, r * 0.08f), r), Drop);
        pm.Fill(Circle(c, r), Vertical(FaceTop, FaceBottom, c.Y - r, c.Y + r));
        // The rim's stroke runs from 0.905 r to 0.995 r, so it stays within the face.
        pm.Fill(Ring(c, r - r * 0.05f, r * 0.09f), Edge);
        pm.Fill(Ring(c, r * 0.72f, r * 0.07f), Rgb(0xC27400, 0.8f));
        var star = Polygon(StarPoints(c + new Vector2(0, r * 0.03f), r * 0.46f, r * 0.21f));
        pm.Fill(Moved(star, new(0, r * 0.04f)), Rgb(0xA65E00, 0.8f));
        pm.Fill(star, Rgb(0xFFF3B0));
        // The highlight's circle is about 0.39 r off centre with radius 0.7 r, so it would reach
        // 1.09 r, past the rim; the intersection cuts it at 0.93 r.
        pm.Fill(Intersect(Circle(c - new Vector2(r * 0.25f, r * 0.3f), r * 0.7f), Circle(c, r * 0.93f)), new Vector4(1, 1, 1, 0.16f));
    }

    /// <summary>A coin lying flat: an elliptic face over its edge band.</summary>
    static void FlatCoin(Pixmap pm, Vector2 c, float rx, float ry, float thick)
    {
        var top = Ellipse(c, rx, ry);
        var bottom = Ellipse(c + new Vector2(0, thick), rx, ry);
        // The coin's side is a box from c.Y to c.Y + thick, joined with the lower ellipse for its
        // curved front. The box's flat upper edge is hidden once the top face is painted.
        Shape band = Union(Intersect(p => MathF.Abs(p.X - c.X) - rx, p => MathF.Abs(p.Y - (c.Y + thick / 2)) - thick / 2), bottom);
        pm.Fill(band, Side);
        // Outlined before the top face goes on, so the face hides the part of this line that it
        // overlaps. The floor of 1.2 pixels keeps small coins' lines visible: rx = 16 would give
        // only 0.8.
        pm.Fill(Outline(bottom, MathF.Max(1.2f, rx * 0.05f)), Edge);
        pm.Fill(top, Vertical(FaceTop, FaceBottom, c.Y - ry, c.Y + ry));
        pm.Fill(Outline(top, MathF.Max(1.2f, rx * 0.05f)), Edge);
        pm.Fill(Outline(Ellipse(c, rx * 0.68f, ry * 0.68f), MathF.Max(1, rx * 0.05f)), Rgb(0xC27400, 0.7f));
    }

    static void Stack(Pixmap pm)
    {
        float s = pm.Width;
        pm.Fill(Ellipse(new(s * 0.46f, s * 0.84f), s * 0.34f, s * 0.07f), Drop);
        // Goes from the bottom coin (0.76 s) up to the top one (0.335 s), so each covers the one
        // beneath. The step of 0.085 s is larger than the thickness of 0.06 s, which leaves a
        // sliver of each lower face showing in front.
        for (int i = 0; i < 6; i++) FlatCoin(pm, new(s * 0.42f + (i % 2) * s * 0.02f, s * (0.76f - i * 0.085f)), s * 0.26f, s * 0.085f, s * 0.06f);
        Coin(pm, new(s * 0.74f, s * 0.66f), s * 0.17f);
    }

    static void Pile(Pixmap pm)
    {
        float s = pm.Width;
        pm.Fill(Ellipse(new(s * 0.5f, s * 0.86f), s * 0.44f, s * 0.08f), Drop);
        // A heap: rows of flat coins, fewer and higher towards the top.
        int[] rows = { 5, 4, 3, 2, 1 };
        for (int row = 0; row < rows.Length; row++)
        {
            int n = rows[row];
            for (int i = 0; i < n; i++)
            {
                // Centres the row on the middle: five coins run from 0.18 s to 0.82 s, four from
                // 0.26 s to 0.74 s, so each row sits over the gaps of the one below. The 0.16 s
                // spacing is less than a coin's 0.2 s width, so neighbours overlap.
                float x = s * 0.5f + (i - (n - 1) / 2f) * s * 0.16f;
                FlatCoin(pm, new(x, s * (0.78f - row * 0.1f)), s * 0.1f, s * 0.04f, s * 0.035f);
            }
        }
        Coin(pm, new(s * 0.22f, s * 0.66f), s * 0.13f);
        Coin(pm, new(s * 0.8f, s * 0.7f), s * 0.12f);
        Sparkle(pm, new(s * 0.7f, s * 0.2f), s * 0.07f);
    }

    static void Pouch(Pixmap pm)
    {
        float s = pm.Width;
        var body = Union(Circle(new(s * 0.5f, s * 0.62f), s * 0.3f), Ellipse(new(s * 0.5f, s * 0.72f), s * 0.34f, s * 0.2f));
        var neck = Polygon(new(s * 0.38f, s * 0.36f), new(s * 0.62f, s * 0.36f), new(s * 0.56f, s * 0.26f), new(s * 0.44f, s * 0.26f));
        var frill = Union(Circle(new(s * 0.4f, s * 0.2f), s * 0.08f), Union(Circle(new(s * 0.5f, s * 0.17f), s * 0.085f), Circle(new(s * 0.6f, s * 0.2f), s * 0.08f)));
        pm.Fill(Ellipse(new(s * 0.5f, s * 0.92f), s * 0.32f, s * 0.05f), Drop);
        // Coins peeking out over the frill.
        Coin(pm, new(s * 0.44f, s * 0.14f), s * 0.09f);
        Coin(pm, new(s * 0.58f, s * 0.12f), s * 0.09f);
        // Neck and body share one gradient measured in picture coordinates, so their shades agree
        // where they meet.
        var cloth = Vertical(Rgb(0xB07A45), Rgb(0x7A4E26), s * 0.3f, s * 0.92f);
        pm.Fill(frill, Vertical(Rgb(0xC08A52), Rgb(0x8C5A2C), s * 0.1f, s * 0.28f));
        pm.Fill(neck, cloth);
        pm.Fill(body, cloth);
        pm.Fill(Outline(body, s * 0.02f), Rgb(0x5C3A1A));
        // The cord comes after the body's outline because it covers the top arc of that outline,
        // where the neck joins.
        pm.Fill(Segment(new(s * 0.37f, s * 0.34f), new(s * 0.63f, s * 0.34f), s * 0.05f), Rgb(0xD9463B));
        pm.Fill(Intersect(body, Circle(new(s * 0.38f, s * 0.52f), s * 0.14f)), new Vector4(1, 1, 1, 0.12f));
        Coin(pm, new(s * 0.5f, s * 0.66f), s * 0.14f);
    }

    static void Chest(Pixmap pm)
    {
        float s = pm.Width;
        pm.Fill(Ellipse(new(s * 0.5f, s * 0.9f), s * 0.42f, s * 0.06f), Drop);
        var wood = Vertical(Rgb(0xA8622E), Rgb(0x6E3A17), s * 0.2f, s * 0.88f);
        var bandGold = Vertical(Rgb(0xFFE066), Rgb(0xD98A00), s * 0.2f, s * 0.88f);
        // The open lid behind, glowing gold inside.
        var lid = RoundedRect(new(s * 0.14f, s * 0.16f), new(s * 0.86f, s * 0.46f), s * 0.08f);
        pm.Fill(lid, wood);
        pm.Fill(RoundedRect(new(s * 0.2f, s * 0.22f), new(s * 0.8f, s * 0.44f), s * 0.05f), Rgb(0x4A2410));
        // The glow reaches down to 0.76 s; the box, painted later, hides what falls below its top
        // edge at 0.5 s.
        pm.Fill(Circle(new(s * 0.5f, s * 0.46f), s * 0.3f), new Vector4(1, 0.9f, 0.4f, 0.35f));
        // Gold heaped in the box.
        for (int i = 0; i < 5; i++) FlatCoin(pm, new(s * (0.26f + i * 0.12f), s * 0.47f - (i % 2) * s * 0.03f), s * 0.08f, s * 0.035f, s * 0.03f);
        Coin(pm, new(s * 0.4f, s * 0.4f), s * 0.08f);
        Coin(pm, new(s * 0.6f, s * 0.38f), s * 0.085f);
        var box = RoundedRect(new(s * 0.12f, s * 0.5f), new(s * 0.88f, s * 0.88f), s * 0.06f);
        // Must follow the gold: the flat coins reach down to 0.535 s (0.47 + 0.03 + 0.035), and
        // the box front hides those lower edges so that they seem to lie inside.
        pm.Fill(box, wood);
        pm.Fill(Outline(box, s * 0.025f), Rgb(0x3E1E0A));
        for (int i = 0; i < 4; i++) pm.Fill(Segment(new(s * 0.14f, s * (0.6f + i * 0.08f)), new(s * 0.86f, s * (0.6f + i * 0.08f)), s * 0.008f), Rgb(0x5A2E12, 0.6f));
        // The strip has no ends of its own, only a width from 0.2 s to 0.28 s; the intersection
        // cuts it to the box, rounded corners included.
        pm.Fill(Intersect(box, p => MathF.Abs(p.X - s * 0.24f) - s * 0.04f), bandGold);
        pm.Fill(Intersect(box, p => MathF.Abs(p.X - s * 0.76f) - s * 0.04f), bandGold);
        pm.Fill(Intersect(box, p => MathF.Abs(p.Y - s * 0.52f) - s * 0.03f), bandGold);
        var lockPlate = RoundedRect(new(s * 0.43f, s * 0.54f), new(s * 0.57f, s * 0.7f), s * 0.03f);
        pm.Fill(lockPlate, bandGold);
        pm.Fill(Outline(lockPlate, s * 0.012f), Edge);
        pm.Fill(Circle(new(s * 0.5f, s * 0.6f), s * 0.022f), Rgb(0x3E1E0A));
        Sparkle(pm, new(s * 0.82f, s * 0.14f), s * 0.08f);
        Sparkle(pm, new(s * 0.18f, s * 0.1f), s * 0.05f);
    }

    /// <summary>A four-pointed glint.</summary>
    static void Sparkle(Pixmap pm, Vector2 c, float r)
    {
        // Tips at r alternate with inner corners at 0.22 r on both axes. Neighbouring points form
        // the edges, so the order round the centre matters.
        var shape = Polygon(c + new Vector2(0, -r), c + new Vector2(r * 0.22f, -r * 0.22f), c + new Vector2(r, 0), c + new Vector2(r * 0.22f, r * 0.22f),
            c + new Vector2(0, r), c + new Vector2(-r * 0.22f, r * 0.22f), c + new Vector2(-r, 0), c + new Vector2(-r * 0.22f, -r * 0.22f));
        pm.Fill(shape, Rgb(0xFFFBE0));
    }

    /// <summary>White icons, tinted by the image colour, with a soft shadow as the other icons have.</summary>
    static void Icon(Pixmap pm, Shape shape)
    {
        float u = pm.Width / 128f;
        // Subtracting 1.5 u grows the shape and the move lowers it by 3 u, so the shadow shows 4.5
        // u below a flat bottom edge and not at all above a flat top one.
        pm.Fill(p => Moved(shape, new Vector2(0, 3 * u))(p) - 1.5f * u, new Vector4(0, 0, 0, 0.28f));
        pm.Fill(shape, Vector4.One);
    }

    static void Video(Pixmap pm)
    {
        float s = pm.Width / 128f;
        var frame = RoundedRect(new(10 * s, 22 * s), new(118 * s, 106 * s), 16 * s);
        var play = Polygon(new(52 * s, 44 * s), new(88 * s, 64 * s), new(52 * s, 84 * s));
        // The triangle is cut out, not painted, so the background shows through it; taking 2 s off
        // its distance enlarges the hole and rounds its corners.
        Icon(pm, Subtract(frame, p => play(p) - 2 * s));
    }

    static void Share(Pixmap pm)
    {
        float s = pm.Width / 128f;
        Vector2 a = new(94 * s, 28 * s), b = new(34 * s, 64 * s), c = new(94 * s, 100 * s);
        // The parts are joined into one shape before Icon runs, since filling them one by one
        // would lay a later part's shadow over an earlier white one.
        Shape shape = Union(Circle(a, 16 * s), Union(Circle(b, 16 * s), Circle(c, 16 * s)));
        shape = Union(shape, Segment(a, b, 9 * s));
        shape = Union(shape, Segment(b, c, 9 * s));
        Icon(pm, shape);
    }
}
