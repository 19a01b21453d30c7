namespace Tumblestack.Platform.Ui;

/// <summary>
/// How an interface object moves when it is shown: a description that the window plays on its own clock each
/// time the object becomes visible, applied to the object and everything inside it. Nothing here changes the
/// object, its rectangle or the game, so a run without a window (or with "Reduce motion") is the same run.
/// An object may carry several motions (a card that appears and then shakes).
/// </summary>
public sealed class UiMotion : Component
{
    public MotionKind Kind;
    /// <summary>Seconds after the object shows before the motion starts.</summary>
    public float Delay;
    /// <summary>Seconds the motion takes.</summary>
    public float Duration = 0.3f;
    /// <summary>A sound played as the motion lands or starts (a clip name), its pitch and volume.</summary>
    public string? Sound;
    public float Pitch = 1f;
    public float Volume = 1f;
    /// <summary>How strong the motion is: the size a pop-in starts from, the width of a shake.</summary>
    public float Strength = 1f;
    /// <summary>Where a burst's pictures fly to.</summary>
    public RectTransform? Target;
    /// <summary>The picture a burst throws (a sprite name).</summary>
    public string? Sprite;
    /// <summary>
    /// A label whose number sizes the motion: a burst throws more pictures for a larger number (none for 0), and a
    /// count starts at the value less this number (so a total counts up by what was just added).
    /// </summary>
    public Text? Amount;
    /// <summary>A count starts from its first value without counting (only later changes count).</summary>
    public bool CountChangesOnly;
    /// <summary>The colour a shake flashes over the screen.</summary>
    public Color Flash = Color.Clear;

    public RectTransform RectTransform { get; private set; } = null!;

    protected internal override void OnAttached()
    {
        RectTransform = UiComponents.EnsureRect(this);
        RectTransform.ui.AddMotion(this);
    }

    protected internal override void OnRemoved() => RectTransform.ui.RemoveMotion(this);
}
