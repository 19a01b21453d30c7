namespace Tumblestack.Platform.Ads;

/// <summary>A banner's size in density-independent units; <see cref="SmartBanner"/> takes the full screen width.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>Full width; the height follows the screen (32, 50 or 90 units, as the screen is short, medium or tall).</summary>
    public static AdSize SmartBanner => new(-1, -1);

    public bool IsSmart => Width < 0;

    /// <summary>The height a smart banner takes on a screen this tall, in density-independent units (a phone is 360 wide).</summary>
    public static int SmartHeightFor(float screenWidthPixels, float screenHeightPixels)
    {
        float density = screenWidthPixels > 0 ? screenWidthPixels / 360f : 1f;
        float heightUnits = screenHeightPixels / density;
        return heightUnits <= 400 ? 32 : heightUnits <= 720 ? 50 : 90;
    }
}
