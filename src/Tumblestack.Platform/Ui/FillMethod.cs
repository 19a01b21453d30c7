namespace Tumblestack.Platform.Ui;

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
