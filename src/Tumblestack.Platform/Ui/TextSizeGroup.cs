namespace Tumblestack.Platform.Ui;

/// <summary>
/// Labels that are drawn at one size: a row of captions fitted together reads as a row. Each label of the group
/// that fits itself to its rectangle (<see cref="Text.BestFit"/>) is drawn at the size of the one that fits
/// smallest, among those showing.
/// </summary>
public sealed class TextSizeGroup
{
    public string Name { get; }

    public TextSizeGroup(string name) => Name = name;

    public override string ToString() => Name;
}
