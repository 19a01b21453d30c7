namespace Tumblestack.Window.Sprites;

/// <summary>
/// A picture and its smaller levels, each half the one before (down to 1 × 1), one after the other as a texture
/// upload takes them. Each channel of a level is the plain average of the four pixels under it, as the GPU's own
/// mipmaps are: a surface pattern keeps its shading in the colour of its clear pixels.
/// </summary>
internal static class MipChain
{
    public static (byte[] Pixels, int Levels) Of(Pixmap pm)
    {
        int w = pm.Width, h = pm.Height;
        // Halving the longer side reaches 1 last.
        int levels = System.Numerics.BitOperations.Log2((uint)Math.Max(w, h)) + 1;
        var all = new byte[LevelAt(w, h, levels).Offset];
        pm.Pixels.CopyTo(all, 0);
        int from = 0, to = w * h * 4;
        for (int level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            Halve(all.AsSpan(from, w * h * 4), w, h, all.AsSpan(to, nw * nh * 4), nw, nh);
            from = to; to += nw * nh * 4; w = nw; h = nh;
        }
        return (all, levels);
    }

    /// <summary>Where level <paramref name="level"/> of a chain made from a <paramref name="width"/> × <paramref name="height"/> picture lies in it, and its size.</summary>
    public static (int Offset, int Width, int Height) LevelAt(int width, int height, int level)
    {
        int offset = 0;
        for (int i = 0; i < level; i++)
        {
            offset += width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return (offset, width, height);
    }

    static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh)
    {
        for (int y = 0; y < nh; y++)
            for (int x = 0; x < nw; x++)
            {
                int d = (y * nw + x) * 4;
                int x0 = Math.Min(w - 1, x * 2), x1 = Math.Min(w - 1, x * 2 + 1);
                int y0 = Math.Min(h - 1, y * 2), y1 = Math.Min(h - 1, y * 2 + 1);
                int a = (y0 * w + x0) * 4, b = (y0 * w + x1) * 4, c = (y1 * w + x0) * 4, e = (y1 * w + x1) * 4;
                for (int i = 0; i < 4; i++) dst[d + i] = (byte)((src[a + i] + src[b + i] + src[c + i] + src[e + i] + 2) / 4);
            }
    }
}
