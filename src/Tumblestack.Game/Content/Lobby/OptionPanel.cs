using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Game.Lobby;
using Tumblestack.Game.Services;
using static Tumblestack.Game.Content.Common.Widgets;

namespace Tumblestack.Game.Content.Lobby;

/// <summary>
/// The options: two pages behind tabs under the title, and below them the player's user id, sharing and Close.
/// "General" holds the sound box (ticked = sound off: a crossed-out speaker; unticked a speaker with its waves) with the
/// volume beside it, silence in the background, full screen, the frame rate and vsync; "Assists" the aim guide, the
/// can marks, "Reduce motion" and the text size. The options open on "General".
/// </summary>
public static class OptionPanel
{
    const float CardWidth = 640, CardHeight = 1060;
    /// <summary>The pages' rectangle on the card, and the width of their rows.</summary>
    const float PageX = 30, PageY = 308, PageHeight = 556, RowWidth = 580;

    public static LobbyPanel.Built Build(LobbyPanelSite site)
    {
        var (lobby, options) = (site.Lobby, site.Options);
        var (root, card) = Popup("optionPanel", site.Safe, CardWidth, CardHeight, "option", "Options");
        lobby.optionPanel = root;
        var desktop = root.AddComponent<DesktopOptions>();

        var tabs = Segments(At("OptionTabs", card, PageX, 878, RowWidth, 72), Dusk, 30, new TextSizeGroup("optionTabs"),
            ("optionsTabGeneral", "optionsGeneral", "General"), ("optionsTabAssists", "optionsAssists", "Assists"));
        var general = At("optionsPageGeneral", card, PageX, PageY, RowWidth, PageHeight).GameObject;
        var assists = At("optionsPageAssists", card, PageX, PageY, RowWidth, PageHeight).GameObject;
        desktop.tabs = tabs;
        desktop.pages = [general, assists];

        General(general.GetComponent<RectTransform>()!, desktop, options);
        Assists(assists.GetComponent<RectTransform>()!, desktop);

        var share = new GameObject("AndroidShareUsing").AddComponent<AndroidShareUsing>();
        var shareButton = Button("B_Share", card, PageX, 200, RowWidth, 92, Green, "share", "Share the game", 32, () =>
        {
            lobby.B_BtnSound();
            share.Share();
        });
        Picture(At("ShareIcon", shareButton, 20, 20, 52, 52), GameSprites.Share);
        // The caption keeps clear of the icon at every text size, and stays centred on the button.
        var caption = shareButton.GameObject.GetComponentInChildren<Text>(true)!.RectTransform;
        caption.OffsetMin = new Vector2(84, caption.OffsetMin.Y);
        caption.OffsetMax = new Vector2(-84, caption.OffsetMax.Y);

        // Shows "USER ID:" and the id once customer service has issued one.
        var id = Label(At("m_Text_CS_ID", card, 40, 132, 560, 56), null, "USER ID: -", 28, Ink, TextAnchor.MiddleLeft);
        lobby.m_Text_CS_ID = id;
        options.m_Text_CS_ID = id;

        return new(root, Button("B_Option_Exit", card, 170, 28, 300, 92, Sky, "close", "Close", 34, lobby.B_Option_Exit));
    }

    /// <summary>Sound and volume, silence in the background, full screen, the frame rate and vsync, top to bottom.</summary>
    static void General(RectTransform page, DesktopOptions desktop, OptionManager options)
    {
        var captions = new TextSizeGroup("generalRows");
        var soundRow = Row("SoundRow", page, 438, 118);
        var sound = SoundBox("soundOnOff", soundRow, 16, 15, 88);
        sound.OnValueChanged.AddListener(_ => OptionManager.Instance.B_BGM_OnOff());
        options.soundOnOff = sound;
        var volumeIcon = Picture(At("VolumeIcon", soundRow, 124, 21, 30, 30), GameSprites.Sound, Dusk.WithAlpha(0.6f));
        desktop.volume = Slider("volumeSlider", soundRow, 166, 14, 390, 44, Green);
        desktop.soundOff = sound;
        desktop.volumeIcon = volumeIcon;
        desktop.volumeIconColor = volumeIcon.Color;

        desktop.muteInBackground = SwitchRow("MuteRow", page, 337, 94, GameSprites.MuteInBackground,
            "muteInBackgroundToggle", "muteInBackground", "Mute in background", captions);
        desktop.fullScreen = SwitchRow("FullScreenRow", page, 236, 94, GameSprites.FullScreen, "fullScreenToggle", "fullScreen", "Full screen", captions);

        var rate = ChoiceRow("FrameRateRow", page, 101, 128, GameSprites.FrameRate, "frameRate", "Frame rate", captions);
        desktop.frameRates = Segments(At("FrameRateChoices", rate, 102, 10, 458, 60), Green, 26, new TextSizeGroup("frameRates"),
            ("frameRate30", null, "30"), ("frameRate60", null, "60"), ("frameRateDisplay", "frameRateDisplay", "Display"));

        desktop.vsync = SwitchRow("VSyncRow", page, 0, 94, GameSprites.VSync, "vsyncToggle", "vsync", "VSync", captions);
    }

    /// <summary>The aim guide, the can marks, "Reduce motion" and the text size, top to bottom.</summary>
    static void Assists(RectTransform page, DesktopOptions desktop)
    {
        var captions = new TextSizeGroup("assistsRows");
        desktop.aimGuide = SwitchRow("AimGuideRow", page, 434, 122, GameSprites.AimGuide, "aimGuideToggle", "aimGuide", "Aim guide", captions);
        desktop.canMarks = SwitchRow("CanMarksRow", page, 298, 122, GameSprites.CanMarks, "canMarksToggle", "canMarks", "Can marks", captions);
        desktop.reduceMotion = SwitchRow("MotionRow", page, 162, 122, GameSprites.Motion, "reduceMotionToggle", "reduceMotion", "Reduce motion", captions);

        var size = ChoiceRow("TextSizeRow", page, 0, 148, GameSprites.TextSize, "textSize", "Text size", captions);
        var choices = DesktopSettings.TextSizes.Select(s => ("textSize" + s, (string?)null, s + "%")).ToArray();
        desktop.textSizes = Segments(At("TextSizeChoices", size, 102, 14, 458, 66), Green, 28, new TextSizeGroup("textSizes"), choices);
    }

    /// <summary>A pale band across the page, its lower edge <paramref name="y"/> above the page's.</summary>
    static RectTransform Row(string name, RectTransform page, float y, float h)
    {
        var row = At(name, page, 0, y, RowWidth, h);
        Paint(row, Dusk.WithAlpha(0.08f));
        return row;
    }

    /// <summary>A row with an icon at its left and a switch with its caption across the rest (the caption at one size with the page's).</summary>
    static Toggle SwitchRow(string rowName, RectTransform page, float y, float h, string icon, string name, string key, string text, TextSizeGroup captions)
    {
        var row = Row(rowName, page, y, h);
        Picture(At(rowName + "Icon", row, 18, (h - 64) / 2, 64, 64), icon, Dusk);
        var toggle = Switch(name, row, 102, 8, RowWidth - 120, h - 16, key, text, 30, Ink, Green);
        toggle.GameObject.GetComponentInChildren<Text>(true)!.SizeGroup = captions;
        return toggle;
    }

    /// <summary>A row with an icon, a caption along its top (at one size with the page's) and room under it for a row of choices.</summary>
    static RectTransform ChoiceRow(string rowName, RectTransform page, float y, float h, string icon, string key, string text, TextSizeGroup captions)
    {
        var row = Row(rowName, page, y, h);
        Picture(At(rowName + "Icon", row, 18, (h - 64) / 2, 64, 64), icon, Dusk);
        Label(At(rowName + "Text", row, 102, h - 58, RowWidth - 120, 54), key, text, 30, Ink, TextAnchor.MiddleLeft).SizeGroup = captions;
        return row;
    }

    /// <summary>
    /// The sound box: a square that shows a speaker with its waves and "Sound on" while unticked, and the speaker
    /// crossed out with "Sound off" while ticked, so its state reads at a glance.
    /// </summary>
    static Toggle SoundBox(string name, RectTransform row, float x, float y, float size)
    {
        var rt = At(name, row, x, y, size, size);
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = Paint(rt, Slate);
        // The caption sits in the row to the right of the box, above the volume slider; it comes and goes with its picture.
        var on = Picture(Inset("SoundOnIcon", rt, 12, 12), GameSprites.Sound);
        Label(At("SoundOnText", on.RectTransform, size + 8, 38, 300, 44), "soundOn", "Sound on", 30, Ink, TextAnchor.MiddleLeft, bold: true);
        var off = Picture(Inset("SoundOffIcon", rt, 12, 12), GameSprites.SoundOff);
        Label(At("SoundOffText", off.RectTransform, size + 8, 38, 300, 44), "soundOff", "Sound off", 30, Berry, TextAnchor.MiddleLeft, bold: true);
        toggle.OffGraphic = on;
        toggle.Checkmark = off;
        return toggle;
    }
}
