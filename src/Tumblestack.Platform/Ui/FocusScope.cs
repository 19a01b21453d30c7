namespace Tumblestack.Platform.Ui;

/// <summary>
/// On the root of a layer of the interface (a pop-up, a card, a screen's base): while it shows and no layer drawn over
/// it does, the keyboard and gamepad focus keeps to the controls under it. The focus comes up on the first of
/// <see cref="Main"/> that can be pressed, else on the layer's first control in reading order, and comes back to where
/// it was when the layer is on top again. A layer that lets presses through to what lies under it (its own graphic
/// catches none) lets the focus through too.
/// <para>
/// On a play layer (<see cref="GameKeys"/>) the arrows, Space, a gamepad's A and its sticks are the game's: the focus
/// shows only once Tab (or a gamepad's Y) brings it onto one of the layer's controls, and leaves again past the last.
/// </para>
/// </summary>
public sealed class FocusScope : Component
{
    RectTransform rt = null!;

    /// <summary>When false the layer does not hold the focus (its controls are reached as those of the layer under it).</summary>
    public bool Enabled = true;

    /// <summary>The arrows, Space, a gamepad's A and its sticks are the game's on this layer (a stage's play screen).</summary>
    public bool GameKeys;

    /// <summary>Where the focus goes as the layer comes up: the first of these that can be pressed.</summary>
    public List<Selectable> Main { get; } = new(2);

    /// <summary>Where the focus was when another layer came over this one.</summary>
    internal Selectable? remembered;

    public RectTransform RectTransform => rt;

    protected internal override void OnAttached()
    {
        rt = UiComponents.EnsureRect(this);
        rt.ui.AddScope(this);
    }

    protected internal override void OnRemoved() => rt.ui.RemoveScope(this);

    /// <summary>Shows, holds the focus and catches presses itself (a layer that lets them through is no layer of its own).</summary>
    internal bool Holds
    {
        get
        {
            if (!Enabled || destroyed || !gameObject.ActiveInHierarchy) return false;
            if (rt.graphic is { Enabled: true, RaycastTarget: false }) return false;
            return rt.canvasGroup is not { BlocksRaycasts: false };
        }
    }
}
