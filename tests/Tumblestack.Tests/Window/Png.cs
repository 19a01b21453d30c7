using Raylib_cs;
using RImage = Raylib_cs.Image;

namespace Tumblestack.Tests.Window;

/// <summary>
/// A screenshot read with raylib's image loader (no window needed). The window saves the frame at the size the
/// player sees it; <see cref="Scale"/> is its pixels per pixel of the 720 × 1280 reference screen, and the
/// reference-screen reads (y up from the bottom, as the game counts) go through it.
/// </summary>
public sealed class Png : IDisposable
{
    RImage image;

    public Png(string path) => image = Raylib.LoadImage(path);

    public int Width => image.Width;
    public int Height => image.Height;

    /// <summary>Pixels per reference-screen pixel.</summary>
    public float Scale => Width / 720f;

    /// <summary>The pixel at (x, y) of the picture (y down), 0..1 a channel.</summary>
    public Vector3 At(int x, int y)
    {
        var c = Raylib.GetImageColor(image, Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1));
        return new Vector3(c.R, c.G, c.B) / 255f;
    }

    /// <summary>The picture's pixel under a reference-screen point (y up).</summary>
    public Vector3 AtScreen(float x, float y) => At((int)(x * Scale), Height - 1 - (int)(y * Scale));

    /// <summary>The average over a square of picture pixels around a reference-screen point.</summary>
    public Vector3 Average(float x, float y, int radius)
    {
        int px = (int)(x * Scale), py = Height - 1 - (int)(y * Scale);
        var sum = Vector3.Zero;
        int n = 0;
        for (int dy = -radius; dy <= radius; dy++)
            for (int dx = -radius; dx <= radius; dx++) { sum += At(px + dx, py + dy); n++; }
        return sum / n;
    }

    /// <summary>Picture pixels inside a reference-screen rectangle (y up) that pass the test.</summary>
    public int Count(Rect r, Func<Vector3, bool> test)
    {
        int n = 0;
        int x0 = (int)(r.X * Scale), x1 = (int)(r.XMax * Scale), y0 = (int)(r.Y * Scale), y1 = (int)(r.YMax * Scale);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(At(x, Height - 1 - y))) n++;
        return n;
    }

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < Height; y += 2)
            for (int x = 0; x < Width; x += 2)
            {
                var c = Raylib.GetImageColor(image, x, y);
                seen.Add(c.R << 16 | c.G << 8 | c.B);
            }
        return seen.Count;
    }

    public static float Luma(Vector3 c) => 0.299f * c.X + 0.587f * c.Y + 0.114f * c.Z;

    public void Dispose() => Raylib.UnloadImage(image);
}
