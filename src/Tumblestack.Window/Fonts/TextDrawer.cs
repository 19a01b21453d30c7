using System.Numerics;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tumblestack.Window.Fonts;

/// <summary>
/// Draws text with the glyphs of <see cref="GlyphCache"/>: keeps the atlas texture in step with the atlas
/// pixels and puts one textured quad per glyph (raylib batches them). Coordinates are render-target
/// pixels, y down. Glyphs no font has come from raylib's built-in font, the last resort.
/// </summary>
internal sealed unsafe class TextDrawer : IDisposable
{
    readonly GlyphCache cache;
    Texture2D texture;
    int textureGeneration = -1;

    public TextDrawer(GlyphCache cache) => this.cache = cache;

    public GlyphCache Cache => cache;

    /// <summary>Times the atlas texture was made or updated (each one, between draws that read it, a stall on a software renderer).</summary>
    public int Uploads { get; private set; }

    /// <summary>Frames in which the atlas texture was made or updated more than once.</summary>
    public int FramesWithSeveralUploads { get; private set; }

    int uploadsThisFrame;

    /// <summary>Ends a frame's count of uploads.</summary>
    public void EndFrame()
    {
        if (uploadsThisFrame > 1) FramesWithSeveralUploads++;
        uploadsThisFrame = 0;
    }

    /// <summary>
    /// Makes the glyphs of a line that is about to be drawn (rasterised into the atlas, not yet uploaded). Texts
    /// prepared together before any is drawn reach the texture in one upload: an upload between draws that read
    /// the texture makes a software renderer finish those draws first, a stall for every label with new glyphs.
    /// </summary>
    public void Prepare(ReadOnlySpan<char> text, float size, bool bold)
    {
        var flavour = TextScripts.HanFlavour(text);
        for (int i = 0; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text[i..], out var rune, out int used) != System.Buffers.OperationStatus.Done) rune = Rune.ReplacementChar;
            i += used;
            cache.Get(rune.Value, size, bold, flavour);
        }
    }

    /// <summary>Draws one line with its baseline at <paramref name="baseline"/>.</summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 baseline, float size, RColor color, bool bold)
    {
        for (var line = new LineGlyphs(cache, text, baseline.X, size, bold); line.MoveNext();)
        {
            var g = line.Glyph;
            if (g.Missing) DrawLastResort(line.Codepoint, line.X, baseline.Y, size, color);
            else if (g.W > 0)
            {
                Sync();
                var src = new Rectangle(g.X, g.Y, g.W, g.H);
                var dst = new Rectangle(MathF.Round(line.X) + g.OffsetX, MathF.Round(baseline.Y) + g.OffsetY, g.W, g.H);
                Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, 0, color);
            }
        }
    }

    /// <summary>
    /// The pixels <see cref="DrawLine"/> covers with the same line (empty when it draws nothing): its glyphs' quads,
    /// and round a glyph no font has, a box of twice the size.
    /// </summary>
    public Rectangle Bounds(ReadOnlySpan<char> text, Vector2 baseline, float size, bool bold)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        void Cover(float left, float top, float right, float bottom)
        {
            x0 = MathF.Min(x0, left); y0 = MathF.Min(y0, top);
            x1 = MathF.Max(x1, right); y1 = MathF.Max(y1, bottom);
        }
        for (var line = new LineGlyphs(cache, text, baseline.X, size, bold); line.MoveNext();)
        {
            var g = line.Glyph;
            float x = line.X;
            if (g.Missing) Cover(x - size, baseline.Y - 2 * size, x + 2 * size, baseline.Y + size);
            else if (g.W > 0)
            {
                float left = MathF.Round(x) + g.OffsetX, top = MathF.Round(baseline.Y) + g.OffsetY;
                Cover(left, top, left + g.W, top + g.H);
            }
        }
        return x1 > x0 ? new Rectangle(x0, y0, x1 - x0, y1 - y0) : default;
    }

    /// <summary>A line's glyphs in order, each with the pen's x where it is drawn (kerning applied).</summary>
    ref struct LineGlyphs(GlyphCache cache, ReadOnlySpan<char> text, float x, float size, bool bold)
    {
        readonly TextScript flavour = TextScripts.HanFlavour(text);
        readonly ReadOnlySpan<char> text = text;
        int next;
        bool started;

        public Glyph Glyph { get; private set; }
        public float X { get; private set; } = x;
        public int Codepoint { get; private set; }

        public bool MoveNext()
        {
            if (next >= text.Length) return false;
            if (Rune.DecodeFromUtf16(text[next..], out var rune, out int used) != System.Buffers.OperationStatus.Done) rune = Rune.ReplacementChar;
            next += used;
            var g = cache.Get(rune.Value, size, bold, flavour);
            if (started)
            {
                X += Glyph.Advance;
                X += cache.Kerning(Glyph, g, size);
            }
            started = true;
            Glyph = g;
            Codepoint = rune.Value;
            return true;
        }
    }

    void DrawLastResort(int codepoint, float x, float baseline, float size, RColor color)
    {
        var font = Raylib.GetFontDefault();
        float h = size * 0.8f;
        Raylib.DrawTextCodepoint(font, codepoint, new Vector2(x, baseline - h * 0.8f), h, color);
    }

    /// <summary>Brings the texture up to date with the atlas pixels before a glyph from it is drawn.</summary>
    void Sync()
    {
        var atlas = cache.Atlas;
        if (textureGeneration != atlas.Generation)
        {
            // Quads already batched still refer to the old texture: draw them before it goes.
            Rlgl.DrawRenderBatchActive();
            if (texture.Id != 0) Raylib.UnloadTexture(texture);
            fixed (byte* p = atlas.Pixels)
            {
                var image = new Image { Data = p, Width = GlyphAtlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            textureGeneration = atlas.Generation;
            Uploaded(atlas);
        }
        else if (atlas.Dirty)
        {
            Rlgl.DrawRenderBatchActive();
            int top = atlas.DirtyTop, rows = atlas.DirtyBottom - atlas.DirtyTop;
            fixed (byte* p = atlas.Pixels)
                Rlgl.UpdateTexture(texture.Id, 0, top, GlyphAtlas.Width, rows, PixelFormat.UncompressedGrayAlpha, p + top * GlyphAtlas.Width * 2);
            Uploaded(atlas);
        }
    }

    void Uploaded(GlyphAtlas atlas)
    {
        atlas.MarkUploaded();
        Uploads++;
        uploadsThisFrame++;
    }

    public void Dispose()
    {
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        texture = default;
    }
}
