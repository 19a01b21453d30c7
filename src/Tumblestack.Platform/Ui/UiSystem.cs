namespace Tumblestack.Platform.Ui;

/// <summary>
/// The interface service of one game: it knows every canvas, control, label, scroll view and layout, runs the
/// layout pass, answers "what is under this screen point", and hands the pointer to the controls.
/// <para>
/// It installs itself when the first interface component is added (or by <see cref="Install"/>), registers
/// itself as <see cref="IClickTargets"/> for scripted taps, adds the "labels" piece of the state dump, and hooks
/// <see cref="Engine.BeforeUpdate"/>: click actions therefore run in the frame the pointer is released, before the
/// frame steps of the game's components. The pointer is not consumed: game code still sees every press.
/// </para>
/// <para>
/// Drawing order: canvases by <see cref="Canvas.SortOrder"/> (ties in the order they were made), inside a canvas
/// depth-first in hierarchy order, later siblings on top. Only active objects take part.
/// </para>
/// </summary>
public sealed class UiSystem : IClickTargets
{
    readonly Engine engine;
    readonly UiPointer pointer;
    readonly UiFocus focus;
    readonly FocusLayers layers;

    readonly List<Canvas> canvases = new();
    readonly List<Canvas> rootCanvases = new();
    readonly List<Selectable> controls = new();
    readonly List<Text> labels = new();
    readonly List<ScrollRect> scrollers = new();
    readonly List<UiMotion> motions = new();
    readonly List<RectTransform> drivers = new();
    readonly UiDrawList drawList = new();

    // Change counters: rectangles are worked out again when RectVersion moved, layouts run again when LayoutVersion moved.
    internal int LayoutVersion { get; private set; }
    internal int RectVersion { get; private set; }
    internal int StructureVersion { get; private set; }
    int layoutStamp = -1;
    int seenHierarchy = -1;
    Vector2 seenScreen;
    bool inLayout;
    bool canvasesDirty = true, driversDirty = true;

    float textScale = 1f;

    /// <summary>
    /// How large the interface's texts are drawn against their designed sizes (1 = as designed; the player's text size). A
    /// label grows with it as far as its rectangle has room, never below its designed size.
    /// </summary>
    public float TextScale
    {
        get => textScale;
        set
        {
            float scale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
            if (scale == textScale) return;
            textScale = scale;
            Changed();
        }
    }

    /// <summary>Screen pixels a press may travel inside a scroll view before it becomes a drag (and stops being a press).</summary>
    public float DragThreshold { get; set; } = 10f;

    UiSystem(Engine engine)
    {
        this.engine = engine;
        pointer = new UiPointer(this);
        focus = new UiFocus(this);
        layers = new FocusLayers(this);
    }

    /// <summary>The interface service of <paramref name="engine"/>, set up on first use.</summary>
    public static UiSystem Install(Engine engine) => engine.GetService<UiSystem>() ?? SetUp(engine);

    // Apart from Install so that the lookup, which runs often, does not pay for this closure.
    static UiSystem SetUp(Engine engine)
    {
        var ui = new UiSystem(engine);
        engine.AddService(ui);
        engine.AddService<IClickTargets>(ui);
        engine.BeforeUpdate += ui.Step;
        engine.StateProviders.Add(("labels", () => ui.Labels()));
        engine.StateProviders.Add(("focus", () => new Dictionary<string, object?> { ["control"] = ui.Focused?.GameObject.Name, ["shown"] = ui.FocusShown }));
        return ui;
    }

    /// <summary>The interface of the running game.</summary>
    public static UiSystem Current => Install(EngineContext.Current);

    /// <summary>The active, interactable button or toggle on an object of this name (the first made, if several), or null.</summary>
    public static Selectable? FindClickable(string objectName) => Current.Clickable(objectName);

    /// <summary>Object name → text of every active, enabled label (the first made wins a shared name).</summary>
    public static Dictionary<string, string> ReadLabels() => Current.Labels();

    internal Vector2 ScreenSize => new(engine.ScreenWidth, engine.ScreenHeight);

    // ---- Registry ----

    internal void AddCanvas(Canvas c) { canvases.Add(c); StructureChanged(); }
    internal void RemoveCanvas(Canvas c) { canvases.Remove(c); StructureChanged(); }
    internal void CanvasOrderChanged() => canvasesDirty = true;
    internal void AddControl(Selectable s) => controls.Add(s);
    internal void RemoveControl(Selectable s) { controls.Remove(s); pointer.Forget(s); focus.Forget(s); }
    internal IReadOnlyList<Selectable> Controls => controls;
    internal void AddScope(FocusScope s) => layers.Add(s);
    internal void RemoveScope(FocusScope s) => layers.Remove(s);
    internal void AddLabel(Text t) => labels.Add(t);
    internal void RemoveLabel(Text t) => labels.Remove(t);
    internal void AddMotion(UiMotion m) => motions.Add(m);
    internal void RemoveMotion(UiMotion m) => motions.Remove(m);
    internal void AddScroller(ScrollRect s) => scrollers.Add(s);
    internal void RemoveScroller(ScrollRect s) { scrollers.Remove(s); pointer.Forget(s); }

    internal void AddDriver(RectTransform rt)
    {
        if (!drivers.Contains(rt)) drivers.Add(rt);
        StructureChanged();
    }

    /// <summary>Something that placement depends on changed.</summary>
    internal void Changed() { LayoutVersion++; RectVersion++; }

    /// <summary>A layout moved something: rectangles change, the layouts themselves need not run again.</summary>
    internal void Driven() => RectVersion++;

    internal void StructureChanged()
    {
        StructureVersion++;
        canvasesDirty = driversDirty = true;
        Changed();
    }

    /// <summary>Notices what changes outside the interface components: reparenting and the screen size.</summary>
    void Watch()
    {
        if (engine.HierarchyVersion != seenHierarchy) { seenHierarchy = engine.HierarchyVersion; StructureChanged(); }
        if (engine.ScreenWidth != seenScreen.X || engine.ScreenHeight != seenScreen.Y) { seenScreen = ScreenSize; Changed(); }
    }

    // ---- Layout ----

    /// <summary>Runs the layout groups and size fitters if anything changed since they last ran.</summary>
    internal void EnsureLayout()
    {
        Watch();
        if (inLayout || layoutStamp == LayoutVersion) return;
        inLayout = true;
        try
        {
            if (driversDirty) SortDrivers();
            // Parents first: a fitter sizes its rectangle, then the group on it places the children in it.
            for (int i = 0; i < drivers.Count; i++)
            {
                var rt = drivers[i];
                if (rt.IsDestroyed) continue;
                rt.sizeFitter?.Apply();
                rt.layoutGroup?.Apply();
            }
        }
        finally { inLayout = false; }
        layoutStamp = LayoutVersion;
    }

    /// <summary>Lays everything out now, whatever the change counters say.</summary>
    public void ForceLayout()
    {
        Changed();
        EnsureLayout();
    }

    void SortDrivers()
    {
        drivers.RemoveAll(static d => d.IsDestroyed || d.layoutGroup is null && d.sizeFitter is null);
        for (int i = 0; i < drivers.Count; i++)
        {
            int depth = 0;
            for (var t = drivers[i].Transform.Parent; t is not null; t = t.Parent) depth++;
            drivers[i].depth = depth;
        }
        // Insertion sort: stable, no allocation, and the list is short.
        for (int i = 1; i < drivers.Count; i++)
        {
            var d = drivers[i];
            int j = i - 1;
            while (j >= 0 && drivers[j].depth > d.depth) { drivers[j + 1] = drivers[j]; j--; }
            drivers[j + 1] = d;
        }
        driversDirty = false;
    }

    /// <summary>Canvases with no canvas above them, in drawing order (only <see cref="Solo"/> while it is set and alive).</summary>
    public IReadOnlyList<Canvas> RootCanvases
    {
        get
        {
            Watch();
            if (canvasesDirty) SortCanvases();
            if (Solo is { IsDestroyed: false } solo)
            {
                soloList[0] = solo;
                return soloList;
            }
            return rootCanvases;
        }
    }

    /// <summary>A canvas drawn and hit alone while set: the others stay as they are, out of sight and out of reach.</summary>
    public Canvas? Solo { get; set; }

    readonly Canvas[] soloList = new Canvas[1];

    void SortCanvases()
    {
        rootCanvases.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed) continue;
            bool nested = false;
            for (var t = c.Transform.Parent; t is not null && !nested; t = t.Parent)
                nested = t.GameObject.GetComponent<Canvas>() is not null;
            if (nested) continue;
            int j = rootCanvases.Count - 1;
            rootCanvases.Add(c);
            while (j >= 0 && rootCanvases[j].SortOrder > c.SortOrder) { rootCanvases[j + 1] = rootCanvases[j]; j--; }
            rootCanvases[j + 1] = c;
        }
        canvasesDirty = false;
    }

    // ---- Hit-testing ----

    /// <summary>
    /// The topmost rectangle under a screen point that catches the pointer: one with a pointer-catching graphic, a
    /// control or a scroll view. Canvas groups that do not block let it through; clipped-off parts are not hit.
    /// </summary>
    public RectTransform? HitTest(Vector2 screenPoint)
    {
        var roots = RootCanvases;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var c = roots[i];
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
            var hit = Hit(c.Transform, screenPoint, true);
            if (hit is not null) return hit;
        }
        return null;
    }

    RectTransform? Hit(Transform t, Vector2 p, bool blocks)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return null;
        var rt = go.GetComponent<RectTransform>();
        if (rt is not null)
        {
            if (rt.canvasGroup is { } g) blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
            // Everything below a clipped-off point is clipped off too.
            if (rt.IsClipped && !rt.ClipRect.Contains(p)) return null;
        }
        var children = t.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = Hit(children[i], p, blocks);
            if (hit is not null) return hit;
        }
        if (rt is null || !blocks || !CatchesPointer(rt)) return null;
        return rt.GetWorldRect().Contains(p) ? rt : null;
    }

    static bool CatchesPointer(RectTransform rt)
        => rt.selectable is not null || rt.scrollRect is not null || rt.graphic is { Enabled: true, RaycastTarget: true };

    /// <summary>The control a press on <paramref name="hit"/> goes to: the nearest on its object or above it.</summary>
    internal static Selectable? ControlOf(RectTransform? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var s = t.GameObject.GetComponent<RectTransform>()?.selectable;
            if (s is not null) return s;
        }
        return null;
    }

    /// <summary>The scroll view a drag on <paramref name="hit"/> moves: the nearest on its object or above it.</summary>
    internal static ScrollRect? ScrollerOf(RectTransform? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var s = t.GameObject.GetComponent<RectTransform>()?.scrollRect;
            if (s is not null) return s;
        }
        return null;
    }

    // ---- The frame step ----

    void Step()
    {
        var input = engine.Input;
        float dt = engine.Clock.UnscaledDeltaTime;
        pointer.Step(input, dt);
        focus.Step(input, dt);
    }

    /// <summary>The pointer went down on a control (or on none): the keyboard's focus follows it.</summary>
    internal void Pointed(Selectable? control) => focus.Pointed(control);

    // ---- The keyboard and gamepad focus ----

    /// <summary>The control the keyboard and gamepads act on (see <see cref="UiFocus"/>), or null.</summary>
    public Selectable? Focused => focus.Focused;

    /// <summary>Whether the focus shows (the window draws its ring): the player plays with the keyboard or a gamepad.</summary>
    public bool FocusShown => focus.Shown;

    /// <summary>The layer the focus keeps to (null: no layer is marked, every control counts).</summary>
    public FocusScope? FocusLayer => focus.Layer;

    /// <summary>
    /// The arrows, Space, a gamepad's A and its sticks are the game's this frame: a play layer is on top and the focus
    /// is on none of its controls.
    /// </summary>
    public bool KeysToGame => focus.KeysToGame;

    /// <summary>The layer on top: of the layers that hold the focus now, the one drawn last.</summary>
    internal FocusScope? TopScope() => layers.Top();

    internal void TickScrollers(float dt, ScrollRect? dragged)
    {
        for (int i = 0; i < scrollers.Count; i++)
        {
            var s = scrollers[i];
            if (s == dragged || s.IsDestroyed || !s.GameObject.ActiveInHierarchy) continue;
            s.Tick(dt);
        }
    }

    // ---- Drawing ----

    /// <summary>
    /// Every graphic to draw this frame, in drawing order (later items on top): active, enabled, and not clipped off
    /// entirely. The list is reused by the next call.
    /// </summary>
    public IReadOnlyList<UiDrawItem> BuildDrawList() => drawList.Build(RootCanvases);

    /// <summary>Every motion of the interface, shown or not, in the order they were made (the window plays the shown ones).</summary>
    public IReadOnlyList<UiMotion> Motions => motions;

    // ---- Lookups for scripts, tests and the state dump ----

    /// <summary>The active, interactable button or toggle on an object of this name (the first made, if several), or null.</summary>
    public Selectable? Clickable(string objectName)
    {
        for (int i = 0; i < controls.Count; i++)
        {
            var s = controls[i];
            if (!s.IsDestroyed && s.GameObject.Name == objectName && s.IsInteractable()) return s;
        }
        return null;
    }

    /// <summary>Where to tap the control named so (the centre of its visible part); false when there is none or it is clipped off.</summary>
    public bool TryGetClickPoint(string objectName, out Vector2 screenPoint)
    {
        screenPoint = default;
        var s = Clickable(objectName);
        if (s is null) return false;
        var visible = s.RectTransform.GetVisibleRect();
        if (visible.Width <= 0 || visible.Height <= 0) return false;
        screenPoint = visible.Center;
        return true;
    }

    /// <summary>
    /// Object name → text of every active, enabled label (the first made wins a shared name), in ordinal order of
    /// the names. Sorted by hand into a plain dictionary, which keeps the order it was filled in: the sorted
    /// dictionary's code would be compiled at every start that reports its labels (some 2 ms).
    /// </summary>
    public Dictionary<string, string> Labels()
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < labels.Count; i++)
        {
            var t = labels[i];
            if (t.IsDestroyed || !t.Enabled || !t.GameObject.ActiveInHierarchy) continue;
            found.TryAdd(t.GameObject.Name, t.text);
        }
        var names = new string[found.Count];
        found.Keys.CopyTo(names, 0);
        Array.Sort(names, StringComparer.Ordinal);
        var result = new Dictionary<string, string>(names.Length, StringComparer.Ordinal);
        foreach (var name in names) result.Add(name, found[name]);
        return result;
    }
}
