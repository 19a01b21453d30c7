namespace Tumblestack.Game.Content.Catalogue;

/// <summary>
/// The game's pictures, by the names the window paints them under (Image.Sprite, Text.Icon, a burst's picture).
/// Every picture is painted by our own code: icons are white, so an image's colour tints them; the pictures
/// carry their own colours; the surfaces are drawn as shapes at the size they are shown.
/// </summary>
public static class GameSprites
{
    // ---- The stage list's tiles: a stage's best result, loaded by path from the resources ----
    public const string StateCan01 = "images/state_can01";
    public const string StateCan02 = "images/state_can02";
    public const string StateCan03 = "images/state_can03";
    public const string StateCan04 = "images/state_can04";

    /// <summary>The tile of a stage with no star, one, two and three stars, by the stars.</summary>
    public static IReadOnlyList<string> StageStates { get; } = [StateCan01, StateCan02, StateCan03, StateCan04];

    // ---- Pictures ----
    public const string Star = "images/star";
    public const string StarEmpty = "images/star_empty";
    public const string Coin = "images/coin";
    public const string Ball = "images/ball";
    public const string Can = "images/can";

    // How to play, one picture to each tip.
    public const string HelpAim = "help/aim";
    public const string HelpThrow = "help/throw";
    public const string HelpClear = "help/clear";
    public const string HelpSpecial = "help/special";
    /// <summary>The aiming and throwing tips as the keyboard plays them (arrow keys, the space bar) and as a gamepad does (D-pad, A).</summary>
    public const string HelpAimKeys = "help/aim_keys", HelpThrowKeys = "help/throw_keys";
    public const string HelpAimPad = "help/aim_pad", HelpThrowPad = "help/throw_pad";
    /// <summary>Where a throw by the keys aims: a light ring with a dot, edged dark so it reads on any wall.</summary>
    public const string AimMark = "fx/aim";
    /// <summary>The special cans as they look with the can marks on: a round badge on the bomb can, a diamond on the skull can.</summary>
    public const string HelpSpecialMarked = "help/special_marked";
    /// <summary>The keyboard's keys for playing: the arrows, Space and Esc.</summary>
    public const string HelpKeys = "help/keys";
    /// <summary>A gamepad, its sticks and A and B buttons.</summary>
    public const string HelpPad = "help/pad";

    // The daily gift's prizes, growing with the prize.
    public const string PrizeCoin1 = "prizes/coin1";
    public const string PrizeCoin2 = "prizes/coin2";
    public const string PrizeCoin3 = "prizes/coin3";
    public const string PrizeStack = "prizes/stack";
    public const string PrizePouch = "prizes/pouch";
    public const string PrizePile = "prizes/pile";
    public const string PrizeChest = "prizes/chest";

    // The house ads' postcards of the game itself.
    public const string AdNightMarket = "ads/nightMarket";
    public const string AdWinterLodge = "ads/winterLodge";
    public const string AdBombCans = "ads/bombCans";
    public const string AdDailyGift = "ads/dailyGift";

    // ---- Icons ----
    public const string Padlock = "icons/padlock";
    public const string FullScreen = "icons/fullscreen";
    public const string Motion = "icons/motion";
    public const string Sound = "icons/sound";
    public const string SoundOff = "icons/sound_off";
    public const string Language = "icons/language";
    public const string Help = "icons/help";
    public const string Exit = "icons/exit";
    public const string CheckIn = "icons/checkin";
    public const string Trophy = "icons/trophy";
    public const string Check = "icons/check";
    public const string Video = "icons/video";
    public const string Share = "icons/share";
    public const string MuteInBackground = "icons/mute_background";
    public const string FrameRate = "icons/frame_rate";
    public const string VSync = "icons/vsync";
    public const string AimGuide = "icons/aim_guide";
    public const string CanMarks = "icons/can_marks";
    public const string TextSize = "icons/text_size";

    // ---- Surfaces, drawn crisp at any size ----
    /// <summary>The game's one panel look: a shadow, an outline, a lit top edge.</summary>
    public const string Card = "ui/card";
    /// <summary>A card's title band, rounded at the top to sit inside the card.</summary>
    public const string CardBand = "ui/card_band";
    /// <summary>A rounded surface: buttons, rows, chips, badges; painted too, for bars that fill.</summary>
    public const string Rounded = "ui/rounded";
    /// <summary>A surface with fully round ends.</summary>
    public const string Pill = "ui/pill";
    /// <summary>A toggle drawn as a sliding switch.</summary>
    public const string Switch = "ui/switch";

    // ---- Soft shapes the window draws with ----
    /// <summary>A panel's drop shadow.</summary>
    public const string Shadow = "ui/shadow";
    /// <summary>A white disc fading to nothing at its edge: glows, trails, particles.</summary>
    public const string Soft = "fx/soft";
    /// <summary>A scrap of confetti.</summary>
    public const string Confetti = "fx/confetti";
    /// <summary>A four-pointed glint.</summary>
    public const string Sparkle = "fx/sparkle";

    /// <summary>Every picture of the game.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        StateCan01, StateCan02, StateCan03, StateCan04, Star, StarEmpty, Coin, Ball, Can,
        HelpAim, HelpThrow, HelpClear, HelpSpecial, HelpAimKeys, HelpThrowKeys, HelpAimPad, HelpThrowPad, AimMark,
        HelpSpecialMarked, HelpKeys, HelpPad,
        PrizeCoin1, PrizeCoin2, PrizeCoin3, PrizeStack, PrizePouch, PrizePile, PrizeChest,
        AdNightMarket, AdWinterLodge, AdBombCans, AdDailyGift,
        Padlock, FullScreen, Motion, Sound, SoundOff, Language, Help, Exit, CheckIn, Trophy, Check, Video, Share,
        MuteInBackground, FrameRate, VSync, AimGuide, CanMarks, TextSize,
        Card, CardBand, Rounded, Pill, Switch,
        Shadow, Soft, Confetti, Sparkle,
    ];
}
