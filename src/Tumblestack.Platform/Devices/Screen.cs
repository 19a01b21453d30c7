namespace Tumblestack.Platform.Devices;

/// <summary>The screen one game sees: the 720 × 1280 reference screen unless the host says otherwise.</summary>
public sealed class Screen
{
    readonly Engine engine;

    internal Screen(Engine engine) => this.engine = engine;

    public int Width => engine.ScreenWidth;
    public int Height => engine.ScreenHeight;

    /// <summary>The area free of notches and rounded corners, in screen pixels (y up from the bottom).</summary>
    public Rect SafeArea => engine.SafeArea;

    /// <summary>The resolution the game asked for (the window renders at it, scaled to fit).</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        engine.RequestedResolution = (width, height, fullScreen);
    }

    public bool FullScreen
    {
        get => engine.RequestedResolution.FullScreen;
        set { var r = engine.RequestedResolution; engine.RequestedResolution = (r.Width, r.Height, value); }
    }
}
