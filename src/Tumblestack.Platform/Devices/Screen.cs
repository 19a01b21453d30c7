namespace Tumblestack.Platform.Devices;

/// <summary>The screen the game sees: the 720 × 1280 reference screen unless the host says otherwise.</summary>
public static class Screen
{
    public static int Width => Engine.Current.ScreenWidth;
    public static int Height => Engine.Current.ScreenHeight;

    /// <summary>The area free of notches and rounded corners, in screen pixels (y up from the bottom).</summary>
    public static Rect SafeArea => Engine.Current.SafeArea;

    /// <summary>The resolution the game asked for (the window renders at it, scaled to fit).</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        Engine.Current.RequestedResolution = (width, height, fullScreen);
    }

    public static bool FullScreen
    {
        get => Engine.Current.RequestedResolution.FullScreen;
        set { var r = Engine.Current.RequestedResolution; Engine.Current.RequestedResolution = (r.Width, r.Height, value); }
    }
}
