namespace Tumblestack.Game.Content.Common;

/// <summary>
/// On a dialog's backdrop: while the dialog shows, the banner at the top of the window (drawn above the game) is
/// dimmed as the backdrop dims the game, so every dialog dims the whole screen alike. Dialogs open over one another
/// dim it as much as they dim the game together.
/// </summary>
public sealed class BannerDim : Behaviour
{
    sealed class Open
    {
        public readonly List<BannerDim> Dims = new();
    }

    Image? backdrop;

    protected override void Awake() => backdrop = GetComponent<Image>();

    protected override void OnEnable()
    {
        var open = Dims(Engine);
        open.Dims.Remove(this);
        open.Dims.Add(this);
        Apply(open);
    }

    protected override void OnDisable()
    {
        var open = Dims(Engine);
        open.Dims.Remove(this);
        Apply(open);
    }

    static Open Dims(Engine engine)
    {
        var open = engine.GetService<Open>();
        if (open is null) engine.AddService(open = new Open());
        return open;
    }

    /// <summary>The banner's shade: the colour of the dialog on top, as opaque as all the open backdrops over one another.</summary>
    static void Apply(Open open)
    {
        float through = 1;
        Color top = Color.Clear;
        for (int i = open.Dims.Count - 1; i >= 0; i--)
        {
            var dim = open.Dims[i];
            if (dim.IsDestroyed || !dim.GameObject.ActiveInHierarchy) { open.Dims.RemoveAt(i); continue; }
            var c = dim.backdrop != null ? dim.backdrop.Color : Color.Clear;
            if (top.A == 0) top = c;
            through *= 1 - c.A;
        }
        AdService.Current.BannerShade = open.Dims.Count == 0 ? Color.Clear : top.WithAlpha(1 - through);
    }
}
