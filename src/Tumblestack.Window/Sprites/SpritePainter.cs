/*
 * Turns a sprite name into a painted pixmap. Paint finds the size, makes the Pixmap and hands it
 * to TryPaint, whose switch draws with a method of this class or of another painter, and asks the
 * prize, ad and controls painters last. Most drawing here combines shapes, functions from a point
 * to a signed distance that is negative inside, and fills them from back to front; SoftRect and
 * SoftDisc write their pixels directly. The two can decals stand outside the name lookup: their
 * methods make and return a pixmap of fixed size. Coordinates are pixels, with y growing
 * downwards.
 */
using System.Numerics;
using Tumblestack.Game.Content.Catalogue;
using static Tumblestack.Window.Sprites.Pixmap;

namespace Tumblestack.Window.Sprites;

/// <summary>
/// Every picture of the game, drawn by our own code: the stage buttons' can-state pictures, stars, the
/// coin, the interface icons (the pictures that tell a story are <see cref="PicturePainter"/>'s), and the
/// decals and soft shapes the window itself uses. Icons are white so
/// that an image's colour tints them; the pictures carry their own colours.
/// </summary>
internal static class SpritePainter
{
    /// <summary>The sprite names the game can ask for, with the size each is painted at.</summary>
    public static readonly IReadOnlyDictionary<string, int> Sizes = new Dictionary<string, int>
    {
        [GameSprites.StateCan01] = 256,
        [GameSprites.StateCan02] = 256,
        [GameSprites.StateCan03] = 256,
        [GameSprites.StateCan04] = 256,
        [GameSprites.Star] = 256,
        [GameSprites.StarEmpty] = 256,
        [GameSprites.Coin] = 256,
        [GameSprites.Ball] = 128,
        [GameSprites.Can] = 128,
        [GameSprites.HelpAim] = 256,
        [GameSprites.HelpThrow] = 256,
        [GameSprites.HelpClear] = 256,
        [GameSprites.HelpSpecial] = 256,
        [GameSprites.HelpSpecialMarked] = 256,
        [GameSprites.HelpKeys] = 256,
        [GameSprites.HelpPad] = 256,
        [GameSprites.Padlock] = 128,
        [GameSprites.FullScreen] = 128,
        [GameSprites.Motion] = 128,
        [GameSprites.MuteInBackground] = 128,
        [GameSprites.FrameRate] = 128,
        [GameSprites.VSync] = 128,
        [GameSprites.AimGuide] = 128,
        [GameSprites.CanMarks] = 128,
        [GameSprites.TextSize] = 128,
        [GameSprites.Sound] = 128,
        [GameSprites.SoundOff] = 128,
        [GameSprites.Language] = 128,
        [GameSprites.Help] = 128,
        [GameSprites.Exit] = 128,
        [GameSprites.CheckIn] = 128,
        [GameSprites.Trophy] = 128,
        [GameSprites.Check] = 96,
        [GameSprites.Rounded] = 96,
        [GameSprites.Shadow] = 96,
        [GameSprites.Soft] = 64,
        [GameSprites.Confetti] = 32,
        [GameSprites.Sparkle] = 64,
    }.Concat(PrizePainter.Sizes).Concat(AdPainter.Sizes).Concat(ControlsPainter.Sizes).ToDictionary();

    /// <summary>The picture of that name at its size; a plain rounded square for a name that is not one of the game's.</summary>
    public static Pixmap Paint(string name)
    {
        // Sizes also holds the names of the prize, ad and controls painters. They are merged by
        // ToDictionary, which throws on a repeated key, so a name may be listed by one painter
        // only.
        int size = Sizes.TryGetValue(name, out var s) ? s : 64;
        var pm = new Pixmap(size, size);
        // Reached by a name that no painter knows, whether or not Sizes lists it. An unlisted one
        // gets 64 pixels, so its tile runs from 2 to 62 with corners of 12.8.
        if (!TryPaint(name, pm)) pm.Fill(RoundedRect(new(2, 2), new(size - 2, size - 2), size * 0.2f), Vector4.One);
        return pm;
    }

    /// <summary>Paints the picture of that name into <paramref name="pm"/>; false when it is not one of the game's pictures.</summary>
    public static bool TryPaint(string name, Pixmap pm)
    {
        // The scale comes from the pixmap's width and not from Sizes, so a caller may bring a
        // pixmap of another size. The drawings place things by width alone, which expects a
        // square.
        int size = pm.Width;
        switch (name)
        {
            case GameSprites.StateCan01: PicturePainter.StageTile(pm, 0); break;
            case GameSprites.StateCan02: PicturePainter.StageTile(pm, 1); break;
            case GameSprites.StateCan03: PicturePainter.StageTile(pm, 2); break;
            case GameSprites.StateCan04: PicturePainter.StageTile(pm, 3); break;
            case GameSprites.Ball: PicturePainter.Ball(pm); break;
            case GameSprites.Can: PicturePainter.Can(pm, PicturePainter.CanKind.Plain); break;
            case GameSprites.HelpAim: PicturePainter.HelpAim(pm); break;
            case GameSprites.HelpThrow: PicturePainter.HelpThrow(pm); break;
            case GameSprites.HelpClear: PicturePainter.HelpClear(pm); break;
            case GameSprites.HelpSpecial: PicturePainter.HelpSpecial(pm); break;
            case GameSprites.HelpSpecialMarked: PicturePainter.HelpSpecial(pm, marked: true); break;
            case GameSprites.HelpKeys: DevicePainter.HelpKeys(pm); break;
            case GameSprites.HelpPad: DevicePainter.HelpPad(pm); break;
            case GameSprites.Padlock: PicturePainter.Padlock(pm); break;
            case GameSprites.FullScreen: PicturePainter.FullScreen(pm); break;
            case GameSprites.Motion: PicturePainter.Motion(pm); break;
            case GameSprites.MuteInBackground: OptionIconPainter.MuteInBackground(pm); break;
            case GameSprites.FrameRate: OptionIconPainter.FrameRate(pm); break;
            case GameSprites.VSync: OptionIconPainter.VSync(pm); break;
            case GameSprites.AimGuide: OptionIconPainter.AimGuide(pm); break;
            case GameSprites.CanMarks: OptionIconPainter.CanMarks(pm); break;
            case GameSprites.TextSize: OptionIconPainter.TextSize(pm); break;
            case GameSprites.Confetti: PicturePainter.Confetti(pm); break;
            case GameSprites.Sparkle: PicturePainter.Sparkle(pm); break;
            // The centre lies a little below the middle. At 256 pixels it is at y = 135.7 with a
            // radius of 117.8, so the circle around the star's points spans y from 17.9 to 253.4
            // and stays inside the picture. The empty star uses the same numbers, so the two can
            // replace each other without a jump.
            case GameSprites.Star: Star(pm, new Vector2(size / 2f, size * 0.53f), size * 0.46f, filled: true); break;
            case GameSprites.StarEmpty: Star(pm, new Vector2(size / 2f, size * 0.53f), size * 0.46f, filled: false); break;
            case GameSprites.Coin: Coin(pm); break;
            case GameSprites.Sound: Speaker(pm); break;
            case GameSprites.SoundOff: PicturePainter.SoundOff(pm); break;
            case GameSprites.Language: Globe(pm); break;
            case GameSprites.Help: Help(pm); break;
            case GameSprites.Exit: Exit(pm); break;
            case GameSprites.CheckIn: Calendar(pm); break;
            case GameSprites.Trophy: Trophy(pm); break;
            case GameSprites.Check: Check(pm); break;
            case GameSprites.Rounded: pm.Fill(RoundedRect(new(0, 0), new(size, size), size * 0.3f), Vector4.One); break;
            case GameSprites.Shadow: SoftRect(pm); break;
            case GameSprites.Soft: SoftDisc(pm); break;
            // Stops at the first painter that takes the name; false comes back only when all three
            // refuse it, and Paint then draws its plain tile.
            default: return PrizePainter.TryPaint(name, pm) || AdPainter.TryPaint(name, pm) || ControlsPainter.TryPaint(name, pm);
        }
        return true;
    }

    static readonly Vector4 White = Vector4.One;
    static readonly Vector4 Shadow = new(0, 0, 0, 0.28f);
    /// <summary>
    /// GoldEdge rims both the star and the coin, so a change shows on both; the other two are the
    /// ends of the star's gradient.
    /// </summary>
    static readonly Vector4 GoldTop = Rgb(0xFFE680), GoldBottom = Rgb(0xF5A000), GoldEdge = Rgb(0xA65E00);

    /// <summary>A white icon shape with a soft shadow under it.</summary>
    static void Icon(Pixmap pm, Shape shape)
    {
        // Icons are laid out on a grid 128 units wide, and u is one unit in pixels. The shadow has
        // to be filled before the white shape, which covers all but its rim.
        float u = pm.Width / 128f;
        pm.Fill(p => Offset(shape, new Vector2(0, 3 * u))(p) - 1.5f * u, Shadow);
        pm.Fill(shape, White);
    }

    /// <summary>
    /// The radius r is that of the outer points, and every other measure is a share of it. An empty
    /// star is only a faint dark fill with a translucent white outline, and returns before the gold
    /// layers.
    /// </summary>
    static void Star(Pixmap pm, Vector2 c, float r, bool filled)
    {
        var outer = Polygon(StarPoints(c, r, r * 0.47f));
        // Adding to a signed distance draws the outline inwards, here by 3.5% of r; subtracting,
        // as Icon does for its shadow, makes a shape grow.
        var rounded = (Shape)(p => outer(p) + r * 0.035f);
        // The floor of 2 pixels keeps the rim visible on small stars; it takes over when r is
        // below about 22.
        float edge = MathF.Max(2, r * 0.09f);
        if (!filled)
        {
            pm.Fill(rounded, new Vector4(0, 0, 0, 0.22f));
            pm.Fill(Outline(rounded, edge * 0.8f), new Vector4(1, 1, 1, 0.55f));
            return;
        }
        // Looking up a point higher by 5% of r moves the shape down by as much, which puts the
        // shadow below the star.
        pm.Fill(p => rounded(p - new Vector2(0, r * 0.05f)), new Vector4(0, 0, 0, 0.25f));
        pm.Fill(rounded, Vertical(GoldTop, GoldBottom, c.Y - r, c.Y + r * 0.8f));
        pm.Fill(Outline(rounded, edge), GoldEdge);
        // A gloss on the upper-left arm catches the light.
        var gloss = Polygon(StarPoints(c - new Vector2(r * 0.05f, r * 0.08f), r * 0.55f, r * 0.27f));
        pm.Fill(Intersect(gloss, p => (p.Y - (c.Y - r * 0.1f))), new Vector4(1, 1, 0.9f, 0.45f));
    }

    /// <summary>
    /// Layers from back to front: shadow, face, two rings, the embossed star with its own darker
    /// copy beneath, and the highlight. At 256 pixels the shadow reaches down to y = 248.3, so it
    /// still fits in the picture.
    /// </summary>
    static void Coin(Pixmap pm)
    {
        float s = pm.Width;
        var c = new Vector2(s / 2, s / 2);
        float r = s * 0.44f;
        pm.Fill(Circle(c + new Vector2(0, s * 0.03f), r), new Vector4(0, 0, 0, 0.25f));
        pm.Fill(Circle(c, r), Vertical(Rgb(0xFFD84A), Rgb(0xE08A00), c.Y - r, c.Y + r));
        pm.Fill(Ring(c, r - s * 0.02f, s * 0.035f), GoldEdge);
        pm.Fill(Ring(c, r * 0.74f, s * 0.03f), Rgb(0xC27400, 0.8f));
        var star = Polygon(StarPoints(c + new Vector2(0, s * 0.02f), r * 0.5f, r * 0.23f));
        pm.Fill(Offset(star, new(0, s * 0.015f)), Rgb(0xA65E00, 0.8f));
        pm.Fill(star, Rgb(0xFFF1A8));
        // The highlight's circle is off centre and would reach 1.07 r from the coin's middle (0.32
        // r of shift plus 0.75 r), past the rim. Intersecting it with a circle of 0.95 r keeps it
        // on the coin.
        pm.Fill(Intersect(Circle(c - new Vector2(r * 0.2f, r * 0.25f), r * 0.75f), Circle(c, r * 0.95f)), new Vector4(1, 1, 1, 0.12f));
    }

    static void Speaker(Pixmap pm) => Icon(pm, PicturePainter.Speaker(pm.Width / 128f));

    static void Globe(Pixmap pm)
    {
        float s = pm.Width / 128f;
        var c = new Vector2(64 * s, 64 * s);
        float r = 46 * s, line = 7 * s;
        var disc = Circle(c, r);
        // Stretching x by 2.2 before measuring turns the circle into an ellipse of half-width 46 /
        // 2.2 = 20.9 units. Dividing the distance by 2.2 gives the line its proper width at the
        // ellipse's sides; towards the poles it grows thicker.
        Shape meridian = p => MathF.Abs((Vector2.Distance(new(c.X + (p.X - c.X) * 2.2f, p.Y), c) - r)) / 2.2f - line / 2;
        Shape lines = Union(Ring(c, r, line), meridian);
        lines = Union(lines, Intersect(disc, p => MathF.Abs(p.X - c.X) - line / 2));
        lines = Union(lines, Intersect(disc, p => MathF.Abs(p.Y - c.Y) - line / 2));
        // The nested Abs folds the globe about its equator, so one expression gives two parallels,
        // 25.3 units above and below the centre. Like the straight lines, they are cut to the disc
        // so that they do not run out of the globe.
        lines = Union(lines, Intersect(disc, p => MathF.Abs(MathF.Abs(p.Y - c.Y) - r * 0.55f) - line / 2.4f));
        Icon(pm, lines);
    }

    static void Help(Pixmap pm)
    {
        float s = pm.Width / 128f;
        var c = new Vector2(64 * s, 64 * s);
        Shape mark = Ring(c, 50 * s, 8 * s);
        mark = Union(mark, Arc(new(64 * s, 50 * s), 15 * s, -1.0f, MathF.PI * 1.02f, 11 * s));
        // The tail starts 14.8 units from the arc's centre, practically on its radius of 15, so it
        // must be moved together with the arc.
        mark = Union(mark, Segment(new(71 * s, 63 * s), new(64 * s, 72 * s), 11 * s));
        mark = Union(mark, Circle(new(64 * s, 91 * s), 7.5f * s));
        Icon(pm, mark);
    }

    static void Exit(Pixmap pm)
    {
        float s = pm.Width / 128f;
        var frame = Outline(RoundedRect(new(20 * s, 18 * s), new(76 * s, 110 * s), 8 * s), 9 * s);
        // The frame is open where the arrow leaves it.
        Shape door = Subtract(frame, RoundedRect(new(60 * s, 44 * s), new(90 * s, 84 * s), 2 * s));
        // The shaft runs through the opening in the frame's right side and ends at x = 100, inside
        // the head that begins at 92, so the two join without a seam.
        var shaft = Segment(new(44 * s, 64 * s), new(100 * s, 64 * s), 10 * s);
        var head = Polygon(new(92 * s, 44 * s), new(118 * s, 64 * s), new(92 * s, 84 * s));
        Icon(pm, Union(door, Union(shaft, p => head(p) - 2 * s)));
    }

    static void Calendar(Pixmap pm)
    {
        float s = pm.Width / 128f;
        var page = RoundedRect(new(16 * s, 26 * s), new(112 * s, 112 * s), 12 * s);
        // The second shape is negative above y = 48, so the header is the page's top strip with
        // the page's own rounded corners.
        var header = Intersect(page, p => p.Y - 48 * s);
        Shape shape = Union(Outline(page, 8 * s), header);
        shape = Union(shape, Segment(new(42 * s, 14 * s), new(42 * s, 34 * s), 10 * s));
        shape = Union(shape, Segment(new(86 * s, 14 * s), new(86 * s, 34 * s), 10 * s));
        // Both strokes share the point (57, 96); move it in both or the tick comes apart.
        var tick = Union(Segment(new(40 * s, 80 * s), new(57 * s, 96 * s), 11 * s), Segment(new(57 * s, 96 * s), new(90 * s, 62 * s), 11 * s));
        Icon(pm, Union(shape, tick));
    }

    /// <summary>A cup with two handles on a stem and a plinth: the daily challenge.</summary>
    static void Trophy(Pixmap pm)
    {
        float s = pm.Width / 128f;
        // The bowl: the lower half of a disc under a straight top (y grows downwards).
        Shape bowl = Union(Intersect(Circle(new(64 * s, 40 * s), 34 * s), p => 40 * s - p.Y), RoundedRect(new(30 * s, 16 * s), new(98 * s, 42 * s), 4 * s));
        Shape cup = Union(bowl, Ring(new(28 * s, 40 * s), 13 * s, 6 * s));
        cup = Union(cup, Ring(new(100 * s, 40 * s), 13 * s, 6 * s));
        // The parts overlap so that no gap shows: the bowl's disc ends at y = 74 and the stem
        // starts at 70; the stem ends at 96 and the plinth starts at 94.
        cup = Union(cup, RoundedRect(new(57 * s, 70 * s), new(71 * s, 96 * s), 3 * s));
        cup = Union(cup, RoundedRect(new(38 * s, 94 * s), new(90 * s, 112 * s), 5 * s));
        Icon(pm, cup);
    }

    static void Check(Pixmap pm)
    {
        // This one is laid out on a grid of 96 units, the size it is listed at, while Icon still
        // measures its shadow on 128: at 96 pixels the shadow is moved by 2.25 pixels.
        float s = pm.Width / 96f;
        Icon(pm, Union(Segment(new(20 * s, 50 * s), new(40 * s, 70 * s), 13 * s), Segment(new(40 * s, 70 * s), new(78 * s, 28 * s), 13 * s)));
    }

    /// <summary>A rounded rectangle whose edge fades out: drop shadows of panels.</summary>
    static void SoftRect(Pixmap pm)
    {
        float s = pm.Width;
        var rect = RoundedRect(new(s * 0.25f, s * 0.25f), new(s * 0.75f, s * 0.75f), s * 0.12f);
        for (int y = 0; y < pm.Height; y++)
            for (int x = 0; x < pm.Width; x++)
            {
                float d = rect(new(x + 0.5f, y + 0.5f));
                // The fade is centred on the rectangle's edge: alpha is 1 at a depth of a quarter
                // of the width, 0.5 on the edge, and 0 a quarter outside, which is where the
                // picture's sides lie. A panel's shadow therefore runs out before the border.
                float a = Math.Clamp(1 - (d + s * 0.25f) / (s * 0.5f), 0, 1);
                // Smoothstep flattens both ends of the ramp, so the fade shows no visible start or
                // stop: 0.25 becomes 0.156, while 0.5 stays 0.5.
                a = a * a * (3 - 2 * a);
                // Four bytes a pixel, row by row, alpha last: in a picture 96 wide, x = 10 and y =
                // 2 give (2 × 96 + 10) × 4 = 808.
                int o = (y * pm.Width + x) * 4;
                pm.Pixels[o] = pm.Pixels[o + 1] = pm.Pixels[o + 2] = 0;
                pm.Pixels[o + 3] = (byte)(a * 255);
            }
    }

    /// <summary>A white disc that fades to nothing at its edge: particles.</summary>
    static void SoftDisc(Pixmap pm)
    {
        float r = pm.Width / 2f;
        for (int y = 0; y < pm.Height; y++)
            for (int x = 0; x < pm.Width; x++)
            {
                float d = Vector2.Distance(new(x + 0.5f, y + 0.5f), new(r, r)) / r;
                float a = Math.Clamp(1 - d, 0, 1);
                int o = (y * pm.Width + x) * 4;
                // The colour stays white even where alpha is 0, so texture filtering does not pull
                // the disc's edge towards black.
                pm.Pixels[o] = pm.Pixels[o + 1] = pm.Pixels[o + 2] = 255;
                // Squaring makes the light fall off faster than a straight ramp: halfway out,
                // alpha is 0.25, stored as 63.
                pm.Pixels[o + 3] = (byte)(a * a * 255);
            }
    }

    // ---- Can decals: they wrap once around the label band; u = 0.5 faces the player. ----

    public const int DecalWidth = 1024, DecalHeight = 256;

    /// <summary>A skull and crossed bones on the front of the band.</summary>
    public static Pixmap SkullDecal()
    {
        var pm = new Pixmap(DecalWidth, DecalHeight);
        var c = new Vector2(DecalWidth / 2f, DecalHeight * 0.46f);
        float u = DecalHeight / 256f;
        var bone1 = Segment(c + new Vector2(-95, 80) * u, c + new Vector2(95, -62) * u, 26 * u);
        var bone2 = Segment(c + new Vector2(-95, -62) * u, c + new Vector2(95, 80) * u, 26 * u);
        Shape bones = Union(bone1, bone2);
        // These must be the same four ends as those of the two segments above, or the knobs come
        // off the bones.
        foreach (var end in new[] { new Vector2(-95, 80), new Vector2(95, -62), new Vector2(-95, -62), new Vector2(95, 80) })
        {
            // Each end gets two knobs, 10 units further out and 11 to either side. Their centres
            // are 22 apart with radii of 17, so they overlap into one knuckle.
            var dir = Vector2.Normalize(end) * 10 * u;
            var perp = new Vector2(-dir.Y, dir.X);
            bones = Union(bones, Circle(c + end * u + dir + perp * 1.1f, 17 * u));
            bones = Union(bones, Circle(c + end * u + dir - perp * 1.1f, 17 * u));
        }
        var cranium = Circle(c + new Vector2(0, -14) * u, 76 * u);
        var jaw = RoundedRect(c + new Vector2(-44, 30) * u, c + new Vector2(44, 96) * u, 18 * u);
        Shape skull = Union(cranium, jaw);
        var bone = Rgb(0xF4F1E6);
        var edge = Rgb(0x1C1C1C);
        // Filling a grown dark copy first leaves a rim of 5 units around the bones. The skull
        // follows with its own rim, so it covers the place where the bones cross.
        pm.Fill(p => bones(p) - 5 * u, edge);
        pm.Fill(bones, bone);
        pm.Fill(p => skull(p) - 6 * u, edge);
        pm.Fill(skull, bone);
        pm.Fill(Circle(c + new Vector2(-30, -8) * u, 22 * u), edge);
        pm.Fill(Circle(c + new Vector2(30, -8) * u, 22 * u), edge);
        pm.Fill(Polygon(c + new Vector2(-11, 34) * u, c + new Vector2(11, 34) * u, c + new Vector2(0, 16) * u), edge);
        // Five dark lines at x = -32 to 32 in steps of 16 part the teeth; they stay within the
        // jaw, which spans -44 to 44.
        for (int i = -2; i <= 2; i++)
            pm.Fill(Segment(c + new Vector2(i * 16, 64) * u, c + new Vector2(i * 16, 94) * u, 5 * u), edge);
        return pm;
    }

    /// <summary>Yellow and black warning stripes all the way round, with a dark edge line above and below.</summary>
    public static Pixmap StripeDecal()
    {
        var pm = new Pixmap(DecalWidth, DecalHeight);
        var yellow = Rgb(0xFFCC12);
        var black = Rgb(0x1B1B1B);
        // The width must hold a whole number of periods, here 16 of 64 pixels, so that the stripes
        // meet where the decal's ends join on the can.
        float period = DecalWidth / 16f;
        int top = 6, bottom = DecalHeight - 6;
        // Only the sign counts here: 1 is outside and -1 inside. The top and bottom 6 pixels stay
        // unpainted, and the black fill below repeats the test to leave them so.
        pm.Fill(p => p.Y < top || p.Y > bottom ? 1 : -1, yellow);
        pm.Fill(p =>
        {
            if (p.Y < top || p.Y > bottom) return 1;
            float t = (p.X + p.Y) / period;
            float f = t - MathF.Floor(t);
            // Black takes the middle half of each period, f from 0.25 to 0.75. The stripes run at
            // 45 degrees, so a step along x is about 0.7 as long across them, and the factors turn
            // the fraction into pixels: f = 0.5 gives -11.2, f = 0 gives 11.2.
            return (MathF.Abs(f - 0.5f) - 0.25f) * period * 0.7f;
        }, black);
        // The smaller of the two distances joins both lines in one shape: they are centred on y =
        // 28 and y = 228 and reach 5 pixels to either side.
        pm.Fill(p => MathF.Min(MathF.Abs(p.Y - top - 22), MathF.Abs(p.Y - bottom + 22)) - 5, black);
        return pm;
    }
}
