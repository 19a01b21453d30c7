namespace Tumblestack.Platform.Engine;

/// <summary>Where a label's text, or a layout's block of cells, sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: corners kept, edges and centre stretched.</summary>
    Sliced,
    /// <summary>Only the part given by the fill amount is shown (progress bars, timers).</summary>
    Filled,
}

/// <summary>The direction a filled image grows in. The origin is <see cref="Image.FillOrigin"/>.</summary>
public enum FillMethod
{
    /// <summary>Origin 0 = from the left edge, 1 = from the right edge.</summary>
    Horizontal,
    /// <summary>Origin 0 = from the bottom edge, 1 = from the top edge.</summary>
    Vertical,
    /// <summary>A sweep around the centre; origin 0 = bottom, 1 = right, 2 = top, 3 = left.</summary>
    Radial360,
}

/// <summary>The corner a grid places its first cell in.</summary>
public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }

/// <summary>What fixes a grid's number of columns.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the grid's width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Whether a size fitter drives one axis of its rectangle.</summary>
public enum FitMode
{
    Unconstrained,
    /// <summary>The axis follows the preferred size of the layout on the same object.</summary>
    PreferredSize,
}

public enum RectAxis { Horizontal, Vertical }
