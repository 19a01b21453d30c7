namespace Tumblestack.Platform.Devices;

/// <summary>The frames a second the window draws at: 30, 60, or as many as the display shows.</summary>
public enum FrameRateCap
{
    Thirty,
    Sixty,
    Display,
}
