namespace Tumblestack.Platform.Ui;

/// <summary>Where a label's text, or a layout's block of cells, sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
