namespace Tumblestack.Platform.Ui;

/// <summary>A push button: a press released over it runs its <see cref="OnClick"/> actions in the order they were added.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    internal override void Click() => OnClick.Invoke();
}
