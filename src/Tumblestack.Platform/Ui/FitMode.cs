namespace Tumblestack.Platform.Ui;

/// <summary>Whether a size fitter drives one axis of its rectangle.</summary>
internal enum FitMode
{
    Unconstrained,
    /// <summary>The axis follows the preferred size of the layout on the same object.</summary>
    PreferredSize,
}
