namespace Tumblestack.Window.Fonts;

/// <summary>
/// The pixels of our glyph atlas: white with the glyph coverage as alpha (two bytes a pixel, raylib's
/// grey-alpha format), packed in shelves. It grows taller when full and reports the rows that changed,
/// so the texture is updated only where new glyphs went.
/// </summary>
internal sealed class GlyphAtlas
{
    public const int Width = 1024;
    public const int MaxHeight = 4096;
    const int Padding = 2;

    public int Height { get; private set; }
    /// <summary>Grey-alpha pixels, row by row.</summary>
    public byte[] Pixels { get; private set; }
    /// <summary>Bumped when the atlas is resized or cleared: the texture must be made anew.</summary>
    public int Generation { get; private set; }
    /// <summary>Times the atlas was emptied because it was full.</summary>
    public int Resets { get; private set; }
    /// <summary>Rows [DirtyTop, DirtyBottom) changed since the last upload.</summary>
    public int DirtyTop { get; private set; }
    public int DirtyBottom { get; private set; }

    int shelfY, shelfHeight, penX;

    public GlyphAtlas(int height = 512)
    {
        Height = height;
        Pixels = new byte[Width * height * 2];
        Empty();
    }

    /// <summary>Forgets every glyph (all places become free again).</summary>
    public void Clear()
    {
        Resets++;
        Empty();
    }

    void Empty()
    {
        Array.Clear(Pixels);
        for (int i = 0; i < Pixels.Length; i += 2) Pixels[i] = 255;
        shelfY = Padding; shelfHeight = 0; penX = Padding;
        Generation++;
        DirtyTop = 0; DirtyBottom = Height;
    }

    /// <summary>Finds room for a w × h glyph; false when even the tallest atlas is full.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w + 2 * Padding > Width) return false;
        if (penX + w + Padding > Width)
        {
            shelfY += shelfHeight + Padding;
            shelfHeight = 0;
            penX = Padding;
        }
        while (shelfY + h + Padding > Height)
        {
            if (Height >= MaxHeight) return false;
            Grow();
        }
        x = penX; y = shelfY;
        penX += w + Padding;
        shelfHeight = Math.Max(shelfHeight, h);
        return true;
    }

    void Grow()
    {
        int newHeight = Height * 2;
        var bigger = new byte[Width * newHeight * 2];
        Pixels.AsSpan().CopyTo(bigger);
        for (int i = Pixels.Length; i < bigger.Length; i += 2) bigger[i] = 255;
        Pixels = bigger;
        Height = newHeight;
        Generation++;
        DirtyTop = 0; DirtyBottom = Height;
    }

    /// <summary>Copies a coverage bitmap (one byte a pixel) to (x, y).</summary>
    public void Write(int x, int y, ReadOnlySpan<byte> coverage, int w, int h)
    {
        for (int row = 0; row < h; row++)
        {
            int o = ((y + row) * Width + x) * 2;
            for (int col = 0; col < w; col++) Pixels[o + col * 2 + 1] = coverage[row * w + col];
        }
        if (DirtyTop >= DirtyBottom) { DirtyTop = y; DirtyBottom = y + h; }
        else { DirtyTop = Math.Min(DirtyTop, y); DirtyBottom = Math.Max(DirtyBottom, y + h); }
    }

    public void MarkUploaded() { DirtyTop = DirtyBottom = 0; }

    public bool Dirty => DirtyBottom > DirtyTop;
}
