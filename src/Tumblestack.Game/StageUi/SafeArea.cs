namespace Tumblestack.Game.StageUi;

/// <summary>
/// Keeps its panel's anchors on the screen's safe area, so everything inside stays clear of notches and
/// system bars. Re-fits whenever the reported safe area changes.
/// </summary>
public sealed class SafeArea : Behaviour
{
    public RectTransform? Panel;
    public Rect LastSafeArea = new(0, 0, 0, 0);

    protected override void Awake()
    {
        Panel = GetComponent<RectTransform>();
        Refresh();
    }

    protected override void Update() => Refresh();

    public void Refresh()
    {
        var s = GetSafeArea();
        if (s != LastSafeArea) ApplySafeArea(s);
    }

    public Rect GetSafeArea() => Screen.SafeArea;

    public void ApplySafeArea(Rect r)
    {
        LastSafeArea = r;
        float w = Screen.Width, h = Screen.Height;
        var min = new Vector2(r.X / w, r.Y / h);
        var max = new Vector2((r.X + r.Width) / w, (r.Y + r.Height) / h);
        Panel?.SetAnchors(min, max);
    }
}
