using System.Numerics;
using System.Runtime.InteropServices;

namespace Tumblestack.Window.Render;

/// <summary>
/// The pieces of a frame's stage as its drawing reads them, in drawing order: each piece the exact values its draw
/// call uses (bit for bit) and the window pixels it can touch. Two records whose pieces are the same in the same
/// order draw the same picture; where they differ, <see cref="AddDifferences"/> says where the picture may change.
/// </summary>
internal sealed class FrameRecord
{
    readonly List<uint> words = new(4096);
    readonly List<Piece> pieces = new(256);
    int open = -1;

    readonly record struct Piece(int Start, int Count, PixelRect Bound);

    public int Count => pieces.Count;

    public void Clear()
    {
        words.Clear();
        pieces.Clear();
        open = -1;
    }

    /// <summary>Starts a piece: the values added until <see cref="End"/> are what it draws with.</summary>
    public void Begin() => open = words.Count;

    /// <summary>Ends the piece, which touches no pixel outside <paramref name="bound"/>.</summary>
    public void End(PixelRect bound)
    {
        pieces.Add(new Piece(open, words.Count - open, bound));
        open = -1;
    }

    public void Add(uint v) => words.Add(v);
    public void Add(int v) => words.Add((uint)v);
    public void Add(bool v) => words.Add(v ? 1u : 0u);
    public void Add(float v) => words.Add(BitConverter.SingleToUInt32Bits(v));

    public void Add(double v)
    {
        ulong bits = BitConverter.DoubleToUInt64Bits(v);
        words.Add((uint)bits);
        words.Add((uint)(bits >> 32));
    }

    public void Add(Vector3 v)
    {
        Add(v.X); Add(v.Y); Add(v.Z);
    }

    public void Add(Vector4 v)
    {
        Add(v.X); Add(v.Y); Add(v.Z); Add(v.W);
    }

    public void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
        Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
        Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }

    public void Add(Tumblestack.Platform.Rendering.Color c)
    {
        Add(c.R); Add(c.G); Add(c.B); Add(c.A);
    }

    /// <summary>A text by its characters (null apart from every text).</summary>
    public void Add(string? s)
    {
        if (s is null) { Add(-1); return; }
        Add(s.Length);
        foreach (char ch in s) words.Add(ch);
    }

    /// <summary>Whether the two records hold the same pieces in the same order.</summary>
    public bool SameAs(FrameRecord other)
    {
        if (pieces.Count != other.pieces.Count) return false;
        for (int i = 0; i < pieces.Count; i++)
            if (!Same(pieces[i], other, other.pieces[i])) return false;
        return true;
    }

    bool Same(in Piece a, FrameRecord other, in Piece b)
        => a.Bound == b.Bound && a.Count == b.Count
           && CollectionsMarshal.AsSpan(words).Slice(a.Start, a.Count).SequenceEqual(CollectionsMarshal.AsSpan(other.words).Slice(b.Start, b.Count));

    /// <summary>
    /// Adds to <paramref name="dirty"/> every pixel where this record's picture may differ from
    /// <paramref name="before"/>'s. The records are matched from both ends; the pieces left between are paired in
    /// order where both sides have as many, else all of them count. A pixel outside every unmatched piece is covered
    /// by the same pieces in the same order in both, so it comes out the same.
    /// </summary>
    public void AddDifferences(FrameRecord before, DirtyRegion dirty)
    {
        int n = pieces.Count, m = before.pieces.Count;
        int head = 0;
        while (head < n && head < m && Same(pieces[head], before, before.pieces[head])) head++;
        int tail = 0;
        while (tail < n - head && tail < m - head && Same(pieces[n - 1 - tail], before, before.pieces[m - 1 - tail])) tail++;
        int left = n - head - tail, right = m - head - tail;
        for (int i = 0; i < Math.Max(left, right); i++)
        {
            if (left == right && Same(pieces[head + i], before, before.pieces[head + i])) continue;
            if (i < left) dirty.Add(pieces[head + i].Bound);
            if (i < right) dirty.Add(before.pieces[head + i].Bound);
        }
    }
}
