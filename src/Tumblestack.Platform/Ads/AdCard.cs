/*
 * Builds the ad card's object tree and updates it while the ad is up. FullScreenAd.Tick drives it
 * from the frame loop: Open once, then SetSecondsLeft and SetProgress while the wait runs,
 * AllowClose when it ends, and Close last. A press on the close button does not remove the card
 * itself; it goes to the owning ad, whose next tick calls Close. Open and Close belong together,
 * since one blocks the game's pointer and the other gives it back.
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
    public const int SortOrder = 1000;

    readonly AdCardKind kind;
    readonly GameObject root;
    readonly Text countdown;
    readonly GameObject closeButton;
    /// <summary>
    /// Starts at a value the countdown does not use, so the first SetSecondsLeft call, made by
    /// Open, writes the text.
    /// </summary>
    int secondsShown = -1;

    readonly Image progress;
    readonly HouseAdCopy copy;

    AdCard(AdCardKind kind, GameObject root, Text countdown, GameObject closeButton, Image progress, HouseAdCopy copy)
    {
        this.kind = kind;
        this.root = root;
        this.countdown = countdown;
        this.closeButton = closeButton;
        this.progress = progress;
        this.copy = copy;
    }

    public static AdCard Open(Engine engine, AdCardKind kind, FullScreenAd owner, int seconds, HouseAdCopy copy)
    {
        var root = new GameObject(engine, "AdCard");
        EngineObject.DontDestroyOnLoad(root);
        // The card stands for a full-screen ad: the game under it gets no pointer while it is up.
        engine.Input.BlockGamePointer(true);
        root.AddComponent<Canvas>().SortOrder = SortOrder;

        var backdrop = Rect("AdBackdrop", root.Transform).Stretch();
        backdrop.GameObject.AddComponent<Image>().Color = Color.FromHex(0x14212B, 0.97f);

        var panel = Rect("AdPanel", root.Transform);
        panel.SizeDelta = new Vector2(620, 940);
        var panelImage = panel.GameObject.AddComponent<Image>();
        if (copy.PanelSprite is { } panelSprite) panelImage.Sprite = new Sprite(panelSprite);
        panelImage.Type = ImageType.Sliced;
        panelImage.Color = Color.FromHex(0xF6F1E4);

        var tag = Label("AdTag", panel.Transform, copy.Say(copy.Tag), 26, new Vector2(0, 1), new Vector2(64, -44), new Vector2(80, 44));
        tag.Bold = true;
        tag.Color = Color.FromHex(0xB8860B);

        bool rewarded = kind == AdCardKind.RewardedVideo;
        // A showcase replaces the picture, title and body together. Its area runs from 80 to 680
        // units below the panel's top, which leaves the lowest 260 of the panel's 940 for the bar,
        // countdown and button.
        if (copy.Showcase is { } showcase)
        {
            // The game's own middle: between the tag and the countdown.
            var middle = Rect("AdShowcase", panel.Transform);
            middle.AnchorMin = middle.AnchorMax = new Vector2(0.5f, 1);
            middle.Pivot = new Vector2(0.5f, 1);
            middle.AnchoredPosition = new Vector2(0, -80);
            middle.SizeDelta = new Vector2(560, 600);
            showcase(middle, kind);
        }
        else
        {
            var art = Rect("AdArt", panel.Transform);
            art.AnchorMin = art.AnchorMax = new Vector2(0.5f, 1);
            art.AnchoredPosition = new Vector2(0, -250);
            art.SizeDelta = new Vector2(300, 300);
            var artImage = art.GameObject.AddComponent<Image>();
            var artName = rewarded ? copy.RewardedArt : copy.InterstitialArt;
            // With no art name the picture is switched off; the title and body have fixed
            // positions, so they do not move up.
            if (artName is not null) artImage.Sprite = new Sprite(artName);
            else art.GameObject.SetActive(false);
            artImage.PreserveAspect = true;
            artImage.RaycastTarget = false;

            var title = Label("AdTitle", panel.Transform, copy.Say(rewarded ? copy.RewardedTitle : copy.InterstitialTitle),
                42, new Vector2(0.5f, 1), new Vector2(0, -480), new Vector2(560, 110));
            title.Bold = true;
            title.Alignment = TextAnchor.MiddleCenter;
            Label("AdBody", panel.Transform, copy.Say(rewarded ? copy.RewardedBody : copy.InterstitialBody),
                30, new Vector2(0.5f, 1), new Vector2(0, -610), new Vector2(540, 130)).Alignment = TextAnchor.MiddleCenter;
        }

        // How much of the wait is over: a bar that fills until the card may be closed.
        var track = Rect("AdProgressTrack", panel.Transform);
        track.AnchorMin = track.AnchorMax = new Vector2(0.5f, 0);
        track.AnchoredPosition = new Vector2(0, 246);
        track.SizeDelta = new Vector2(500, 14);
        track.GameObject.AddComponent<Image>().Color = Color.FromHex(0x37474F, 0.18f);
        // The fill covers the whole track and only FillAmount changes later: 0.25 shows 125 of the
        // 500 units.
        var fill = Rect("AdProgress", track.Transform).Stretch();
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Color = Color.FromHex(0x2E7D32);
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0;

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
        // RequestClose only records the press, and only once the ad allows closing, so the card is
        // not destroyed inside its own button's click.
        close.GameObject.AddComponent<Button>().OnClick.AddListener(owner.RequestClose);
        // The zero anchor, position and box do not matter here, because the label is stretched
        // over the button next.
        var closeLabel = Label("AdCloseLabel", close.Transform, copy.Say(copy.Close), 36, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        closeLabel.RectTransform.Stretch();
        closeLabel.Alignment = TextAnchor.MiddleCenter;
        closeLabel.Bold = true;
        closeLabel.Color = Color.White;
        // Stays hidden until AllowClose; this is what keeps the player from closing the ad early.
        close.GameObject.SetActive(false);
        // A layer of the keyboard's focus over the game, which takes the close button once it shows.
        root.AddComponent<FocusScope>().Main.Add(close.GameObject.GetComponent<Button>()!);

        var card = new AdCard(kind, root, count, close.GameObject, fillImage, copy);
        // Going through the setter also records the number, so the tick that opened the card,
        // which asks for the same number, changes nothing.
        card.SetSecondsLeft(seconds);
        return card;
    }

    /// <summary>
    /// Called every frame of the wait, but the text is rebuilt only when the whole number changes.
    /// The tick rounds up: 1.2 s into a 5 s wait leaves 3.8 s, shown as 4.
    /// </summary>
    public void SetSecondsLeft(int seconds)
    {
        if (seconds == secondsShown || root.IsDestroyed) return;
        secondsShown = seconds;
        var text = copy.Say(kind == AdCardKind.RewardedVideo ? copy.RewardCountdown : copy.CloseCountdown);
        // A plain replace rather than string.Format, so wording without "{0}" or with other braces
        // passes through without an exception.
        countdown.text = text.Replace("{0}", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>The share of the wait that is over, 0 to 1.</summary>
    public void SetProgress(float done)
    {
        if (!root.IsDestroyed) progress.FillAmount = Math.Clamp(done, 0f, 1f);
    }

    /// <summary>
    /// The tick that ends the wait sends no last countdown or progress, so the bar is filled and
    /// the countdown replaced here. The text then stays, because the ad stops calling
    /// SetSecondsLeft once closing is allowed.
    /// </summary>
    public void AllowClose(bool rewarded)
    {
        if (root.IsDestroyed) return;
        countdown.text = rewarded ? copy.Say(copy.RewardGranted) : "";
        progress.FillAmount = 1;
        closeButton.SetActive(true);
    }

    /// <summary>
    /// A second call does nothing, so an old card cannot release the pointer while a newer one
    /// holds it. For the same reason the ad closes any earlier card before opening the next.
    /// </summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        root.Engine.Input.BlockGamePointer(false);
        EngineObject.Destroy(root);
    }

    bool closed;

    static RectTransform Rect(string name, Transform parent) => RectTransform.Create(name, parent);

    /// <summary>
    /// Both anchors sit on one point, so the box is an absolute size and the position an offset
    /// from that point: anchor (0.5, 1) with (0, -480) lies 480 units below the parent's top
    /// centre.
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
