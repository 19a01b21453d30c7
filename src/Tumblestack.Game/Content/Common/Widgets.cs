using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Game.Lobby;

namespace Tumblestack.Game.Content.Common;

/// <summary>
/// The building blocks the lobby and the stage interface are made of: rectangles placed in canvas units of
/// the 720 × 1280 reference (x from the left, y up from the bottom of the parent, or pinned to a point of it),
/// the game's palette, cards and rounded surfaces,
/// labels that take their text from the localization table, buttons, check boxes, switches and sliders, and the
/// motions that bring them in. Every panel of the game is a <see cref="Card"/>: the window draws all of them in
/// one style, crisp at any size. Every pop-up is a layer of the keyboard's focus (<see cref="Layer"/>), which comes up
/// on its main button (<see cref="Main"/>).
/// </summary>
public static class Widgets
{
    public static readonly Color Ink = Color.FromHex(0x23304F);
    public static readonly Color Night = Color.FromHex(0x141C33);
    public static readonly Color Dusk = Color.FromHex(0x25345E);
    public static readonly Color Slate = Color.FromHex(0x33467A);
    public static readonly Color Paper = Color.FromHex(0xFFF8EC);
    public static readonly Color Gold = Color.FromHex(0xFFCF40);
    public static readonly Color Orange = Color.FromHex(0xFF7A2F);
    public static readonly Color Green = Color.FromHex(0x35B86A);
    public static readonly Color Sky = Color.FromHex(0x3F8BE0);
    public static readonly Color Berry = Color.FromHex(0xD9465B);
    public static readonly Color Sea = Color.FromHex(0x2FA8A0);
    public static readonly Color Dim = new(0.03f, 0.05f, 0.1f, 0.72f);

    static readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);

    /// <summary>The picture of this name, one of <see cref="GameSprites"/> (the window paints each by its name).</summary>
    public static Sprite Sprite(string name)
    {
        lock (Sprites)
        {
            if (!Sprites.TryGetValue(name, out var s)) Sprites[name] = s = new Sprite(name);
            return s;
        }
    }

    /// <summary>A rectangle with its lower-left corner at (x, y) in the parent's units.</summary>
    public static RectTransform At(string name, Component parent, float x, float y, float w, float h)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>A rectangle of size (w, h) centred on the parent's centre, moved by (dx, dy).</summary>
    public static RectTransform Centre(string name, Component parent, float w, float h, float dx = 0, float dy = 0)
        => Pin(name, parent, Middle, w, h, dx, dy);

    /// <summary>Points of a parent to pin a rectangle to, as fractions of its width and height.</summary>
    public static readonly Vector2 Middle = new(0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0), Left = new(0, 0.5f), Right = new(1, 0.5f),
        TopLeft = new(0, 1), TopRight = new(1, 1);

    /// <summary>
    /// A rectangle of size (w, h) centred on the parent's point <paramref name="at"/> (<see cref="Top"/>: the middle of its top
    /// edge), moved by (dx, dy); it keeps to that point when the parent changes size.
    /// </summary>
    public static RectTransform Pin(string name, Component parent, Vector2 at, float w, float h, float dx = 0, float dy = 0)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        rt.AnchorMin = rt.AnchorMax = at;
        rt.Pivot = Middle;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(dx, dy);
        return rt;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static RectTransform Fill(string name, Component parent) => RectTransform.Create(name, parent.Transform).Stretch();

    /// <summary>A band along the top (or bottom) edge of the parent, full width, <paramref name="h"/> tall.</summary>
    public static RectTransform Band(string name, Component parent, float h, bool top)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        float edge = top ? 1 : 0;
        rt.AnchorMin = new Vector2(0, edge);
        rt.AnchorMax = new Vector2(1, edge);
        rt.Pivot = new Vector2(0.5f, edge);
        rt.SizeDelta = new Vector2(0, h);
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>A surface in <paramref name="color"/>: a rounded one by default, a plain rectangle with a null sprite.</summary>
    public static Image Paint(RectTransform rt, Color color, string? sprite = GameSprites.Rounded)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        if (sprite is not null)
        {
            image.Sprite = Sprite(sprite);
            image.Type = ImageType.Sliced;
        }
        return image;
    }

    /// <summary>A card: the game's one panel look (a shadow, an outline, a lit top edge), drawn at its size.</summary>
    public static Image Card(RectTransform rt, Color color) => Paint(rt, color, GameSprites.Card);

    /// <summary>Brings the object in with a motion each time it shows (the window plays it; nothing else changes).</summary>
    public static UiMotion Motion(Component on, MotionKind kind, float delay = 0, float duration = 0.3f, string? sound = null)
    {
        var m = on.GameObject.AddComponent<UiMotion>();
        m.Kind = kind;
        m.Delay = delay;
        m.Duration = duration;
        m.Sound = sound;
        return m;
    }

    /// <summary>A picture (an icon or a can state) kept in proportion; it lets presses through to what it sits on.</summary>
    public static Image Picture(RectTransform rt, string sprite, Color? tint = null)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = Sprite(sprite);
        image.PreserveAspect = true;
        image.Color = tint ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// A label. With a <paramref name="key"/> it shows that key's text from the loaded table when its scene
    /// starts (the given text shows only until then).
    /// </summary>
    public static Text Label(RectTransform rt, string? key, string text, int size, Color color,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = rt.GameObject.AddComponent<Text>();
        label.text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        label.Bold = bold;
        label.BestFit = true;
        label.MaxFontSize = size;
        // Never below 12 units, 12 pixels at the reference 720 wide: smaller is not read at a glance.
        label.MinFontSize = Math.Min(size, Math.Max(12, size / 2));
        if (key is not null) rt.GameObject.AddComponent<LocalizedText>().key = key;
        return label;
    }

    /// <summary>
    /// A rounded button with a caption (a table key, or fixed text when the key is null), its lower-left corner at (x, y).
    /// Buttons of one row share a <paramref name="row"/>, so their captions come out at one size.
    /// </summary>
    public static Button Button(string name, Component parent, float x, float y, float w, float h, Color color,
        string? key, string text, int size, Action? onClick, Color? textColor = null, TextSizeGroup? row = null)
        => Button(At(name, parent, x, y, w, h), color, key, text, size, onClick, textColor, row);

    /// <summary>A rounded button filling <paramref name="rt"/>, its caption named after it ("B_RestartText").</summary>
    public static Button Button(RectTransform rt, Color color, string? key, string text, int size, Action? onClick,
        Color? textColor = null, TextSizeGroup? row = null)
    {
        Paint(rt, color);
        var button = rt.GameObject.AddComponent<Button>();
        if (onClick is not null) button.OnClick.AddListener(onClick);
        if (text.Length > 0 || key is not null)
            Label(Inset(rt.GameObject.Name + "Text", rt, 12, 6), key, text, size, textColor ?? Color.White, bold: true).SizeGroup = row;
        return button;
    }

    /// <summary>
    /// The little film badge on a button's upper right corner (its centre moved by (dx, dy) from the corner): the button
    /// plays a video; the badge says so in every language.
    /// </summary>
    public static Image VideoBadge(Button button, float w, float h, float dx, float dy)
        => Picture(Pin("VideoBadge", button, TopRight, w, h, dx, dy), GameSprites.Video, Berry);

    /// <summary>A square icon button with a small caption under the icon (on up to two lines), at one size with its <paramref name="row"/>.</summary>
    public static Button IconButton(string name, Component parent, float x, float y, float w, float h, Color color,
        string icon, string? key, string text, Action onClick, TextSizeGroup? row = null)
    {
        var rt = At(name, parent, x, y, w, h);
        Paint(rt, color);
        var button = rt.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        Picture(At("Icon", rt, (w - 42) / 2, h - 50, 42, 42), icon);
        Label(At(name + "Text", rt, 3, 5, w - 6, 40), key, text, 17, Paper, bold: true).SizeGroup = row;
        return button;
    }

    /// <summary>A check box with its caption to the right; the tick is shown while it is on.</summary>
    public static Toggle CheckBox(string name, Component parent, float x, float y, float w, float h,
        string? key, string text, int size, Color textColor)
    {
        var rt = At(name, parent, x, y, w, h);
        var toggle = rt.GameObject.AddComponent<Toggle>();
        var box = At("Box", rt, 0, (h - 52) / 2, 52, 52);
        toggle.TargetGraphic = Paint(box, Color.White);
        var tick = At("Checkmark", box, 6, 6, 40, 40);
        toggle.Checkmark = Picture(tick, GameSprites.Check, Green);
        Label(At(name + "Text", rt, 66, 0, w - 66, h), key, text, size, textColor, TextAnchor.MiddleLeft);
        return toggle;
    }

    /// <summary>
    /// A switch with its caption to the left: on while it shows its knob at the right, in <paramref name="onColor"/>.
    /// </summary>
    public static Toggle Switch(string name, Component parent, float x, float y, float w, float h,
        string? key, string text, int size, Color textColor, Color onColor)
    {
        var rt = At(name, parent, x, y, w, h);
        var toggle = rt.GameObject.AddComponent<Toggle>();
        var track = At("Track", rt, w - 112, (h - 56) / 2, 112, 56);
        toggle.TargetGraphic = Paint(track, onColor, GameSprites.Switch);
        Label(At(name + "Text", rt, 0, 0, w - 128, h), key, text, size, textColor, TextAnchor.MiddleLeft);
        return toggle;
    }

    /// <summary>
    /// A row of exclusive choices across <paramref name="rt"/>, one toggle each (named as given): the chosen one is filled
    /// in <paramref name="fill"/> with its caption in white, the others stay on the pale track with their captions in
    /// ink, so the choice reads by light and dark and not by hue alone. Their captions share <paramref name="captions"/>.
    /// </summary>
    public static Toggle[] Segments(RectTransform rt, Color fill, int size, TextSizeGroup captions, params (string Name, string? Key, string Text)[] choices)
    {
        Paint(rt, Dusk.WithAlpha(0.12f));
        var group = rt.GameObject.AddComponent<ToggleGroup>();
        float w = rt.SizeDelta.X / choices.Length, h = rt.SizeDelta.Y;
        var toggles = new Toggle[choices.Length];
        for (int i = 0; i < choices.Length; i++)
        {
            var (name, key, text) = choices[i];
            var segment = At(name, rt, i * w + 4, 4, w - 8, h - 8);
            var toggle = segment.GameObject.AddComponent<Toggle>();
            var chosen = Paint(Fill("Chosen", segment), fill);
            chosen.RaycastTarget = false;
            toggle.Checkmark = chosen;
            var caption = Label(Inset(name + "Text", segment, 8, 4), key, text, size, Ink, bold: true);
            caption.SizeGroup = captions;
            toggle.TargetGraphic = caption;
            var ink = segment.GameObject.AddComponent<ToggleInk>();
            (ink.toggle, ink.label, ink.on, ink.off) = (toggle, caption, Color.White, Ink);
            toggle.Group = group;
            toggles[i] = toggle;
        }
        return toggles;
    }

    /// <summary>A slider filled in <paramref name="color"/> up to its value.</summary>
    public static Slider Slider(string name, Component parent, float x, float y, float w, float h, Color color)
    {
        var rt = At(name, parent, x, y, w, h);
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = Paint(rt, color);
        return slider;
    }

    /// <summary>A rectangle inside <paramref name="parent"/> with margins of (mx, my) on every side.</summary>
    public static RectTransform Inset(string name, RectTransform parent, float mx, float my)
    {
        var rt = Fill(name, parent);
        rt.OffsetMin = new Vector2(mx, my);
        rt.OffsetMax = new Vector2(-mx, -my);
        return rt;
    }

    /// <summary>Height of a card's title band.</summary>
    public const float TitleBandHeight = 92;

    /// <summary>
    /// A pop-up: a dimmed full-screen backdrop that swallows presses (and dims the banner too), with a card of (w, h) in the middle
    /// (moved by <paramref name="dy"/>) that arrives each time it shows, and a title band when it has a title (its label
    /// named after the pop-up: "resultPanelTitle"), in <paramref name="band"/> and <paramref name="ink"/> when given.
    /// Returns the pop-up's root (hidden) and its card.
    /// </summary>
    public static (GameObject Root, RectTransform Card) Popup(string name, Component parent, float w, float h,
        string? titleKey, string title, float dy = 0, Color? dim = null, Color? band = null, Color? ink = null)
    {
        var root = Fill(name, parent);
        Paint(root, dim ?? Dim, null);
        root.GameObject.AddComponent<BannerDim>();
        Layer(root.GameObject);
        var card = Centre("Card", root, w, h, 0, dy);
        Card(card, Paper);
        Motion(card, MotionKind.Appear, duration: 0.28f);
        if (titleKey is not null || title.Length > 0) TitleBand(name + "Title", card, titleKey, title, band, ink);
        root.GameObject.SetActive(false);
        return (root.GameObject, card);
    }

    /// <summary>
    /// Makes <paramref name="root"/> a layer of the keyboard's and gamepads' focus: while it shows over the rest, the arrows,
    /// Tab and the D-pad go between its controls only, and the focus comes up on the first of <paramref name="main"/> that
    /// can be pressed (else on its first control in reading order).
    /// </summary>
    public static FocusScope Layer(GameObject root, params Selectable?[] main)
    {
        var scope = root.GetComponent<FocusScope>() ?? root.AddComponent<FocusScope>();
        Main(root, main);
        return scope;
    }

    /// <summary>The controls the focus comes up on when <paramref name="layer"/> shows (the first that can be pressed), before any given already.</summary>
    public static void Main(GameObject layer, params Selectable?[] main)
    {
        var scope = layer.GetComponent<FocusScope>() ?? throw new InvalidOperationException($"{layer.Name} is no layer of the focus");
        for (int i = main.Length - 1; i >= 0; i--)
            if (main[i] is { } m && !scope.Main.Contains(m)) scope.Main.Insert(0, m);
    }

    /// <summary>
    /// While <paramref name="panel"/> shows and nothing opened after it does, the Back key presses its
    /// <paramref name="closeButton"/>; with no button Back holds while the panel is on top.
    /// </summary>
    public static void ClosesOnBack(GameObject panel, Button? closeButton)
        => panel.AddComponent<BackClosable>().close = closeButton is null ? null : closeButton.OnClick.Invoke;

    /// <summary>A card's title band across its top (it keeps to the top when the card's height changes), with the title in gold.</summary>
    public static Text TitleBand(string labelName, RectTransform card, string? key, string title, Color? band = null, Color? ink = null)
    {
        var rt = Band("TitleBand", card, TitleBandHeight, top: true);
        Paint(rt, band ?? Dusk, GameSprites.CardBand);
        return Label(Inset(labelName, rt, 24, 10), key, title, 44, ink ?? Gold, bold: true);
    }
}
