using System.Numerics;
using Raylib_cs;
using Tumblestack.Window.Sprites;
using RColor = Raylib_cs.Color;

namespace Tumblestack.Window.Ui;

/// <summary>
/// The shapes the interface is drawn with, in render-target pixels (y down): rounded panels from a painted
/// nine-slice (smooth corners at any size), soft drop shadows, sprites stretched, sliced or cut to a fill,
/// and the scissor for scroll views.
/// </summary>
internal sealed class UiPainter
{
    readonly SpriteTextures sprites;
    readonly Texture2D rounded, shadow;
    Rectangle? scissor;

    public UiPainter(SpriteTextures sprites)
    {
        this.sprites = sprites;
        rounded = sprites.Get("ui/rounded");
        shadow = sprites.Get("ui/shadow");
    }

    public SpriteTextures Sprites => sprites;

    /// <summary>A rounded rectangle of corner radius <paramref name="radius"/> (clamped to half the shorter side).</summary>
    public void Rounded(Rectangle r, float radius, RColor c)
    {
        if (r.Width <= 0 || r.Height <= 0 || c.A == 0) return;
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2);
        NineSlice(rounded, rounded.Width * 0.3f, r, radius, c);
    }

    /// <summary>A soft shadow around <paramref name="r"/>, spreading <paramref name="spread"/> pixels.</summary>
    public void Shadow(Rectangle r, float spread, RColor c)
    {
        if (c.A == 0) return;
        var grown = new Rectangle(r.X - spread, r.Y - spread, r.Width + spread * 2, r.Height + spread * 2);
        float corner = MathF.Min(spread * 2, MathF.Min(grown.Width, grown.Height) / 2);
        NineSlice(shadow, shadow.Width * 0.45f, grown, corner, c);
    }

    /// <summary>
    /// Draws a texture in nine pieces: corners of <paramref name="border"/> texture pixels become corners of
    /// <paramref name="corner"/> target pixels, edges and the middle stretch.
    /// </summary>
    public static void NineSlice(Texture2D t, float border, Rectangle r, float corner, RColor c)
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
                if (dst.Width <= 0 || dst.Height <= 0) continue;
                var src = new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                Raylib.DrawTexturePro(t, src, dst, Vector2.Zero, 0, c);
            }
    }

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
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), r, Vector2.Zero, 0, c);
    }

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
    public void Radial(Texture2D? t, Rectangle r, float startAngle, float sweep, RColor c)
    {
        if (MathF.Abs(sweep) < 1e-4f) return;
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float hw = r.Width / 2, hh = r.Height / 2;
        int steps = Math.Max(2, (int)(MathF.Abs(sweep) / MathF.Tau * 64));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // The texture after Begin: a new kind of primitive starts a draw call with the default texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(t?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vector2 Edge(float a)
        {
            // Where a ray from the centre leaves the rectangle.
            var d = new Vector2(MathF.Cos(a), -MathF.Sin(a));
            float k = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue);
            return centre + d * k;
        }
        void V(Vector2 p)
        {
            Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
            Rlgl.Vertex2f(p.X, p.Y);
        }
        var prev = Edge(startAngle);
        for (int i = 1; i <= steps; i++)
        {
            var next = Edge(startAngle + sweep * i / steps);
            V(centre); V(prev); V(next);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Either winding may come out of a sweep: draw both faces, then restore raylib's default.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Where the drawing's (0, 0) sits in the frame buffer: clips are in frame-buffer pixels.</summary>
    public Vector2 Origin { get; set; }

    /// <summary>Restricts drawing to <paramref name="clip"/> (null: everywhere), switching only when it changes.</summary>
    public void Clip(Rectangle? clip)
    {
        if (scissor.HasValue == clip.HasValue && (!clip.HasValue || Same(scissor!.Value, clip!.Value))) return;
        if (scissor.HasValue) Raylib.EndScissorMode();
        scissor = clip;
        if (clip is { } c) Raylib.BeginScissorMode((int)MathF.Floor(c.X + Origin.X), (int)MathF.Floor(c.Y + Origin.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
    }

    static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;
}
