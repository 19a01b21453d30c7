using System.Numerics;

namespace Tumblestack.Window.Sprites;

/// <summary>
/// A small RGBA picture painted by code at start-up. Shapes are given as signed distance functions
/// (negative inside, in pixels), so every edge comes out anti-aliased without supersampling.
/// Pixels are straight (not premultiplied) RGBA bytes, row 0 at the top.
/// </summary>
internal sealed class Pixmap
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public Pixmap(int width, int height)
    {
        Width = width; Height = height;
        Pixels = new byte[width * height * 4];
    }

    public delegate float Shape(Vector2 p);

    /// <summary>Paints a shape with one colour (0..1 channels) over what is there.</summary>
    public void Fill(Shape shape, Vector4 color) => Fill(shape, _ => color);

    /// <summary>Paints a shape with a colour that varies over the picture (gradients).</summary>
    public void Fill(Shape shape, Func<Vector2, Vector4> color)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = shape(p);
                if (d >= 0.5f) continue;
                float coverage = Math.Clamp(0.5f - d, 0, 1);
                Blend(x, y, color(p), coverage);
            }
    }

    void Blend(int x, int y, Vector4 c, float coverage)
    {
        int o = (y * Width + x) * 4;
        float sa = c.W * coverage;
        float da = Pixels[o + 3] / 255f;
        float outA = sa + da * (1 - sa);
        if (outA <= 0) return;
        for (int i = 0; i < 3; i++)
        {
            float s = i == 0 ? c.X : i == 1 ? c.Y : c.Z;
            float d = Pixels[o + i] / 255f;
            Pixels[o + i] = (byte)Math.Clamp((s * sa + d * da * (1 - sa)) / outA * 255f + 0.5f, 0, 255);
        }
        Pixels[o + 3] = (byte)Math.Clamp(outA * 255f + 0.5f, 0, 255);
    }

    public Vector4 At(int x, int y)
    {
        int o = (y * Width + x) * 4;
        return new Vector4(Pixels[o], Pixels[o + 1], Pixels[o + 2], Pixels[o + 3]) / 255f;
    }

    // ---- Shapes (signed distances in pixels) ----

    public static Shape Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static Shape Ring(Vector2 c, float r, float width) => p => MathF.Abs(Vector2.Distance(p, c) - r) - width / 2;

    public static Shape RoundedRect(Vector2 min, Vector2 max, float radius) => p =>
    {
        var c = (min + max) / 2;
        var half = (max - min) / 2 - new Vector2(radius);
        var q = Vector2.Abs(p - c) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    };

    /// <summary>A line from a to b with round ends.</summary>
    public static Shape Segment(Vector2 a, Vector2 b, float width) => p =>
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length() - width / 2;
    };

    /// <summary>A closed polygon (any winding).</summary>
    public static Shape Polygon(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    };

    /// <summary>An arc of a circle from angle a0 to a1 (radians, 0 = right, counter-clockwise on screen), round ends.</summary>
    public static Shape Arc(Vector2 c, float r, float a0, float a1, float width) => p =>
    {
        var d = p - c;
        float a = MathF.Atan2(-d.Y, d.X);
        float mid = (a0 + a1) / 2, half = (a1 - a0) / 2;
        float rel = MathF.IEEERemainder(a - mid, MathF.Tau);
        if (MathF.Abs(rel) <= half) return MathF.Abs(d.Length() - r) - width / 2;
        var e0 = c + new Vector2(MathF.Cos(a0), -MathF.Sin(a0)) * r;
        var e1 = c + new Vector2(MathF.Cos(a1), -MathF.Sin(a1)) * r;
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - width / 2;
    };

    /// <summary>A five-pointed star, point up.</summary>
    public static Vector2[] StarPoints(Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    /// <summary>An upright ellipse of radii <paramref name="rx"/> and <paramref name="ry"/>.</summary>
    public static Shape Ellipse(Vector2 c, float rx, float ry) => p =>
    {
        var d = (p - c) / new Vector2(rx, ry);
        return (d.Length() - 1) * MathF.Min(rx, ry);
    };

    /// <summary>A colour running from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1 (a vertical gradient).</summary>
    public static Func<Vector2, Vector4> Vertical(Vector4 top, Vector4 bottom, float y0, float y1) =>
        p => Vector4.Lerp(top, bottom, Math.Clamp((p.Y - y0) / (y1 - y0), 0, 1));

    public static Shape Union(Shape a, Shape b) => p => MathF.Min(a(p), b(p));
    public static Shape Subtract(Shape a, Shape b) => p => MathF.Max(a(p), -b(p));
    public static Shape Intersect(Shape a, Shape b) => p => MathF.Max(a(p), b(p));
    /// <summary>The shape moved by <paramref name="by"/>.</summary>
    public static Shape Offset(Shape s, Vector2 by) => p => s(p - by);
    /// <summary>The shape grown by <paramref name="by"/> pixels all round (shrunk when negative).</summary>
    public static Shape Grow(Shape s, float by) => p => s(p) - by;
    /// <summary>The shape's outline of the given width.</summary>
    public static Shape Outline(Shape a, float width) => p => MathF.Abs(a(p)) - width / 2;

    public static Vector4 Rgb(uint hex, float a = 1f) => new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f, a);
}
