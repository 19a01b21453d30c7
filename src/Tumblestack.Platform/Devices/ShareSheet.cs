namespace Tumblestack.Platform.Devices;

/// <summary>
/// The desktop's share sheet for a plain-text share. A sheet rises from the bottom of the screen with its title,
/// the subject and the text, and two ways to pass the link on: "Copy link" (to the system clipboard; without
/// one it says so) and "Open in browser" (secure https addresses only). It is an
/// ordinary interface tree on a canvas above the game's, so the window draws it and scripts can tap its buttons
/// (<see cref="CopyButtonName"/>, <see cref="BrowserButtonName"/>, <see cref="CloseButtonName"/>).
/// </summary>
public sealed class ShareSheet
{
    public const int SortOrder = 1100;
    public const string RootName = "ShareSheet";
    public const string CopyButtonName = "ShareCopyLink";
    public const string BrowserButtonName = "ShareOpenBrowser";
    public const string CloseButtonName = "ShareClose";
    public const string MessageName = "ShareMessage";

    static readonly Color Card = Color.FromHex(0xFAFBFD);
    static readonly Color Ink = Color.FromHex(0x202124);
    static readonly Color Muted = Color.FromHex(0x5F6368);
    static readonly Color Preview = Color.FromHex(0xE8EDF4);
    static readonly Color Link = Color.FromHex(0x1A67D2);
    static readonly Color Copy = Color.FromHex(0x1A73E8);
    static readonly Color Browse = Color.FromHex(0x188038);
    static readonly Color Close = Color.FromHex(0x6B7280);

    readonly Engine engine;
    readonly GameObject root;
    readonly Text message;
    readonly string text;
    readonly ShareSheetTexts words;

    ShareSheet(Engine engine, GameObject root, Text message, string text, ShareSheetTexts words)
    {
        this.engine = engine;
        this.root = root;
        this.message = message;
        this.text = text;
        this.words = words;
    }

    /// <summary>The sheet on screen in this game, if any.</summary>
    public static ShareSheet? Showing(Engine engine) => engine.GetService<Holder>()?.Sheet is { } s && !s.root.IsDestroyed ? s : null;

    /// <summary>Whether a sheet is up.</summary>
    public bool IsOpen => !root.IsDestroyed;

    /// <summary>The text the sheet passes on.</summary>
    public string Text => text;

    sealed class Holder
    {
        public ShareSheet? Sheet;
    }

    /// <summary>Opens the sheet (a sheet already up is replaced) and logs what is being shared.</summary>
    public static ShareSheet Open(Engine engine, string title, string subject, string text)
    {
        var holder = engine.GetService<Holder>();
        if (holder is null) engine.AddService(holder = new Holder());
        holder.Sheet?.Dismiss();
        Debug.Log($"share sheet: \"{title}\": {subject}: {text}");

        var words = ShareSheetTexts.For(engine.Application.SystemLanguage);
        var root = new GameObject(engine, RootName);
        EngineObject.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().SortOrder = SortOrder;

        // The backdrop takes every press, so nothing under the sheet can be pressed while it is up.
        var backdrop = RectTransform.Create("ShareBackdrop", root.Transform).Stretch();
        backdrop.GameObject.AddComponent<Image>().Color = new Color(0.02f, 0.03f, 0.06f, 0.6f);

        var card = RectTransform.Create("ShareCard", root.Transform);
        card.AnchorMin = card.AnchorMax = card.Pivot = new Vector2(0.5f, 0);
        card.SizeDelta = new Vector2(680, 660);
        card.AnchoredPosition = new Vector2(0, 24);
        Panel(card, Card);

        Panel(Place("ShareGrabber", card, 300, 628, 80, 12), Color.FromHex(0xC4C9D2));
        var heading = Label(Place("ShareTitle", card, 40, 548, 600, 64), title, 38, Ink, TextAnchor.MiddleLeft);
        heading.Bold = true;

        var preview = Place("SharePreview", card, 30, 360, 620, 172);
        Panel(preview, Preview);
        var subjectLabel = Label(Place("ShareSubject", preview, 24, 106, 572, 52), subject, 30, Ink, TextAnchor.MiddleLeft);
        subjectLabel.Bold = true;
        var linkLabel = Label(Place("ShareText", preview, 24, 14, 572, 90), text, 24, Link, TextAnchor.UpperLeft);
        linkLabel.Wrap = true;

        var message = Label(Place(MessageName, card, 30, 138, 620, 56), "", 24, Muted, TextAnchor.MiddleCenter);
        message.Wrap = true;

        var sheet = new ShareSheet(engine, root, message, text, words);
        var copy = ChoiceButton(CopyButtonName, card, 30, 206, Copy, words.CopyLink, sheet.CopyLink);
        CopyIcon(copy);
        var browse = ChoiceButton(BrowserButtonName, card, 350, 206, Browse, words.OpenInBrowser, sheet.OpenInBrowser);
        GlobeIcon(browse);
        var close = Place(CloseButtonName, card, 30, 30, 620, 96);
        ButtonLook(close, Close, sheet.Dismiss);
        // A layer of the keyboard's focus over the game, coming up on "Copy link".
        root.AddComponent<FocusScope>().Main.Add(copy.GameObject.GetComponent<Button>()!);
        Label(Inset("ShareCloseText", close, 12, 8), words.Close, 32, Color.White, TextAnchor.MiddleCenter).Bold = true;

        holder.Sheet = sheet;
        return sheet;
    }

    /// <summary>Copies the link to the clipboard, saying in the sheet how that went.</summary>
    public void CopyLink()
    {
        var link = LinkIn(text)?.AbsoluteUri ?? text;
        if (Clipboard.For(engine).TrySetText(link, out var error))
        {
            Say(words.Copied);
            Debug.Log($"share sheet: copied {link}");
        }
        else if (!Clipboard.For(engine).Available)
        {
            Say(words.NoClipboard);
            Debug.LogWarning("share sheet: no clipboard on this system; the link was not copied");
        }
        else
        {
            Say(words.CopyFailed);
            Debug.LogError($"share sheet: the link could not be copied: {error}");
        }
    }

    /// <summary>Opens the link in the browser when it is a secure https address.</summary>
    public void OpenInBrowser()
    {
        var link = LinkIn(text);
        if (link is null || link.Scheme != Uri.UriSchemeHttps)
        {
            Say(words.OnlySecure);
            Debug.LogWarning($"share sheet: not opened, only https addresses are: '{text}'");
            return;
        }
        engine.Application.OpenURL(link.AbsoluteUri);
        Say(words.Opened);
    }

    /// <summary>Closes the sheet.</summary>
    public void Dismiss()
    {
        if (!root.IsDestroyed) EngineObject.Destroy(root);
    }

    void Say(string words) => message.text = words;

    /// <summary>The web address the shared text is, or the first one it holds.</summary>
    static Uri? LinkIn(string text)
    {
        foreach (var word in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
            if (Application.IsWebAddress(word, out var uri)) return uri;
        return null;
    }

    // ---- Pieces ----

    static RectTransform Place(string name, RectTransform parent, float x, float y, float w, float h)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    static RectTransform Inset(string name, RectTransform parent, float mx, float my)
    {
        var rt = RectTransform.Create(name, parent.Transform).Stretch();
        rt.OffsetMin = new Vector2(mx, my);
        rt.OffsetMax = new Vector2(-mx, -my);
        return rt;
    }

    /// <summary>A rounded panel (an image without a picture, sliced).</summary>
    static Image Panel(RectTransform rt, Color color)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Type = ImageType.Sliced;
        return image;
    }

    static void ButtonLook(RectTransform rt, Color color, Action onClick)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
    }

    static Text Label(RectTransform rt, string words, int size, Color color, TextAnchor align)
    {
        var t = rt.GameObject.AddComponent<Text>();
        t.text = words;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.BestFit = true;
        t.MaxFontSize = size;
        t.MinFontSize = Math.Max(10, size / 2);
        return t;
    }

    static RectTransform ChoiceButton(string name, RectTransform card, float x, float y, Color color, string caption, Action onClick)
    {
        var rt = Place(name, card, x, y, 300, 132);
        ButtonLook(rt, color, onClick);
        Label(Place(name + "Text", rt, 10, 10, 280, 50), caption, 28, Color.White, TextAnchor.MiddleCenter).Bold = true;
        return rt;
    }

    /// <summary>Two overlapping sheets: the usual picture of "copy".</summary>
    static void CopyIcon(RectTransform button)
    {
        Sheet(Place("ShareCopyBack", button, 130, 74, 30, 36), Copy, 0.6f);
        Sheet(Place("ShareCopyFront", button, 142, 64, 30, 36), Copy, 1);
    }

    static void Sheet(RectTransform rt, Color under, float alpha)
    {
        Icon(rt, new Color(1, 1, 1, alpha), rounded: false);
        Icon(Place(rt.GameObject.Name + "Inner", rt, 4, 4, 22, 28), under, rounded: false);
    }

    /// <summary>A browser window: a frame with its title bar, and the page in it.</summary>
    static void GlobeIcon(RectTransform button)
    {
        var window = Place("ShareWindow", button, 126, 66, 48, 40);
        Icon(window, Color.White, rounded: false);
        Icon(Place("SharePage", window, 4, 4, 40, 24), Browse, rounded: false);
        Icon(Place("ShareDot", window, 6, 31, 5, 5), Browse, rounded: false);
        Icon(Place("ShareDot2", window, 14, 31, 5, 5), Browse, rounded: false);
    }

    static void Icon(RectTransform rt, Color color, bool rounded)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Type = rounded ? ImageType.Sliced : ImageType.Simple;
        image.RaycastTarget = false;
    }
}
