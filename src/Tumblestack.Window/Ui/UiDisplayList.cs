using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tumblestack.Window.Fonts;
using Tumblestack.Window.Render;
using RColor = Raylib_cs.Color;

namespace Tumblestack.Window.Ui;

/// <summary>
/// One frame's interface as the draw calls that make it, in order: textured quads, rectangles (blended, or opaque and
/// drawn without blending), swept fills and lines of text, each with the clip it is drawn in and the window pixels it
/// can touch. It is drawn (whole, or only where it reaches into a region) with <see cref="Draw"/>; two lists whose
/// calls are the same in the same order draw the same picture, and <see cref="AddDifferences"/> says where two lists'
/// pictures may differ. Coordinates are target pixels (y down) inside the frame, which sits at <see cref="Origin"/>.
/// </summary>
internal sealed class UiDisplayList
{
    enum Kind : byte { Quad, Rect, Solid, Fan, Text }

    /// <summary>
    /// One call. Quad: <c>Texture</c>, <c>Source</c> to <c>Dest</c>, turned by <c>C</c> degrees about the point <c>(A, B)</c>
    /// of it; Fan: the part of <c>Dest</c> swept from <c>A</c> through <c>B</c> radians; Text: the characters from
    /// <c>TextStart</c>, their baseline starting at <c>Dest</c>'s corner, <c>A</c> pixels high.
    /// </summary>
    readonly record struct Call(Kind Kind, Texture2D Texture, Rectangle Source, Rectangle Dest, RColor Colour, float A, float B, float C,
        int TextStart, int TextLength, bool Bold, bool Clipped, Rectangle Clip, PixelRect Bound);

    readonly TextDrawer text;
    readonly List<Call> calls = new(512);
    readonly List<char> chars = new(2048);
    bool clipped;
    Rectangle clip;

    public UiDisplayList(TextDrawer text) => this.text = text;

    /// <summary>Where the frame's (0, 0) sits in the frame buffer (window pixels).</summary>
    public Vector2 Origin { get; private set; }

    public int Count => calls.Count;

    /// <summary>Starts the list of a frame sitting at <paramref name="origin"/>: empty, nothing clipped.</summary>
    public void Clear(Vector2 origin)
    {
        calls.Clear();
        chars.Clear();
        clipped = false;
        Origin = origin;
    }

    /// <summary>Clips the calls that follow to <paramref name="to"/> (target pixels; null: not clipped).</summary>
    public void SetClip(Rectangle? to)
    {
        clipped = to.HasValue;
        clip = to ?? default;
    }

    public void Quad(Texture2D texture, Rectangle source, Rectangle dest, RColor colour)
    {
        if (colour.A == 0 || dest.Width <= 0 || dest.Height <= 0) return;
        Add(new Call(Kind.Quad, texture, source, dest, colour, 0, 0, 0, 0, 0, false, clipped, clip, Bound(dest)));
    }

    /// <summary>A quad turned by <paramref name="degrees"/> about its point <paramref name="pivot"/>, which lands at <paramref name="dest"/>'s corner.</summary>
    public void Quad(Texture2D texture, Rectangle source, Rectangle dest, Vector2 pivot, float degrees, RColor colour)
    {
        if (colour.A == 0 || dest.Width <= 0 || dest.Height <= 0) return;
        // Whatever the turn, the quad lies within its farthest corner's distance of the pivot.
        float reach = new Vector2(MathF.Max(pivot.X, dest.Width - pivot.X), MathF.Max(pivot.Y, dest.Height - pivot.Y)).Length();
        var around = new Rectangle(dest.X - reach, dest.Y - reach, 2 * reach, 2 * reach);
        Add(new Call(Kind.Quad, texture, source, dest, colour, pivot.X, pivot.Y, degrees, 0, 0, false, clipped, clip, Bound(around)));
    }

    /// <summary>A rectangle of one colour, blended over what is under it.</summary>
    public void Rect(Rectangle dest, RColor colour)
    {
        if (colour.A == 0 || dest.Width <= 0 || dest.Height <= 0) return;
        Add(new Call(Kind.Rect, default, default, dest, colour, 0, 0, 0, 0, 0, false, clipped, clip, Bound(dest)));
    }

    /// <summary>An opaque rectangle written without blending: a software renderer need not read the pixels under it.</summary>
    public void Solid(Rectangle dest, RColor colour)
    {
        if (colour.A != 255) { Rect(dest, colour); return; }
        if (dest.Width <= 0 || dest.Height <= 0) return;
        Add(new Call(Kind.Solid, default, default, dest, colour, 0, 0, 0, 0, 0, false, clipped, clip, Bound(dest)));
    }

    /// <summary>The part of <paramref name="dest"/> swept from <paramref name="start"/> through <paramref name="sweep"/> radians (see <see cref="UiPainter.Radial"/>).</summary>
    public void Fan(Texture2D texture, Rectangle dest, float start, float sweep, RColor colour)
    {
        if (colour.A == 0 || MathF.Abs(sweep) < 1e-4f) return;
        Add(new Call(Kind.Fan, texture, default, dest, colour, start, sweep, 0, 0, 0, false, clipped, clip, Bound(dest)));
    }

    /// <summary>A line of text with its baseline starting at <paramref name="baseline"/>.</summary>
    public void Text(ReadOnlySpan<char> line, Vector2 baseline, float px, RColor colour, bool bold)
    {
        if (colour.A == 0 || line.IsEmpty) return;
        int start = chars.Count;
        foreach (char ch in line) chars.Add(ch);
        var extent = text.Bounds(line, baseline, px, bold);
        Add(new Call(Kind.Text, default, default, new Rectangle(baseline.X, baseline.Y, 0, 0), colour, px, 0, 0, start, line.Length, bold, clipped, clip, Bound(extent)));
    }

    void Add(in Call call)
    {
        if (!call.Bound.IsEmpty) calls.Add(call);
    }

    /// <summary>The window pixels a call inside <paramref name="r"/> (target pixels) can touch: within its clip, a pixel more all round.</summary>
    PixelRect Bound(Rectangle r)
    {
        if (clipped) r = Intersect(r, clip);
        if (r.Width <= 0 || r.Height <= 0) return default;
        return new PixelRect((int)MathF.Floor(r.X + Origin.X) - 1, (int)MathF.Floor(r.Y + Origin.Y) - 1,
            (int)MathF.Ceiling(r.X + r.Width + Origin.X) + 1, (int)MathF.Ceiling(r.Y + r.Height + Origin.Y) + 1);
    }

    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    bool Same(in Call a, UiDisplayList other, in Call b)
    {
        if (a.Kind != b.Kind || a.Bound != b.Bound || a.Texture.Id != b.Texture.Id || !Same(a.Colour, b.Colour) || a.Bold != b.Bold || a.Clipped != b.Clipped) return false;
        if (!Same(a.Source, b.Source) || !Same(a.Dest, b.Dest) || a.A != b.A || a.B != b.B || a.C != b.C || (a.Clipped && !Same(a.Clip, b.Clip))) return false;
        if (a.TextLength != b.TextLength) return false;
        return a.TextLength == 0 || CollectionsMarshal.AsSpan(chars).Slice(a.TextStart, a.TextLength).SequenceEqual(CollectionsMarshal.AsSpan(other.chars).Slice(b.TextStart, b.TextLength));
    }

    static bool Same(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    /// <summary>Whether the two lists draw the same calls in the same order at the same place.</summary>
    public bool SameAs(UiDisplayList other)
    {
        if (calls.Count != other.calls.Count || Origin != other.Origin) return false;
        for (int i = 0; i < calls.Count; i++)
            if (!Same(calls[i], other, other.calls[i])) return false;
        return true;
    }

    /// <summary>
    /// Adds to <paramref name="dirty"/> every pixel where this list's picture may differ from <paramref name="before"/>'s
    /// (matched from both ends, as <see cref="FrameRecord.AddDifferences"/> matches).
    /// </summary>
    public void AddDifferences(UiDisplayList before, DirtyRegion dirty)
    {
        int n = calls.Count, m = before.calls.Count;
        int head = 0;
        while (head < n && head < m && Same(calls[head], before, before.calls[head])) head++;
        int tail = 0;
        while (tail < n - head && tail < m - head && Same(calls[n - 1 - tail], before, before.calls[m - 1 - tail])) tail++;
        int left = n - head - tail, right = m - head - tail;
        for (int i = 0; i < Math.Max(left, right); i++)
        {
            if (left == right && Same(calls[head + i], before, before.calls[head + i])) continue;
            if (i < left) dirty.Add(calls[head + i].Bound);
            if (i < right) dirty.Add(before.calls[head + i].Bound);
        }
    }

    /// <summary>
    /// Draws the calls into the bound frame buffer, <paramref name="bufferHeight"/> pixels high, with the frame at
    /// <see cref="Origin"/>: all of them, or with a <paramref name="region"/> (window pixels) only what reaches into it,
    /// the scissor kept inside it.
    /// </summary>
    public void Draw(int bufferHeight, PixelRect? region = null)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(Origin.X, Origin.Y, 0);
        // The scissor in force: none, or a rectangle of window pixels.
        bool scissored = false;
        PixelRect scissor = default;
        foreach (var call in calls)
        {
            if (region is { } r && !call.Bound.Overlaps(r)) continue;
            PixelRect? wanted = region;
            if (call.Clipped)
            {
                var c = new PixelRect((int)MathF.Floor(call.Clip.X + Origin.X), (int)MathF.Floor(call.Clip.Y + Origin.Y),
                    (int)MathF.Floor(call.Clip.X + Origin.X) + (int)MathF.Ceiling(call.Clip.Width), (int)MathF.Floor(call.Clip.Y + Origin.Y) + (int)MathF.Ceiling(call.Clip.Height));
                wanted = region is { } within ? c.Intersect(within) : c;
                if (wanted.Value.IsEmpty) continue;
            }
            if (wanted.HasValue != scissored || (scissored && wanted!.Value != scissor))
            {
                Rlgl.DrawRenderBatchActive();
                if (wanted is { } w)
                {
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(w.X0, bufferHeight - w.Y1, w.Width, w.Height);
                    scissor = w;
                }
                else Rlgl.DisableScissorTest();
                scissored = wanted.HasValue;
            }
            DrawCall(call);
        }
        Rlgl.DrawRenderBatchActive();
        if (scissored) Rlgl.DisableScissorTest();
        Rlgl.PopMatrix();
    }

    void DrawCall(in Call call)
    {
        switch (call.Kind)
        {
            case Kind.Quad:
                Raylib.DrawTexturePro(call.Texture, call.Source, call.Dest, new Vector2(call.A, call.B), call.C, call.Colour);
                break;
            case Kind.Rect:
                Raylib.DrawRectangleRec(call.Dest, call.Colour);
                break;
            case Kind.Solid:
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                Raylib.DrawRectangleRec(call.Dest, call.Colour);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                break;
            case Kind.Fan:
                DrawFan(call.Texture, call.Dest, call.A, call.B, call.Colour);
                break;
            case Kind.Text:
                text.DrawLine(CollectionsMarshal.AsSpan(chars).Slice(call.TextStart, call.TextLength), new Vector2(call.Dest.X, call.Dest.Y), call.A, call.Colour, call.Bold);
                break;
        }
    }

    static void DrawFan(Texture2D t, Rectangle r, float startAngle, float sweep, RColor c)
    {
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float hw = r.Width / 2, hh = r.Height / 2;
        int steps = Math.Max(2, (int)(MathF.Abs(sweep) / MathF.Tau * 64));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // The texture after Begin: a new kind of primitive starts a draw call with the default texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(t.Id != 0 ? t.Id : Rlgl.GetTextureIdDefault());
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
}
