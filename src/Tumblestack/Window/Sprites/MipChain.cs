namespace Tumblestack.Window.Sprites;

/// <summary>
/// A picture and its smaller levels, each half the one before (down to 1 × 1), one after the other as a texture
/// upload takes them. A level's colour is the average of the four pixels under it weighted by their cover, so a
/// shape's edge does not darken towards the clear pixels around it.
/// </summary>
internal static class MipChain
{
    public static (byte[] Pixels, int Levels) Of(Pixmap pm)
    {
        int w = pm.Width, h = pm.Height, levels = 1, total = w * h * 4;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2); lh = Math.Max(1, lh / 2);
            total += lw * lh * 4;
        }
        var all = new byte[total];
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

    static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh)
    {
        for (int y = 0; y < nh; y++)
            for (int x = 0; x < nw; x++)
            {
                int r = 0, g = 0, b = 0, a = 0, n = 0;
                for (int dy = 0; dy < 2; dy++)
                    for (int dx = 0; dx < 2; dx++)
                    {
                        int sx = Math.Min(w - 1, x * 2 + dx), sy = Math.Min(h - 1, y * 2 + dy);
                        int o = (sy * w + sx) * 4;
                        int pa = src[o + 3];
                        r += src[o] * pa; g += src[o + 1] * pa; b += src[o + 2] * pa; a += pa;
                        n++;
                    }
                int d = (y * nw + x) * 4;
                if (a > 0)
                {
                    dst[d] = (byte)((r + a / 2) / a); dst[d + 1] = (byte)((g + a / 2) / a); dst[d + 2] = (byte)((b + a / 2) / a);
                }
                dst[d + 3] = (byte)((a + n / 2) / n);
            }
    }
}
