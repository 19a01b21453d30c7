using System.Numerics;
using static Tumblestack.Window.Sprites.Pixmap;

namespace Tumblestack.Window.Sprites;

/// <summary>
/// The can marks: a bomb can's mark is a round white badge holding a black bomb with a lit fuse, a skull can's a white
/// diamond holding a black skull. The two differ in outline as well as in what they hold, so they read apart without
/// their colours, and both are black on white, so they stand out on any can. On a can in a stage the mark comes three
/// times round its band, so one faces the player whichever way the can turns.
/// </summary>
internal static class CanMarkPainter
{
    static readonly Vector4 Ink = Rgb(0x151515), Face = Rgb(0xFFFFFF);

    /// <summary>
    /// Texels of a band decal are narrower than tall on the can (its band is about 2.07 units round and 0.58 tall, over
    /// 90 % of the decal's height): a mark spans that many more texels across than up, to come out round on the can.
    /// </summary>
    const float BandStretch = 2.073f / SpritePainter.DecalWidth / (0.576f / (0.9f * SpritePainter.DecalHeight));

    /// <summary>The round bomb badge centred on <paramref name="c"/>, <paramref name="r"/> pixels in radius (and 1 / <paramref name="stretch"/> times that across).</summary>
    public static void BombMark(Pixmap pm, Vector2 c, float r, float stretch = 1)
    {
        Shape S(Shape shape) => Squeezed(shape, c, stretch);
        Vector2 At(float x, float y) => c + new Vector2(x, y) * r;
        pm.Fill(S(Circle(At(0, 0.07f), r * 1.02f)), new Vector4(0, 0, 0, 0.3f));
        pm.Fill(S(Circle(c, r)), Ink);
        pm.Fill(S(Circle(c, r * 0.84f)), Face);
        // The bomb: a ball with a collar at its upper right, a fuse curling up from it and the spark at its tip.
        var ball = Circle(At(-0.12f, 0.16f), 0.36f * r);
        var collar = Segment(At(0.08f, -0.04f), At(0.2f, -0.16f), 0.24f * r);
        pm.Fill(S(Union(ball, collar)), Ink);
        pm.Fill(S(Arc(At(0.38f, -0.14f), 0.18f * r, 1.2f, 3.1f, 0.09f * r)), Rgb(0x6B4E2E));
        pm.Fill(S(Circle(At(-0.26f, 0.04f), 0.09f * r)), new Vector4(1, 1, 1, 0.55f));
        pm.Fill(S(Polygon(StarPoints(At(0.44f, -0.4f), 0.3f * r, 0.12f * r))), Rgb(0xFF7A00));
        pm.Fill(S(Polygon(StarPoints(At(0.44f, -0.4f), 0.16f * r, 0.065f * r))), Rgb(0xFFE27A));
    }

    /// <summary>The skull diamond centred on <paramref name="c"/>, <paramref name="r"/> pixels from its centre to its top corner (and 1 / <paramref name="stretch"/> times that to its side ones).</summary>
    public static void SkullMark(Pixmap pm, Vector2 c, float r, float stretch = 1)
    {
        Shape S(Shape shape) => Squeezed(shape, c, stretch);
        Vector2 At(float x, float y) => c + new Vector2(x, y) * r;
        Shape Diamond(float k) => Polygon(At(0, -k), At(k, 0), At(0, k), At(-k, 0));
        pm.Fill(S(Offset(Diamond(1.02f), new Vector2(0, 0.07f * r))), new Vector4(0, 0, 0, 0.3f));
        pm.Fill(S(Diamond(1)), Ink);
        pm.Fill(S(Diamond(0.8f)), Face);
        var cranium = Circle(At(0, -0.12f), 0.36f * r);
        var jaw = RoundedRect(At(-0.2f, 0.08f), At(0.2f, 0.4f), 0.08f * r);
        pm.Fill(S(Union(cranium, jaw)), Ink);
        pm.Fill(S(Circle(At(-0.14f, -0.1f), 0.11f * r)), Face);
        pm.Fill(S(Circle(At(0.14f, -0.1f), 0.11f * r)), Face);
        pm.Fill(S(Polygon(At(-0.05f, 0.12f), At(0.05f, 0.12f), At(0, 0.03f))), Face);
        for (int i = -1; i <= 1; i++)
            pm.Fill(S(Segment(At(i * 0.1f, 0.26f), At(i * 0.1f, 0.38f), 0.04f * r)), Face);
    }

    /// <summary>A bomb can's band with the marks: its warning stripes, and the round badge three times round.</summary>
    public static Pixmap BombDecal()
    {
        var pm = SpritePainter.StripeDecal();
        foreach (var c in AroundTheBand()) BombMark(pm, c, 0.4f * SpritePainter.DecalHeight, BandStretch);
        return pm;
    }

    /// <summary>A skull can's band with the marks: the diamond three times round.</summary>
    public static Pixmap SkullDecal()
    {
        var pm = new Pixmap(SpritePainter.DecalWidth, SpritePainter.DecalHeight);
        foreach (var c in AroundTheBand()) SkullMark(pm, c, 0.44f * SpritePainter.DecalHeight, BandStretch);
        return pm;
    }

    /// <summary>Three places a third of the way round from each other, the first facing the player (u = 0.5).</summary>
    static IEnumerable<Vector2> AroundTheBand()
    {
        float y = SpritePainter.DecalHeight / 2f;
        foreach (float u in new[] { 1 / 6f, 0.5f, 5 / 6f }) yield return new Vector2(u * SpritePainter.DecalWidth, y);
    }

    /// <summary><paramref name="shape"/> widened 1 / <paramref name="stretch"/> times about the upright line through <paramref name="c"/>.</summary>
    static Shape Squeezed(Shape shape, Vector2 c, float stretch)
        => stretch == 1 ? shape : p => shape(new Vector2(c.X + (p.X - c.X) * stretch, p.Y));
}
