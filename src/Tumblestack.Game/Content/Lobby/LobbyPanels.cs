using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Game.Content.Common;
using Tumblestack.Game.Lobby;
using Tumblestack.Game.Online;
using static Tumblestack.Game.Content.Common.Widgets;

namespace Tumblestack.Game.Content.Lobby;

/// <summary>
/// The lobby's panels, as one list (<see cref="All"/>): options, language, customer service and its answer, the daily
/// challenge, help, the daily gift, more games, quit and the first-run terms, and the one way every panel of a list is built and wired.
/// </summary>
public static class LobbyPanels
{
    /// <summary>The language toggles in order: each passes its table's file name, and shows the language's own name.</summary>
    public static readonly (string File, string Name)[] Languages =
    {
        ("localization_ko.json", "한국어"),
        ("localization_ja.json", "日本語"),
        ("localization_zh-Hans.json", "简体中文"),
        ("localization_zh-Hant.json", "繁體中文"),
        ("localization_es.json", "Español"),
        ("localization_fr.json", "Français"),
        ("localization_de.json", "Deutsch"),
        ("localization_it.json", "Italiano"),
        ("localization_pt.json", "Português"),
        ("localization_ru.json", "Русский"),
        ("localization_tr.json", "Türkçe"),
        ("localization_id.json", "Bahasa Indonesia"),
        ("localization_vi.json", "Tiếng Việt"),
        ("localization_en.json", "English"),
    };

    /// <summary>
    /// Every lobby panel, in the order they are built (a later one shows over an earlier one); those with an icon have
    /// their round buttons on the bottom bar in this order.
    /// </summary>
    public static IReadOnlyList<LobbyPanel> All { get; } =
    [
        new("B_Option", null, null, "Options", null, OptionPanel.Build),
        new("B_Language", GameSprites.Language, "language", "Language", l => l.B_Language, LanguagePanel, StopsClock: true),
        new("B_CS", GameSprites.Coin, "customerService", "Support", l => l.B_CS, CsPanel, StopsClock: true),
        new("B_Challenge", GameSprites.Trophy, "challenge", "Challenge", l => l.B_Challenge, ChallengePanel.Build),
        new("B_Help", GameSprites.Help, "help", "How to play", l => l.B_Help, HelpPanel, StopsClock: true),
        new("B_CheckIn", GameSprites.CheckIn, "checkIn", "Daily gift", l => l.B_CheckIn, CheckIn),
        new("B_MoreGame", GameSprites.Star, "moreGames", "More games", l => l.B_MoreGame, null),
        new("B_Exit_PopUp", GameSprites.Exit, "quit", "Quit", l => l.B_Exit_PopUp, ExitPanel),
        new("termsOfService", null, null, "", null, Terms),
        // What customer service answers shows over every other panel, even when the support panel was closed meanwhile.
        new("m_PP_CS_Result", null, null, "", null, CsResultPopup),
    ];

    /// <summary>
    /// Builds the pop-ups of <paramref name="panels"/> in order, then their round buttons across <paramref name="bar"/>
    /// at one width and one caption size; Back closes each pop-up with its close button, and while one that stops the
    /// clock shows, the game clock stands still.
    /// </summary>
    public static void Build(LobbyPanelSite site, RectTransform bar, IReadOnlyList<LobbyPanel> panels)
    {
        var popups = new Dictionary<LobbyPanel, GameObject>();
        foreach (var panel in panels)
        {
            if (panel.Build is null) continue;
            var (root, close) = panel.Build(site);
            // A layer of the focus, which comes up on the builder's main control, else on the close button.
            var layer = root.GetComponent<FocusScope>() ?? Layer(root);
            if (close is not null && !layer.Main.Contains(close)) layer.Main.Add(close);
            var back = root.AddComponent<BackClosable>();
            back.close = close is null ? null : close.OnClick.Invoke;
            back.stopsClock = panel.StopsClock;
            popups[panel] = root;
        }

        var row = panels.Where(p => p.Icon is not null).ToList();
        float w = (720 - 2 * BarMargin - (row.Count - 1) * BarGap) / row.Count;
        var captions = new TextSizeGroup("lobbyRow");
        for (int i = 0; i < row.Count; i++)
        {
            var panel = row[i];
            var popup = popups.GetValueOrDefault(panel);
            var press = panel.Press?.Invoke(site.Lobby) ?? (() => site.Lobby.Open(popup));
            IconButton(panel.Name, bar, BarMargin + i * (w + BarGap), 14, w, 100, Slate, panel.Icon!, panel.Key, panel.Text, press, captions);
        }
    }

    /// <summary>The bottom bar's margin at either end and the gap between its round buttons (seven are 92 wide).</summary>
    const float BarMargin = 18, BarGap = 7.2f;

    static LobbyPanel.Built LanguagePanel(LobbyPanelSite site)
    {
        var (lobby, options) = (site.Lobby, site.Options);
        var (root, card) = Popup("languagePanel", site.Safe, 640, 940, "language", "Language");
        lobby.languagePanel = root;

        var list = At("LanguageList", card, 30, 160, 580, 660);
        var group = list.GameObject.AddComponent<ToggleGroup>();
        for (int i = 0; i < Languages.Length; i++)
        {
            var (file, name) = Languages[i];
            int col = i % 2, rowIndex = i / 2;
            var cell = At("LanguageCell" + i, list, col * 296, 660 - (rowIndex + 1) * 94, 284, 84);
            Paint(cell, Dusk.WithAlpha(0.08f));
            var toggle = CheckBox("langChk" + i, cell, 14, 6, 262, 72, null, name, 28, Ink);
            toggle.Group = group;
            toggle.OnValueChanged.AddListener(on =>
            {
                if (on) OptionManager.Instance.B_Language(file);
            });
            options.langChk[i] = toggle;
        }

        return new(root, Button("B_Language_Exit", card, 170, 40, 300, 96, Sky, "close", "Close", 34, lobby.B_Language_Exit));
    }

    static LobbyPanel.Built ExitPanel(LobbyPanelSite site)
    {
        var lobby = site.Lobby;
        var (root, card) = Popup("ExitPanel", site.Safe, 560, 380, "quitTitle", "Leave the game?");
        lobby.ExitPanel = root;
        PopupSound(root);
        Label(At("ExitBody", card, 40, 160, 480, 100), "quitBody", "Your progress is saved.", 30, Ink);
        var buttons = new TextSizeGroup("quitButtons");
        var no = Button("B_Exit_Exit", card, 40, 40, 220, 96, Slate, "no", "No", 34, lobby.B_Exit_Exit, row: buttons);
        // Staying is what a stray press does.
        Main(root, no);
        Button("B_Exit", card, 300, 40, 220, 96, Berry, "yes", "Yes", 34, lobby.B_Exit, row: buttons);
        return new(root, no);
    }

    /// <summary>
    /// Customer service: what it is for, the player's user id with a button that copies it, the request button and close.
    /// The id sits in the card's upper half, clear of the answer's card.
    /// </summary>
    static LobbyPanel.Built CsPanel(LobbyPanelSite site)
    {
        var lobby = site.Lobby;
        var (root, card) = Popup("csPanel", site.Safe, 600, 660, "csTitle", "Customer service");
        lobby.csPanel = root;
        PopupSound(root);
        // The id the player quotes to customer service; it fills in once the backend has issued one.
        IdRow(card, 30, 440, 540, "CsUserId");
        var body = Label(At("CsBody", card, 40, 160, 520, 250), "csBody",
            "Quote your user ID when you write to us.", 26, Ink, TextAnchor.MiddleCenter);
        body.Wrap = true;

        var buttons = new TextSizeGroup("csButtons");
        var request = Button("Btn_PP_CS", card, 40, 40, 250, 96, Green, "csRequest", "Check my ID", 32, () =>
        {
            lobby.B_BtnSound();
            OptionManager.Instance.Btn_PP_CS();
        }, row: buttons);
        Main(root, request);
        return new(root, Button("B_CS_Exit", card, 310, 40, 250, 96, Sky, "close", "Close", 34, lobby.B_CS_Exit, row: buttons));
    }

    /// <summary>A line with the player's "USER ID:" and the id, and a button beside it that copies the id.</summary>
    static void IdRow(RectTransform card, float x, float y, float w, string name)
    {
        var line = At(name, card, x, y, w, 80);
        Paint(line, Dusk.WithAlpha(0.08f));
        // One line: a long id shrinks rather than breaking "USER ID:" in two.
        var id = Label(At(name + "Text", line, 16, 6, w - 196, 68), null, "USER ID: -", 28, Ink, TextAnchor.MiddleLeft, bold: true);
        id.Wrap = false;
        id.GameObject.AddComponent<CsUserIdLabel>();
        var copy = Button(name + "Copy", line, w - 168, 10, 156, 60, Sky, null, "Copy", 26, null);
        var copier = copy.GameObject.AddComponent<CopyIdButton>();
        copier.button = copy;
        copier.caption = copy.GameObject.GetComponentInChildren<Text>();
    }

    /// <summary>
    /// What the backend answered, over every other panel (so it shows even when the support panel was closed meanwhile):
    /// its message with the player's id and copy button, or, for gold granted, the "You got" card of a daily gift.
    /// </summary>
    static LobbyPanel.Built CsResultPopup(LobbyPanelSite site)
    {
        var (lobby, options) = (site.Lobby, site.Options);
        var root = Fill("m_PP_CS_Result", site.Safe);
        Paint(root, Dim, null);
        root.GameObject.AddComponent<BannerDim>();
        PopupSound(root.GameObject);
        void Close()
        {
            lobby.B_BtnSound();
            OptionManager.Instance.Btn_PP_CS_Result();
        }

        var card = Centre("CsMessageCard", root, 580, 520);
        Card(card, Paper);
        Motion(card, MotionKind.Appear, duration: 0.28f);
        TitleBand("CsResultTitle", card, "csTitle", "Customer service");
        var message = Label(At("m_Text_CS_Result", card, 40, 240, 500, 170), null, "", 28, Ink);
        message.Wrap = true;
        IdRow(card, 20, 146, 540, "CsResultUserId");
        var close = Button("Btn_PP_CS_Result", card, 140, 32, 300, 96, Sky, "close", "Close", 34, Close);

        var grant = YouGotCard.Build(root, GameSprites.PrizePile, "CsGrantAmount", "Btn_PP_CS_Result", Close);
        grant.Card.SetActive(false);
        // The message's close, or the grant's collect, whichever card shows.
        Layer(root.GameObject, close, grant.Collect);

        var view = root.GameObject.AddComponent<CsResultView>();
        view.messageCard = card.GameObject;
        view.grantCard = grant.Card;
        view.amount = grant.Amount;
        options.m_PP_CS_Result = root.GameObject;
        options.m_Text_CS_Result = message;
        options.csResultView = view;
        root.GameObject.SetActive(false);
        return new(root.GameObject, close);
    }

    /// <summary>
    /// How to play, a picture to each tip: aiming, the throw, clearing the table, the bomb and skull cans (with their marks
    /// when the can marks are on), and playing with the keyboard and with a gamepad. The tips scroll; each is as tall as the
    /// player's text size needs (<see cref="HelpSteps"/> lays them out again when it or the can marks change).
    /// </summary>
    static LobbyPanel.Built HelpPanel(LobbyPanelSite site)
    {
        var lobby = site.Lobby;
        var (root, card) = Popup("helpPanel", site.Safe, 640, 1000, "helpTitle", "How to play");
        lobby.helpPanel = root;
        PopupSound(root);
        (string Key, string Text, string Picture, float Height)[] tips =
        {
            ("help1", "Drag the ball at the bottom sideways to aim.", GameSprites.HelpAim, 146),
            ("help2", "Flick it upwards to throw.", GameSprites.HelpThrow, 146),
            ("help3", "Knock every can off the table before you run out of balls.", GameSprites.HelpClear, 146),
            ("help4", "Bomb cans blast their neighbours away. Never let a skull can fall!", GameSprites.HelpSpecial, 146),
            ("helpKeys", "Keyboard: Left and Right move the ball, Up and Down tilt the aim. Tap Space for a hard throw, hold it for a softer one. Esc goes back.", GameSprites.HelpKeys, 190),
            ("helpPad", "Gamepad: the left stick or D-pad moves the ball, the right stick tilts the aim. Tap A for a hard throw, hold it for a softer one. B goes back.", GameSprites.HelpPad, 190),
        };
        // The aiming and throwing pictures show the keys or the gamepad's buttons when the player plays with those.
        var byDevice = new Dictionary<string, (string Keys, string Pad)>
        {
            [GameSprites.HelpAim] = (GameSprites.HelpAimKeys, GameSprites.HelpAimPad),
            [GameSprites.HelpThrow] = (GameSprites.HelpThrowKeys, GameSprites.HelpThrowPad),
        };

        // Between the title and the close button; the tips move behind it and are cut off at its edges.
        var view = At("HelpScroll", card, 20, 148, 600, 1000 - TitleBandHeight - 148 - 12);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = Band("HelpSteps", view, 0, top: true);
        scroll.Content = content;
        var steps = new HelpSteps.Tip[tips.Length];
        for (int i = 0; i < tips.Length; i++)
        {
            // Laid out in height by HelpSteps, for the text size.
            var step = At("HelpStep" + (i + 1), content, 8, 0, 584, tips[i].Height);
            Paint(step, Dusk.WithAlpha(0.08f));
            var picture = Picture(At("HelpPicture" + (i + 1), step, 10, 0, 126, 126), tips[i].Picture);
            var text = Label(At("HelpText" + (i + 1), step, 150, 8, 420, tips[i].Height - 16), tips[i].Key, tips[i].Text, 27, Ink, TextAnchor.MiddleLeft);
            if (byDevice.TryGetValue(tips[i].Picture, out var other))
            {
                var device = picture.GameObject.AddComponent<DevicePicture>();
                (device.Pointer, device.Keyboard, device.Gamepad) = (Sprite(tips[i].Picture), Sprite(other.Keys), Sprite(other.Pad));
            }
            text.Wrap = true;
            steps[i] = new(step, picture, text, tips[i].Height);
        }
        var layout = content.GameObject.AddComponent<HelpSteps>();
        layout.content = content;
        layout.steps = steps;
        layout.specialStep = 3;
        layout.plain = new("help4", tips[3].Text, Sprite(GameSprites.HelpSpecial));
        layout.marked = new("help4Marks", "Bomb cans (a round badge) blast their neighbours away. Never let a skull can (a diamond) fall!", Sprite(GameSprites.HelpSpecialMarked));
        layout.Layout();
        return new(root, Button("B_Help_Exit", card, 170, 32, 300, 96, Sky, "close", "Close", 34, lobby.B_Help_Exit));
    }

    /// <summary>The daily check-in's container (shown whenever the terms are not) and its panel, opened by the check-in button.</summary>
    static LobbyPanel.Built CheckIn(LobbyPanelSite site)
    {
        var container = Fill("checkInPanel", site.Safe);
        site.Lobby.checkInPanel = container.GameObject;
        var built = CheckInPanel.Build(container);
        site.Lobby.checkInObj = built.Root;
        return built;
    }

    /// <summary>The first-run terms: shown to Korean players on their first start, closed once both boxes are ticked.</summary>
    static LobbyPanel.Built Terms(LobbyPanelSite site)
    {
        var (root, card) = Popup("termsOfService", site.Safe, 640, 600, "termsTitle", "Terms of Service");
        root.GetComponent<Image>()!.Color = Ink;
        var body = Label(At("TermsBody", card, 40, 340, 560, 140), "termsBody",
            "Before you play, please read and accept the terms below.", 28, Ink, TextAnchor.MiddleLeft);
        body.Wrap = true;
        var first = CheckBox("termsBtn1", card, 40, 200, 560, 100, "termsAgree1", "I accept the Terms of Service", 26, Ink);
        var second = CheckBox("termsBtn2", card, 40, 70, 560, 100, "termsAgree2", "I agree to the collection and use of my personal data", 26, Ink);

        site.Lobby.termsOfService = root;
        site.Data.termsPanel = root;
        site.Data.termsBtn1 = first;
        site.Data.termsBtn2 = second;
        // Only ticking both boxes closes the terms: Back holds while they show.
        return new(root, null);
    }

    static void PopupSound(GameObject popup)
    {
        var source = popup.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        popup.AddComponent<SoundPopup>().clip = new AudioClip?[] { GameSounds.ButtonClick };
    }
}
