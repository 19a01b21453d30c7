using System.Numerics;
using Tumblestack.Game.Content.Catalogue;
using static Tumblestack.Window.Sprites.Pixmap;

namespace Tumblestack.Window.Sprites;

/// <summary>
/// The how-to-play pictures of aiming and throwing as the keyboard and a gamepad play them: the ball on its rail with
/// the arrow keys (or the D-pad) that slide it, and the throw's flight with the space bar (or the A button) that lets it
/// go. The keys are light caps with a dark mark, the D-pad a dark cross with the arms in use in gold, the A button green.
/// </summary>
internal static class ControlsPainter
{
    public static readonly IReadOnlyDictionary<string, int> Sizes = new Dictionary<string, int>
    {
        [GameSprites.HelpAimKeys] = 256,
        [GameSprites.HelpThrowKeys] = 256,
        [GameSprites.HelpAimPad] = 256,
        [GameSprites.HelpThrowPad] = 256,
        [GameSprites.AimMark] = 96,
    };

    static readonly Vector4 CapFace = Rgb(0xF4F6FA), CapSide = Rgb(0xA9B2C3), CapEdge = Rgb(0x2B3240), Mark = Rgb(0x2B3240);
    static readonly Vector4 Gold = Rgb(0xFFC928), PadBody = Rgb(0x3A4356), Drop = new(0, 0, 0, 0.3f);

    /// <summary>Paints <paramref name="name"/> into <paramref name="pm"/>; false when it is not one of ours.</summary>
    public static bool TryPaint(string name, Pixmap pm)
    {
        float s = pm.Width / 256f;
        switch (name)
        {
            case GameSprites.HelpAimKeys:
                Aim(pm, s);
                Key(pm, new Vector2(54, 90) * s, new Vector2(66, 62) * s, s, ArrowMark(new Vector2(54, 86) * s, -1, s));
                Key(pm, new Vector2(202, 90) * s, new Vector2(66, 62) * s, s, ArrowMark(new Vector2(202, 86) * s, 1, s));
                return true;
            case GameSprites.HelpAimPad:
                Aim(pm, s);
                DPad(pm, new Vector2(128, 78) * s, 40 * s, s);
                return true;
            case GameSprites.HelpThrowKeys:
                PicturePainter.Flight(pm);
                Key(pm, new Vector2(58, 166) * s, new Vector2(92, 44) * s, s, SpaceMark(new Vector2(58, 162) * s, s));
                return true;
            case GameSprites.HelpThrowPad:
                PicturePainter.Flight(pm);
                AButton(pm, new Vector2(62, 162) * s, 30 * s, s);
                return true;
            case GameSprites.AimMark: AimMark(pm); return true;
            default: return false;
        }
    }

    /// <summary>The ball on its rail with a short arrow both ways over it, as the pointer's aiming picture has.</summary>
    static void Aim(Pixmap pm, float s)
    {
        PicturePainter.Rail(pm, s);
        PicturePainter.BallAt(pm, new Vector2(128 * s, 168 * s), 38 * s);
        PicturePainter.DoubleArrow(pm, new Vector2(96 * s, 128 * s), new Vector2(160 * s, 128 * s), s * 0.8f);
    }

    /// <summary>A key cap centred on <paramref name="c"/> of <paramref name="size"/>: its side showing below its face, and its mark on the face.</summary>
    static void Key(Pixmap pm, Vector2 c, Vector2 size, float s, Shape mark)
    {
        var half = size / 2;
        float r = MathF.Min(size.X, size.Y) * 0.22f;
        var body = RoundedRect(c - half, c + half, r);
        pm.Fill(p => body(p - new Vector2(0, 9 * s)) - 1.5f * s, Drop);
        pm.Fill(p => body(p - new Vector2(0, 5 * s)) - 2.5f * s, CapEdge);
        pm.Fill(p => body(p - new Vector2(0, 5 * s)), CapSide);
        pm.Fill(p => body(p) - 2.5f * s, CapEdge);
        pm.Fill(body, Vertical(CapFace, Rgb(0xD9DEE8), c.Y - half.Y, c.Y + half.Y));
        pm.Fill(mark, Mark);
    }

    /// <summary>An arrow on a key pointing left (<paramref name="way"/> −1) or right (+1).</summary>
    static Shape ArrowMark(Vector2 c, int way, float s)
    {
        var tip = c + new Vector2(way * 16 * s, 0);
        var head = Polygon(tip, tip - new Vector2(way * 14 * s, 11 * s), tip - new Vector2(way * 14 * s, -11 * s));
        return Union(head, Segment(c - new Vector2(way * 14 * s, 0), tip - new Vector2(way * 8 * s, 0), 7 * s));
    }

    /// <summary>The space bar's mark: a wide open bracket.</summary>
    static Shape SpaceMark(Vector2 c, float s)
    {
        var a = c + new Vector2(-26, -6) * s;
        var b = c + new Vector2(-26, 6) * s;
        var e = c + new Vector2(26, 6) * s;
        var f = c + new Vector2(26, -6) * s;
        return Union(Union(Segment(a, b, 5 * s), Segment(b, e, 5 * s)), Segment(e, f, 5 * s));
    }

    /// <summary>A D-pad: a dark cross with its left and right arms in gold and a notch pointing out of each arm.</summary>
    static void DPad(Pixmap pm, Vector2 c, float reach, float s)
    {
        float arm = reach * 0.42f;
        var across = RoundedRect(c - new Vector2(reach, arm), c + new Vector2(reach, arm), 6 * s);
        var upDown = RoundedRect(c - new Vector2(arm, reach), c + new Vector2(arm, reach), 6 * s);
        var cross = Union(across, upDown);
        pm.Fill(p => cross(p - new Vector2(0, 5 * s)) - 1.5f * s, Drop);
        pm.Fill(p => cross(p) - 3 * s, CapEdge);
        pm.Fill(cross, PadBody);
        foreach (int way in new[] { -1, 1 })
        {
            var end = c + new Vector2(way * reach, 0);
            pm.Fill(Intersect(across, p => way * (c.X - p.X) + arm * 0.9f), Gold);
            var tip = end - new Vector2(way * 9 * s, 0);
            pm.Fill(Polygon(tip, tip - new Vector2(way * 12 * s, 9 * s), tip - new Vector2(way * 12 * s, -9 * s)), Mark);
        }
        foreach (int way in new[] { -1, 1 })
        {
            var tip = c + new Vector2(0, way * (reach - 9 * s));
            pm.Fill(Polygon(tip, tip - new Vector2(9 * s, way * 12 * s), tip - new Vector2(-9 * s, way * 12 * s)), Rgb(0x8A93A6));
        }
        pm.Fill(Circle(c, arm * 0.45f), Rgb(0x2E3546));
    }

    /// <summary>The mark of the keys' aim: a white ring and a dot, each edged in dark.</summary>
    static void AimMark(Pixmap pm)
    {
        float u = pm.Width / 96f;
        var c = new Vector2(pm.Width / 2f);
        pm.Fill(Ring(c, 34 * u, 14 * u), new Vector4(0.08f, 0.1f, 0.2f, 0.55f));
        pm.Fill(Circle(c, 10 * u), new Vector4(0.08f, 0.1f, 0.2f, 0.55f));
        pm.Fill(Ring(c, 34 * u, 6 * u), Vector4.One);
        pm.Fill(Circle(c, 5.5f * u), Vector4.One);
    }

    /// <summary>A gamepad's A button: a green disc with a white A.</summary>
    static void AButton(Pixmap pm, Vector2 c, float r, float s)
    {
        pm.Fill(Circle(c + new Vector2(0, 5 * s), r + 1.5f * s), Drop);
        pm.Fill(Circle(c, r + 3 * s), Rgb(0x1E5E2E));
        pm.Fill(Circle(c, r), p => Vector4.Lerp(Rgb(0x6EDC8A), Rgb(0x2E9E4E), Math.Clamp((p.Y - (c.Y - r)) / (2 * r), 0, 1)));
        var top = c + new Vector2(0, -r * 0.55f);
        var left = c + new Vector2(-r * 0.42f, r * 0.5f);
        var right = c + new Vector2(r * 0.42f, r * 0.5f);
        Shape letter = Union(Segment(left, top, 6 * s), Segment(top, right, 6 * s));
        letter = Union(letter, Segment(Vector2.Lerp(left, top, 0.38f), Vector2.Lerp(right, top, 0.38f), 5 * s));
        pm.Fill(letter, Vector4.One);
    }
}
