namespace Tumblestack.Platform.Ui;

/// <summary>
/// The focus layers of one interface (<see cref="FocusScope"/>) and which of them is on top: of the layers that hold
/// the focus now, the one drawn last.
/// </summary>
internal sealed class FocusLayers(UiSystem ui)
{
    readonly List<FocusScope> scopes = new();

    public void Add(FocusScope s) => scopes.Add(s);
    public void Remove(FocusScope s) => scopes.Remove(s);

    /// <summary>The layer on top: of the layers that hold the focus now, the one drawn last.</summary>
    public FocusScope? Top()
    {
        FocusScope? top = null;
        Canvas? topCanvas = null;
        for (int i = 0; i < scopes.Count; i++)
        {
            var s = scopes[i];
            if (!s.Holds) continue;
            var canvas = s.RectTransform.RootCanvas;
            if (top is null || DrawnAfter(s, canvas, top, topCanvas)) { top = s; topCanvas = canvas; }
        }
        return top;
    }

    /// <summary>Whether <paramref name="a"/> is drawn after (over) <paramref name="b"/>: by canvas, then in hierarchy order.</summary>
    bool DrawnAfter(FocusScope a, Canvas? ca, FocusScope b, Canvas? cb)
    {
        if (ca != cb)
        {
            var roots = ui.RootCanvases;
            int ia = ca is null ? -1 : IndexOf(roots, ca), ib = cb is null ? -1 : IndexOf(roots, cb);
            return ia > ib;
        }
        return AfterInHierarchy(a.Transform, b.Transform);
    }

    static int IndexOf(IReadOnlyList<Canvas> list, Canvas c)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == c) return i;
        return -1;
    }

    /// <summary>Whether <paramref name="a"/> comes after <paramref name="b"/> depth first (a child after its parent, later siblings after earlier).</summary>
    static bool AfterInHierarchy(Transform a, Transform b)
    {
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        // One is above the other: the one below comes after.
        if (x == y) return Depth(a) > Depth(b);
        while (x.Parent != y.Parent) { x = x.Parent!; y = y.Parent!; }
        var siblings = x.Parent?.children;
        return siblings is not null && siblings.IndexOf(x) > siblings.IndexOf(y);
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }
}
