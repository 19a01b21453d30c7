namespace Tumblestack.Game.StageUi;

/// <summary>
/// The desktop's safe area: the whole window, less the insets the settings give ("safeAreaInsetTop",
/// "safeAreaInsetBottom", "safeAreaInsetLeft", "safeAreaInsetRight", in screen pixels), so that layouts can be
/// tried against a notch, and less the banner at the top while it shows. Worked out again whenever the
/// window changes size or the banner comes or goes.
/// </summary>
public sealed class DesktopSafeArea
{
    readonly Engine engine;
    readonly float top, bottom, left, right;
    readonly AdService ads;
    int seenWidth = -1, seenHeight = -1;
    float seenBanner = -1;

    DesktopSafeArea(Engine engine)
    {
        this.engine = engine;
        var settings = Settings.For(engine);
        top = Inset(settings, "safeAreaInsetTop");
        bottom = Inset(settings, "safeAreaInsetBottom");
        left = Inset(settings, "safeAreaInsetLeft");
        right = Inset(settings, "safeAreaInsetRight");
        ads = AdService.For(engine);
    }

    static float Inset(Settings settings, string key)
    {
        float v = settings.GetFloat(key, 0f);
        return float.IsFinite(v) && v > 0 ? v : 0f;
    }

    public static void Install(Engine engine)
    {
        if (engine.GetService<DesktopSafeArea>() is not null) return;
        var area = new DesktopSafeArea(engine);
        engine.AddService(area);
        area.Update();
        engine.BeforeUpdate += area.Update;
    }

    void Update()
    {
        float banner = ads.TopBannerPixels;
        if (engine.ScreenWidth == seenWidth && engine.ScreenHeight == seenHeight && banner == seenBanner) return;
        seenWidth = engine.ScreenWidth;
        seenHeight = engine.ScreenHeight;
        seenBanner = banner;
        // The banner sits at the top edge, over any notch inset there.
        engine.SafeArea = For(seenWidth, seenHeight, MathF.Max(top, banner), bottom, left, right);
    }

    /// <summary>The window less its insets; insets that would leave nothing are shrunk to fit.</summary>
    public static Rect For(int width, int height, float top, float bottom, float left, float right)
    {
        float x = MathF.Min(left, width), y = MathF.Min(bottom, height);
        float w = MathF.Max(0, width - x - right), h = MathF.Max(0, height - y - top);
        return new Rect(x, y, w, h);
    }
}
