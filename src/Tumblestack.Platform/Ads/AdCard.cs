/*
 * Builds and runs one full-screen ad card. Open creates the whole tree and blocks the game's
 * pointer, SetSecondsLeft then keeps the countdown text current, AllowClose reveals the close
 * button, and Close gives the pointer back and destroys the tree. The card keeps no time itself:
 * the seconds and the moment it may close come from its caller. A press on the button goes to the
 * owning ad's RequestClose, and the card stays up until Close is called.
 */
namespace Tumblestack.Platform.Ads;

/// <summary>
/// The full-screen house ad: an ordinary interface tree on a canvas above everything else, so the
/// window draws it like any other interface and a scripted "click" reaches its close button
/// ("AdCloseButton"). It survives scene loads, because an ad stays up while the game changes scene
/// beneath it. Its backdrop catches the pointer, so nothing under the card can be pressed.
/// </summary>
internal sealed class AdCard
{
    public const string CloseButtonName = "AdCloseButton";
    /// <summary>
    /// Higher than the 900 of AdBannerStrip, so a card covers a shown banner; a value below that
    /// would put the banner over the card.
    /// </summary>
    public const int SortOrder = 1000;

    readonly AdCardKind kind;
    readonly GameObject root;
    readonly Text countdown;
    readonly GameObject closeButton;
    /// <summary>
    /// Starts at -1, which no real countdown uses, so the first SetSecondsLeft writes its text even
    /// for 0.
    /// </summary>
    int secondsShown = -1;

    AdCard(AdCardKind kind, GameObject root, Text countdown, GameObject closeButton)
    {
        this.kind = kind;
        this.root = root;
        this.countdown = countdown;
        this.closeButton = closeButton;
    }

    /// <summary>
    /// Each Open must be matched by a Close, since the pointer block set here is lifted only there.
    /// The kind picks the art, title and body from the copy, and later the countdown's wording.
    /// </summary>
    public static AdCard Open(AdCardKind kind, FullScreenAd owner, int seconds, HouseAdCopy copy)
    {
        var root = new GameObject("AdCard");
        EngineObject.DontDestroyOnLoad(root);
        // The card stands for a full-screen ad: the game under it gets no pointer while it is up.
        Engine.Current.Input.BlockGamePointer(true);
        root.AddComponent<Canvas>().SortOrder = SortOrder;

        var backdrop = Rect("AdBackdrop", root.Transform).Stretch();
        backdrop.GameObject.AddComponent<Image>().Color = Color.FromHex(0x14212B, 0.97f);

        var panel = Rect("AdPanel", root.Transform);
        panel.SizeDelta = new Vector2(620, 940);
        var panelImage = panel.GameObject.AddComponent<Image>();
        if (copy.PanelSprite is { } panelSprite) panelImage.Sprite = new Sprite(panelSprite);
        panelImage.Type = ImageType.Sliced;
        panelImage.Color = Color.FromHex(0xF6F1E4);

        var tag = Label("AdTag", panel.Transform, copy.Tag, 26, new Vector2(0, 1), new Vector2(64, -44), new Vector2(80, 44));
        tag.Bold = true;
        tag.Color = Color.FromHex(0xB8860B);

        var art = Rect("AdArt", panel.Transform);
        // Equal anchors pin the art to the panel's top centre, so the negative offset moves it 250
        // units down from that edge.
        art.AnchorMin = art.AnchorMax = new Vector2(0.5f, 1);
        art.AnchoredPosition = new Vector2(0, -250);
        art.SizeDelta = new Vector2(300, 300);
        var artImage = art.GameObject.AddComponent<Image>();
        var artName = kind == AdCardKind.RewardedVideo ? copy.RewardedArt : copy.InterstitialArt;
        if (artName is not null) artImage.Sprite = new Sprite(artName);
        else art.GameObject.SetActive(false);
        artImage.PreserveAspect = true;
        artImage.RaycastTarget = false;

        bool rewarded = kind == AdCardKind.RewardedVideo;
        var title = Label("AdTitle", panel.Transform, rewarded ? copy.RewardedTitle : copy.InterstitialTitle,
            42, new Vector2(0.5f, 1), new Vector2(0, -480), new Vector2(560, 110));
        title.Bold = true;
        title.Alignment = TextAnchor.MiddleCenter;
        Label("AdBody", panel.Transform,
            rewarded ? copy.RewardedBody : copy.InterstitialBody,
            30, new Vector2(0.5f, 1), new Vector2(0, -610), new Vector2(540, 130)).Alignment = TextAnchor.MiddleCenter;

        var count = Label("AdCountdown", panel.Transform, "", 36, new Vector2(0.5f, 0), new Vector2(0, 205), new Vector2(540, 60));
        count.Alignment = TextAnchor.MiddleCenter;
        count.Color = Color.FromHex(0x37474F);

        var close = Rect(CloseButtonName, panel.Transform);
        close.AnchorMin = close.AnchorMax = new Vector2(0.5f, 0);
        close.AnchoredPosition = new Vector2(0, 95);
        close.SizeDelta = new Vector2(360, 100);
        var closeImage = close.GameObject.AddComponent<Image>();
        if (copy.PanelSprite is { } buttonSprite) closeImage.Sprite = new Sprite(buttonSprite);
        closeImage.Type = ImageType.Sliced;
        closeImage.Color = Color.FromHex(0x2E7D32);
        close.GameObject.AddComponent<Button>().OnClick.AddListener(owner.RequestClose);
        // The zero anchor, position and box only fill the parameters; Stretch then fits the label
        // to the button.
        var closeLabel = Label("AdCloseLabel", close.Transform, "Close", 36, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        closeLabel.RectTransform.Stretch();
        closeLabel.Alignment = TextAnchor.MiddleCenter;
        closeLabel.Bold = true;
        closeLabel.Color = Color.White;
        // Hidden until AllowClose, so the card can't be dismissed by its button during the
        // countdown.
        close.GameObject.SetActive(false);

        var card = new AdCard(kind, root, count, close.GameObject);
        card.SetSecondsLeft(seconds);
        return card;
    }

    /// <summary>
    /// Repeated calls with the same number return before a string is built: 5, 5, 4 writes "Close
    /// in 5" once, then "Close in 4".
    /// </summary>
    public void SetSecondsLeft(int seconds)
    {
        if (seconds == secondsShown || root.IsDestroyed) return;
        secondsShown = seconds;
        countdown.text = kind == AdCardKind.RewardedVideo ? $"Reward in {seconds}" : $"Close in {seconds}";
    }

    /// <summary>
    /// Call this after the last countdown step: a later SetSecondsLeft with a different number
    /// would write over the text set here.
    /// </summary>
    public void AllowClose(bool rewarded)
    {
        if (root.IsDestroyed) return;
        countdown.text = rewarded ? "Reward granted" : "";
        closeButton.SetActive(true);
    }

    /// <summary>
    /// Takes effect once, so a repeated call can't release the pointer while a later card is
    /// holding it. It doesn't check whether the root is already destroyed, so the pointer is given
    /// back in that case too.
    /// </summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        Engine.Current.Input.BlockGamePointer(false);
        EngineObject.Destroy(root);
    }

    bool closed;

    static RectTransform Rect(string name, Transform parent) => RectTransform.Create(name, parent);

    /// <summary>
    /// Both anchors take the same point, so the box keeps its given size whatever the parent's;
    /// callers set alignment, weight and colour on the returned Text.
    /// </summary>
    static Text Label(string name, Transform parent, string text, int size, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var rt = Rect(name, parent);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = box;
        var t = rt.GameObject.AddComponent<Text>();
        t.text = text;
        t.FontSize = size;
        return t;
    }
}
