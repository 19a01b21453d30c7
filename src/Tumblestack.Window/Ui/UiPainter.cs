using System.Numerics;
using Raylib_cs;
using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Window.Sprites;
using RColor = Raylib_cs.Color;

namespace Tumblestack.Window.Ui;

/// <summary>
/// The shapes the interface is drawn with, in target pixels (y down): rounded rectangles whose corners are
/// painted for their exact radius and drawn pixel for pixel (crisp at any window size), soft drop shadows,
/// sprites stretched, sliced or cut to a fill, text, and the clip for scroll views. They go into the display list
/// being made (<see cref="Into"/>), which draws them.
/// </summary>
internal sealed class UiPainter : IDisposable
{
    /// <summary>More corner pictures than this (after many window sizes) and they are painted afresh as needed.</summary>
    const int MaxCorners = 96;

    readonly SpriteTextures sprites;
    /// <summary>The soft shadow's picture (uploaded when first drawn: the painter may be made off the GL thread).</summary>
    Texture2D ShadowPicture => shadow ??= sprites.Get(GameSprites.Shadow);
    Texture2D? shadow;
    readonly Dictionary<int, Texture2D> corners = new();
    Rectangle? scissor;
    UiDisplayList list = null!;

    /// <summary>The display list the shapes go into.</summary>
    public UiDisplayList Into
    {
        get => list;
        set
        {
            list = value;
            scissor = null;
        }
    }

    /// <summary>Times the corner pictures were let go (after many window sizes): a texture of a list made before may be gone.</summary>
    public int CornersReset { get; private set; }

    public UiPainter(SpriteTextures sprites)
    {
        this.sprites = sprites;
    }

    public SpriteTextures Sprites => sprites;

    /// <summary>Texels of straight edge painted beside a corner, so the slices never sample past the arc.</summary>
    const int Margin = 2;

    /// <summary>
    /// A square picture of a rounded rectangle of corner radius <paramref name="radius"/> pixels, with two
    /// texels of straight edge after each arc and two of middle: drawn as nine slices whose corners map one
    /// texel to one pixel, the arc is exactly as painted whatever the rectangle's size.
    /// </summary>
    Texture2D Corner(int radius)
    {
        if (corners.TryGetValue(radius, out var t)) return t;
        if (corners.Count >= MaxCorners)
        {
            foreach (var old in corners.Values) Raylib.UnloadTexture(old);
            corners.Clear();
            CornersReset++;
        }
        int size = 2 * (radius + Margin) + 2;
        var pm = new Pixmap(size, size);
        pm.Fill(Pixmap.RoundedRect(Vector2.Zero, new Vector2(size), radius), Vector4.One);
        t = SpriteTextures.Upload(pm, mipmaps: false);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        corners[radius] = t;
        return t;
    }

    /// <summary>Whole pixels: edges that fall between pixels would be smeared over two.</summary>
    static Rectangle Snap(Rectangle r)
    {
        float x0 = MathF.Round(r.X), y0 = MathF.Round(r.Y);
        return new Rectangle(x0, y0, MathF.Round(r.X + r.Width) - x0, MathF.Round(r.Y + r.Height) - y0);
    }

    /// <summary>
    /// A rounded rectangle of corner radius <paramref name="radius"/> pixels (at most half its shorter side: a pill).
    /// <paramref name="hollow"/>: its middle (inside the corners' squares) is left out, for a layer whose middle
    /// an opaque face drawn over it hides anyway (blending a whole card's area costs a software renderer dearly).
    /// </summary>
    public void Rounded(Rectangle r, float radius, RColor c, bool hollow = false)
    {
        r = Snap(r);
        if (r.Width <= 0 || r.Height <= 0 || c.A == 0) return;
        int rad = Math.Max(0, Math.Min((int)MathF.Round(radius), (int)(MathF.Min(r.Width, r.Height) / 2)));
        if (rad == 0) { list.Rect(r, c); return; }
        var t = Corner(rad);
        // Corners one texel to one pixel; where two corners meet (a pill) they are cut where they meet, past the arc.
        int bx = Math.Min(rad + Margin, (int)(r.Width / 2)), by = Math.Min(rad + Margin, (int)(r.Height / 2));
        float tw = t.Width;
        Span<float> sx = [0, bx, tw - bx, tw];
        Span<float> sy = [0, by, tw - by, tw];
        Span<float> dx = [r.X, r.X + bx, r.X + r.Width - bx, r.X + r.Width];
        Span<float> dy = [r.Y, r.Y + by, r.Y + r.Height - by, r.Y + r.Height];
        // A big opaque middle is one colour that covers what is under it: drawn without blending, a software
        // renderer need not read the pixels back to mix them.
        bool solid = c.A == 255 && !hollow && (dx[2] - dx[1]) * (dy[2] - dy[1]) >= SolidArea;
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (dx[i + 1] <= dx[i] || dy[j + 1] <= dy[j] || (hollow && i == 1 && j == 1)) continue;
                var dst = new Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                if (solid && i == 1 && j == 1)
                {
                    list.Solid(dst, c);
                    continue;
                }
                var src = new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                list.Quad(t, src, dst, c);
            }
    }

    /// <summary>Pixels of opaque middle from which skipping the blend is worth the two extra draw calls.</summary>
    const float SolidArea = 20000;

    /// <summary>A rectangle rounded at its two upper corners only (a card's title band).</summary>
    public void RoundedTop(Rectangle r, float radius, RColor c)
    {
        r = Snap(r);
        if (r.Width <= 0 || r.Height <= 0 || c.A == 0) return;
        int rad = Math.Max(0, Math.Min((int)MathF.Round(radius), Math.Min((int)(r.Width / 2) - Margin, (int)r.Height - Margin)));
        if (rad == 0) { list.Rect(r, c); return; }
        var t = Corner(rad);
        float b = rad + Margin, tw = t.Width;
        // The top row of the nine slices, then a plain rectangle for the rest of the band.
        list.Quad(t, new Rectangle(0, 0, b, b), new Rectangle(r.X, r.Y, b, b), c);
        list.Quad(t, new Rectangle(b, 0, tw - 2 * b, b), new Rectangle(r.X + b, r.Y, r.Width - 2 * b, b), c);
        list.Quad(t, new Rectangle(tw - b, 0, b, b), new Rectangle(r.X + r.Width - b, r.Y, b, b), c);
        if (r.Height > b) list.Rect(new Rectangle(r.X, r.Y + b, r.Width, r.Height - b), c);
    }

    /// <summary>A filled circle.</summary>
    public void Disc(Vector2 centre, float radius, RColor c)
    {
        float d = MathF.Round(radius * 2);
        Rounded(new Rectangle(MathF.Round(centre.X - d / 2), MathF.Round(centre.Y - d / 2), d, d), d / 2, c);
    }

    /// <summary>
    /// A soft shadow around <paramref name="r"/>, spreading <paramref name="spread"/> pixels; <paramref name="hollow"/>:
    /// without its middle (<paramref name="r"/> inset by the spread), for a shadow under an opaque card.
    /// </summary>
    public void Shadow(Rectangle r, float spread, RColor c, bool hollow = false)
    {
        if (c.A == 0) return;
        var grown = new Rectangle(r.X - spread, r.Y - spread, r.Width + spread * 2, r.Height + spread * 2);
        float corner = MathF.Min(spread * 2, MathF.Min(grown.Width, grown.Height) / 2);
        var shadow = ShadowPicture;
        NineSlice(shadow, shadow.Width * 0.45f, grown, corner, c, hollow);
    }

    /// <summary>
    /// Draws a texture in nine pieces: corners of <paramref name="border"/> texture pixels become corners of
    /// <paramref name="corner"/> target pixels, edges and the middle stretch.
    /// </summary>
    public void NineSlice(Texture2D t, float border, Rectangle r, float corner, RColor c, bool hollow = false)
    {
        float tw = t.Width, th = t.Height;
        Span<float> sx = [0, border, tw - border, tw];
        Span<float> sy = [0, border, th - border, th];
        Span<float> dx = [r.X, r.X + corner, r.X + r.Width - corner, r.X + r.Width];
        Span<float> dy = [r.Y, r.Y + corner, r.Y + r.Height - corner, r.Y + r.Height];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var dst = new Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                if (dst.Width <= 0 || dst.Height <= 0 || (hollow && i == 1 && j == 1)) continue;
                var src = new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                list.Quad(t, src, dst, c);
            }
    }

    /// <summary>A rectangle of one colour.</summary>
    public void Rect(Rectangle r, RColor c) => list.Rect(r, c);

    /// <summary>Part of a texture drawn over a rectangle.</summary>
    public void Texture(Texture2D t, Rectangle source, Rectangle r, RColor c) => list.Quad(t, source, r, c);

    /// <summary>A line of text with its baseline starting at <paramref name="baseline"/>, <paramref name="px"/> pixels high.</summary>
    public void Text(ReadOnlySpan<char> line, Vector2 baseline, float px, RColor c, bool bold) => list.Text(line, baseline, px, c, bold);

    /// <summary>A sprite stretched over the rectangle, or fitted inside it keeping its proportions.</summary>
    public void Sprite(string name, Rectangle r, RColor c, bool preserveAspect)
    {
        var t = sprites.Get(name);
        if (preserveAspect)
        {
            float s = MathF.Min(r.Width / t.Width, r.Height / t.Height);
            float w = t.Width * s, h = t.Height * s;
            r = new Rectangle(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
        }
        list.Quad(t, new Rectangle(0, 0, t.Width, t.Height), r, c);
    }

    /// <summary>A whole picture <paramref name="w"/> × <paramref name="h"/> centred on <paramref name="centre"/>, turned by <paramref name="radians"/>.</summary>
    public void Turned(Texture2D t, Vector2 centre, float w, float h, float radians, RColor c)
        => list.Quad(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(centre.X, centre.Y, w, h), new Vector2(w / 2, h / 2), radians * 180f / MathF.PI, c);

    /// <summary>A sprite in nine pieces whose corners keep their shape (30 % of the picture).</summary>
    public void SlicedSprite(string name, Rectangle r, float corner, RColor c)
    {
        var t = sprites.Get(name);
        NineSlice(t, t.Width * 0.3f, r, MathF.Min(corner, MathF.Min(r.Width, r.Height) / 2), c);
    }

    /// <summary>
    /// A radial fill: the part of a sprite (or of a plain square) swept from <paramref name="startAngle"/>
    /// (radians, 0 = right, counter-clockwise on screen) through <paramref name="sweep"/> (negative = clockwise).
    /// </summary>
    public void Radial(Texture2D? t, Rectangle r, float startAngle, float sweep, RColor c) => list.Fan(t ?? default, r, startAngle, sweep, c);

    /// <summary>Clips what follows to <paramref name="clip"/> (null: nowhere).</summary>
    public void Clip(Rectangle? clip)
    {
        if (scissor.HasValue == clip.HasValue && (!clip.HasValue || Same(scissor!.Value, clip!.Value))) return;
        scissor = clip;
        list.SetClip(clip);
    }

    static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    public void Dispose()
    {
        foreach (var t in corners.Values) Raylib.UnloadTexture(t);
        corners.Clear();
    }
}
