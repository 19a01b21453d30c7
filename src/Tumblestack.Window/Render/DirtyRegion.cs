namespace Tumblestack.Window.Render;

/// <summary>
/// Where a frame's picture may differ from the one on the screen, in window pixels (y down): a few rectangles,
/// each drawn again in a pass of its own with the scissor, or the whole window. Rectangles that overlap or lie
/// close are joined (a pass costs a little whatever its size); past <see cref="MaxParts"/> the two whose join
/// wastes least are joined; past <see cref="WholeShare"/> of the window it is the whole window.
/// </summary>
internal sealed class DirtyRegion
{
    /// <summary>Passes a frame may take: each one submits the stage's draws that reach into it.</summary>
    public const int MaxParts = 4;

    /// <summary>The share of the window from which one pass of the whole costs less than passes of parts.</summary>
    const double WholeShare = 0.6;

    /// <summary>Rectangles this close (pixels) are joined.</summary>
    const int Near = 8;

    readonly List<PixelRect> parts = new(MaxParts + 1);
    PixelRect window;

    /// <summary>The whole window is to be drawn again.</summary>
    public bool Whole { get; private set; }

    /// <summary>Nothing is to be drawn again.</summary>
    public bool IsEmpty => !Whole && parts.Count == 0;

    /// <summary>The parts to draw again (none when <see cref="Whole"/>).</summary>
    public IReadOnlyList<PixelRect> Parts => parts;

    /// <summary>Starts a frame's region in a window of this size: empty.</summary>
    public void Reset(int windowWidth, int windowHeight)
    {
        window = new PixelRect(0, 0, windowWidth, windowHeight);
        parts.Clear();
        Whole = false;
    }

    public void AddWhole()
    {
        Whole = true;
        parts.Clear();
    }

    /// <summary>Adds a rectangle (clipped to the window).</summary>
    public void Add(PixelRect r)
    {
        if (Whole) return;
        r = r.Intersect(window);
        if (r.IsEmpty) return;
        for (int i = 0; i < parts.Count; i++)
        {
            if (!parts[i].Grown(Near).Overlaps(r)) continue;
            r = r.Union(parts[i]);
            parts.RemoveAt(i);
            i = -1;
        }
        parts.Add(r);
        if (parts.Count > MaxParts) JoinCheapest();
        long area = 0;
        foreach (var p in parts) area += p.Area;
        if (area > window.Area * WholeShare) AddWhole();
    }

    /// <summary>Joins the two parts whose bounding rectangle adds the least area, and whatever that then overlaps.</summary>
    void JoinCheapest()
    {
        int a = 0, b = 1;
        long best = long.MaxValue;
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
            {
                long waste = parts[i].Union(parts[j]).Area - parts[i].Area - parts[j].Area;
                if (waste < best) { best = waste; a = i; b = j; }
            }
        var joined = parts[a].Union(parts[b]);
        parts.RemoveAt(b);
        parts.RemoveAt(a);
        Add(joined);
    }
}
