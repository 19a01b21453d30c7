namespace Tumblestack.Platform.Ui;

/// <summary>
/// A text label. Sizes are in canvas units. Unlike images, labels do not catch the pointer unless asked
/// (<see cref="Graphic.RaycastTarget"/>), so a caption over a control never steals its presses.
/// </summary>
public sealed class Text : Graphic
{
    public Text()
    {
        Color = new Color(0.196f, 0.196f, 0.196f);
        RaycastTarget = false;
    }

    /// <summary>The label's text. (Lower case: a member cannot share its class's name.)</summary>
    public string text { get; set => field = value ?? ""; } = "";

    public int FontSize = 32;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public bool Bold;
    /// <summary>Break lines at the rectangle's width; when false a long line runs past it.</summary>
    public bool Wrap = true;
    /// <summary>Shrink or grow the font between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> to fit the rectangle.</summary>
    public bool BestFit;
    public int MinFontSize = 10;
    public int MaxFontSize = 40;
    /// <summary>Labels drawn at one size with this one (the smallest any of them fits at), or null.</summary>
    public TextSizeGroup? SizeGroup;
    /// <summary>
    /// A picture (a sprite name) drawn just before the text's first line, as tall as the line: the two are aligned as
    /// one, so a coin stays by its number whatever the number's width. Null: none.
    /// </summary>
    public string? Icon;
    public float LineSpacing = 1f;

    private protected override void Registered(UiSystem ui, bool added)
    {
        if (added) ui.AddLabel(this);
        else ui.RemoveLabel(this);
    }

    public override string ToString() => $"{gameObject?.Name} (Text \"{text}\")";
}
