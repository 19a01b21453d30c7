
namespace Tumblestack.Platform.Ui;

/// <summary>
/// A horizontal slider: <see cref="Value"/> runs from 0 at the left end of its rectangle to 1 at the right. A press
/// puts the value under the pointer and the value follows the pointer while it stays held, also outside the
/// rectangle. The window draws the track, the filled part and the knob from the value.
/// </summary>
public sealed class Slider : Selectable
{
    float value;

    /// <summary>Run with the new value whenever it changes, except through <see cref="SetValueWithoutNotify"/>.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Run once when a press on the slider ends (the moment to keep the chosen value).</summary>
    public UiEvent OnReleased { get; } = new();

    public float Value { get => value; set => Set(value, true); }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        v = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
        if (v == value) return;
        value = v;
        if (notify) OnValueChanged.Invoke(value);
    }

    /// <summary>The value under a screen point: where it falls along the rectangle's width.</summary>
    public float ValueAt(Vector2 screenPoint)
    {
        var r = RectTransform.GetWorldRect();
        return r.Width <= 0 ? value : Math.Clamp((screenPoint.X - r.X) / r.Width, 0f, 1f);
    }

    internal void Drag(Vector2 screenPoint) => Value = ValueAt(screenPoint);

    internal override void Click() { }

    internal void Released() => OnReleased.Invoke();
}
