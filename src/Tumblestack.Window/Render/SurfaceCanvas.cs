using System.Numerics;
using Tumblestack.Window.Sprites;

namespace Tumblestack.Window.Render;

/// <summary>
/// A picture painted by code for a surface of the room (a wall, a table top, a floor): straight RGBA bytes, row 0
/// at the top. Every shape is painted only inside its own bounds, with soft edges from its distance function, so
/// a big picture of many small shapes stays quick to paint.
/// </summary>
internal sealed class SurfaceCanvas
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>The picture, as the window uploads pictures.</summary>
    public Pixmap Picture { get; }
    byte[] Pixels => Picture.Pixels;

    public SurfaceCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Picture = new Pixmap(width, height);
    }

    public static Vector3 Rgb(uint hex) => new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f);

    /// <summary>The colour darkened (k below 1) or lightened, kept within range.</summary>
    public static Vector3 Shade(Vector3 c, float k) => Vector3.Clamp(c * k, Vector3.Zero, Vector3.One);

    public static Vector3 Mix(Vector3 a, Vector3 b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>Colours every pixel from a function of its position (0..1 across, 0..1 down).</summary>
    public void Paint(Func<float, float, Vector3> colour)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Set(x, y, colour((x + 0.5f) / Width, (y + 0.5f) / Height), 1f);
    }

    /// <summary>
    /// Paints a shape given by its signed distance (pixels, negative inside) within the box
    /// [<paramref name="min"/>, <paramref name="max"/>], the colour chosen per pixel.
    /// </summary>
    public void Shape(Vector2 min, Vector2 max, Func<Vector2, float> distance, Func<Vector2, Vector3> colour, float alpha = 1f)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(min.X) - 1), y0 = Math.Max(0, (int)MathF.Floor(min.Y) - 1);
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X) + 1), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y) + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = distance(p);
                if (d >= 0.5f) continue;
                Blend(x, y, colour(p), alpha * Math.Clamp(0.5f - d, 0f, 1f));
            }
    }

    public void Rect(float x0, float y0, float x1, float y1, Vector3 colour, float alpha = 1f, float radius = 0f)
        => Rect(x0, y0, x1, y1, _ => colour, alpha, radius);

    public void Rect(float x0, float y0, float x1, float y1, Func<Vector2, Vector3> colour, float alpha = 1f, float radius = 0f)
    {
        var centre = new Vector2((x0 + x1) / 2f, (y0 + y1) / 2f);
        var half = new Vector2(MathF.Abs(x1 - x0) / 2f, MathF.Abs(y1 - y0) / 2f);
        float r = Math.Min(radius, Math.Min(half.X, half.Y));
        Shape(centre - half, centre + half, p =>
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - r;
        }, colour, alpha);
    }

    public void Circle(float cx, float cy, float radius, Vector3 colour, float alpha = 1f)
    {
        var c = new Vector2(cx, cy);
        Shape(c - new Vector2(radius), c + new Vector2(radius), p => Vector2.Distance(p, c) - radius, _ => colour, alpha);
    }

    public void Ellipse(float cx, float cy, float rx, float ry, Vector3 colour, float alpha = 1f)
    {
        var c = new Vector2(cx, cy);
        float k = Math.Min(rx, ry);
        Shape(c - new Vector2(rx, ry), c + new Vector2(rx, ry), p =>
        {
            var q = (p - c) / new Vector2(rx, ry);
            return (q.Length() - 1f) * k;
        }, _ => colour, alpha);
    }

    /// <summary>A soft round glow that fades from <paramref name="alpha"/> at the centre to nothing at the radius.</summary>
    public void Glow(float cx, float cy, float radius, Vector3 colour, float alpha)
    {
        var c = new Vector2(cx, cy);
        int x0 = Math.Max(0, (int)(cx - radius)), x1 = Math.Min(Width - 1, (int)(cx + radius));
        int y0 = Math.Max(0, (int)(cy - radius)), y1 = Math.Min(Height - 1, (int)(cy + radius));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float t = 1f - Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) / radius;
                if (t > 0) Blend(x, y, colour, alpha * t * t);
            }
    }

    public void Line(Vector2 a, Vector2 b, float width, Vector3 colour, float alpha = 1f)
    {
        var min = Vector2.Min(a, b) - new Vector2(width);
        var max = Vector2.Max(a, b) + new Vector2(width);
        Shape(min, max, p =>
        {
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / Math.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - width / 2f;
        }, _ => colour, alpha);
    }

    /// <summary>A filled convex polygon, corners in order (either turn).</summary>
    public void Polygon(Vector3 colour, float alpha, params Vector2[] corners)
    {
        var min = corners.Aggregate(Vector2.Min);
        var max = corners.Aggregate(Vector2.Max);
        float turn = 0;
        for (int i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            turn += (b.X - a.X) * (b.Y + a.Y);
        }
        float sign = turn > 0 ? 1f : -1f;
        Shape(min, max, p =>
        {
            float d = float.MinValue;
            for (int i = 0; i < corners.Length; i++)
            {
                var a = corners[i];
                var b = corners[(i + 1) % corners.Length];
                var edge = Vector2.Normalize(b - a);
                // Distance to the edge's line, positive outside.
                d = Math.Max(d, sign * (edge.X * (p.Y - a.Y) - edge.Y * (p.X - a.X)));
            }
            return d;
        }, _ => colour, alpha);
    }

    /// <summary>Smooth value noise in 0..1 (a lattice of <paramref name="cell"/> pixels), the same for the same seed.</summary>
    public static float Noise(float x, float y, float cell, int seed)
    {
        x /= cell;
        y /= cell;
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>A repeatable pseudo-random number in 0..1 for a lattice point.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1274126177);
            h = (h ^ (h >> 13)) * 1274126177;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    void Set(int x, int y, Vector3 c, float a)
    {
        int o = (y * Width + x) * 4;
        Pixels[o] = ToByte(c.X);
        Pixels[o + 1] = ToByte(c.Y);
        Pixels[o + 2] = ToByte(c.Z);
        Pixels[o + 3] = ToByte(a);
    }

    void Blend(int x, int y, Vector3 c, float a)
    {
        int o = (y * Width + x) * 4;
        for (int i = 0; i < 3; i++)
        {
            float s = i == 0 ? c.X : i == 1 ? c.Y : c.Z;
            float d = Pixels[o + i] / 255f;
            Pixels[o + i] = ToByte(d + (s - d) * a);
        }
        Pixels[o + 3] = ToByte(Math.Max(Pixels[o + 3] / 255f, a));
    }

    static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);
}
