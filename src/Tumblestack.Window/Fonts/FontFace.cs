using static StbTrueTypeSharp.StbTrueType;

namespace Tumblestack.Window.Fonts;

/// <summary>One face of a font file, read by stb_truetype: glyph lookup, metrics and rasterising.</summary>
internal sealed unsafe class FontFace : IDisposable
{
    readonly stbtt_fontinfo info = new();
    readonly FontFile file;

    /// <summary>Ascent, descent (negative) and line gap in em units (1 = the font size).</summary>
    public float Ascent { get; }
    public float Descent { get; }
    public float LineGap { get; }
    public string Name { get; }

    FontFace(FontFile file, int offset, string name)
    {
        this.file = file;
        Name = name;
        if (stbtt_InitFont(info, file.Data, offset) == 0) throw new InvalidDataException($"{name}: not a font stb_truetype can read");
        int a, d, g;
        stbtt_GetFontVMetrics(info, &a, &d, &g);
        float em = stbtt_ScaleForMappingEmToPixels(info, 1f);
        Ascent = a * em; Descent = d * em; LineGap = g * em;
    }

    /// <summary>The face <paramref name="index"/> of the file, or null when the file has no such face.</summary>
    public static FontFace? Open(FontFile file, int index)
    {
        int count = stbtt_GetNumberOfFonts(file.Data);
        if (index < 0 || (count > 0 && index >= count)) return null;
        int offset = stbtt_GetFontOffsetForIndex(file.Data, index);
        if (offset < 0) return null;
        try { return new FontFace(file, offset, $"{System.IO.Path.GetFileName(file.Path)}#{index}"); }
        catch (InvalidDataException) { return null; }
    }

    /// <summary>The face's glyph for a codepoint; 0 means the face lacks it.</summary>
    public int GlyphIndex(int codepoint) => stbtt_FindGlyphIndex(info, codepoint);

    /// <summary>Pixels per font unit for a font size in pixels (the em square, as interface font sizes mean).</summary>
    public float Scale(float pixelSize) => stbtt_ScaleForMappingEmToPixels(info, pixelSize);

    public float Advance(int glyph, float scale)
    {
        int adv, lsb;
        stbtt_GetGlyphHMetrics(info, glyph, &adv, &lsb);
        return adv * scale;
    }

    public float Kerning(int glyph1, int glyph2, float scale) => stbtt_GetGlyphKernAdvance(info, glyph1, glyph2) * scale;

    /// <summary>The glyph's bitmap box relative to the pen on the baseline (y down).</summary>
    public (int X0, int Y0, int X1, int Y1) Box(int glyph, float scale)
    {
        int x0, y0, x1, y1;
        stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        return (x0, y0, x1, y1);
    }

    /// <summary>Renders the glyph's coverage into <paramref name="target"/> (one byte per pixel).</summary>
    public void Rasterise(int glyph, float scale, byte* target, int width, int height, int stride)
    {
        stbtt_MakeGlyphBitmap(info, target, width, height, stride, scale, scale, glyph);
    }

    /// <summary>Keeps the file alive as long as a face refers to it.</summary>
    public FontFile File => file;

    public void Dispose() => info.Dispose();
}
