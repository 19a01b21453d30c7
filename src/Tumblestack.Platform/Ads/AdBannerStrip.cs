namespace Tumblestack.Platform.Ads;

/// <summary>
/// The banner as drawn: a full-width strip on its own canvas, above the game's interface and below the
/// full-screen cards. It survives scene loads like the banner itself.
/// </summary>
internal sealed class AdBannerStrip
{
    public const int SortOrder = 900;

    readonly GameObject root;
    readonly RectTransform strip;
    readonly Text label;
    readonly Image shade;

    AdBannerStrip(GameObject root, RectTransform strip, Text label, Image shade)
    {
        this.root = root;
        this.strip = strip;
        this.label = label;
        this.shade = shade;
    }

    /// <summary>Screen pixels the strip takes from the top or bottom edge while shown.</summary>
    public float ShownHeight => !root.IsDestroyed && root.ActiveInHierarchy ? strip.GetWorldRect().Height : 0f;

    public static AdBannerStrip Open(Engine engine, AdSize size, AdPosition position, HouseAdCopy copy)
    {
        var root = new GameObject(engine, "AdBanner");
        EngineObject.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().SortOrder = SortOrder;

        // Canvas units are half a density-independent unit: the reference screen is 720 wide, a phone 360.
        float height = 2f * (size.IsSmart ? AdSize.SmartHeightFor(engine.ScreenWidth, engine.ScreenHeight) : size.Height);
        float y = position == AdPosition.Top ? 1 : 0;
        var strip = RectTransform.Create("AdBannerStrip", root.Transform);
        strip.AnchorMin = new Vector2(size.IsSmart ? 0 : 0.5f, y);
        strip.AnchorMax = new Vector2(size.IsSmart ? 1 : 0.5f, y);
        strip.Pivot = new Vector2(0.5f, y);
        strip.SizeDelta = new Vector2(size.IsSmart ? 0 : 2f * size.Width, height);
        strip.GameObject.AddComponent<Image>().Color = Color.FromHex(0x263238);

        var text = RectTransform.Create("AdBannerText", strip.Transform).Stretch();
        // A margin at either end: a long text shrinks rather than running to the window's edges.
        text.OffsetMin = new Vector2(20, 0);
        text.OffsetMax = new Vector2(-20, 0);
        var label = text.GameObject.AddComponent<Text>();
        label.text = copy.Say(copy.BannerText);
        label.FontSize = 30;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.FromHex(0xECEFF1);
        label.BestFit = true;
        label.MinFontSize = 16;
        label.MaxFontSize = 30;
        label.Wrap = false;

        // Over the strip, the dim of a dialog open in the game (see AdService.BannerShade).
        var cover = RectTransform.Create("AdBannerShade", strip.Transform).Stretch();
        var shade = cover.GameObject.AddComponent<Image>();
        shade.Color = Color.Clear;
        shade.RaycastTarget = false;
        return new AdBannerStrip(root, strip, label, shade);
    }

    /// <summary>Keeps the strip's words in the player's language and its shade as the game asks, once a frame.</summary>
    public void Refresh(HouseAdCopy copy, Color shadeColor)
    {
        if (root.IsDestroyed) return;
        var text = copy.Say(copy.BannerText);
        if (!ReferenceEquals(text, label.text) && text != label.text) label.text = text;
        if (shade.Color != shadeColor) shade.Color = shadeColor;
    }

    public void SetShown(bool shown)
    {
        if (!root.IsDestroyed && root.ActiveSelf != shown) root.SetActive(shown);
    }
}
