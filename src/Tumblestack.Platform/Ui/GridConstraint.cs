namespace Tumblestack.Platform.Ui;

/// <summary>What fixes a grid's number of columns.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the grid's width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}
