namespace Tumblestack.Game.Content.Common;

/// <summary>A caption whose ink follows its toggle: one colour while the toggle is on, another while it is off.</summary>
public sealed class ToggleInk : Behaviour
{
    public Toggle? toggle;
    public Text? label;
    public Color on = Color.White;
    public Color off = Color.Black;

    protected override void Start() => Update();

    protected override void Update()
    {
        if (toggle == null || label == null) return;
        var ink = toggle.IsOn ? on : off;
        if (label.Color != ink) label.Color = ink;
    }
}
