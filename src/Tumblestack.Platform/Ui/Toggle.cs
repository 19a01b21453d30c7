namespace Tumblestack.Platform.Ui;

/// <summary>
/// A check box: a completed press flips <see cref="IsOn"/>. Its <see cref="Checkmark"/> object is shown exactly while
/// it is on, and its <see cref="OffGraphic"/> object (if any) exactly while it is off. In a <see cref="ToggleGroup"/> at most one is on; a group that does not allow switching off keeps a
/// pressed toggle on. Code may set any state (setting it off is always honoured).
/// </summary>
public sealed class Toggle : Selectable
{
    bool isOn;
    Graphic? checkmark, offGraphic;
    ToggleGroup? group;

    /// <summary>Run with the new state whenever it changes, except through <see cref="SetIsOnWithoutNotify"/>.</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn { get => isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>The graphic whose object is active while the toggle is on.</summary>
    public Graphic? Checkmark
    {
        get => checkmark;
        set { checkmark = value; ShowCheckmark(); }
    }

    /// <summary>The graphic whose object is active while the toggle is off (a picture of the other state).</summary>
    public Graphic? OffGraphic
    {
        get => offGraphic;
        set { offGraphic = value; ShowCheckmark(); }
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            if (group is null) return;
            group.Register(this);
            if (isOn) group.TurnOthersOff(this, true);
        }
    }

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowCheckmark();
        if (isOn && group is not null) group.TurnOthersOff(this, notify);
        if (notify) OnValueChanged.Invoke(isOn);
    }

    void ShowCheckmark()
    {
        if (checkmark is not null && !checkmark.IsDestroyed) checkmark.GameObject.SetActive(isOn);
        if (offGraphic is not null && !offGraphic.IsDestroyed) offGraphic.GameObject.SetActive(!isOn);
    }

    internal override void Click()
    {
        if (isOn && group is not null && !group.AllowSwitchOff) return;
        IsOn = !isOn;
    }

    protected internal override void OnRemoved()
    {
        Group = null;
        base.OnRemoved();
    }
}
