namespace Tumblestack.Platform.Ui;

/// <summary>
/// A picture in a rectangle: a sprite (drawn by name; a plain rectangle of <see cref="Graphic.Color"/> when none)
/// tinted by the colour. A <see cref="ImageType.Filled"/> image shows only <see cref="FillAmount"/> of itself.
/// </summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>Where the fill starts; the values of each method are listed on FillMethod.</summary>
    public int FillOrigin;
    /// <summary>Radial fills sweep clockwise when true.</summary>
    public bool FillClockwise = true;
    /// <summary>Keep the sprite's own proportions inside the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>The shown part of a filled image, 0 to 1.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1); }
}
