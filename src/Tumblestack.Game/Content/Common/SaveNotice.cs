namespace Tumblestack.Game.Content.Common;

/// <summary>
/// Tells the player that progress could not be saved: a card near the top of the screen, over everything else,
/// for a few seconds after each save that fails (it goes at once when a save gets through). It says when the disk
/// is full, in the language of the loaded table. Presses pass through it: the game goes on under it. It is made at
/// the first failed save of a run and then kept across scenes.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string RootName = "SaveNotice";
    public const string CardName = "SaveNoticeCard";
    public const string LabelName = "txt_saveNotice";
    public const string Key = "saveFailed", DiskFullKey = "saveFailedDiskFull";
    public const int SortOrder = 1200;
    public const float ShownSeconds = 6f;

    GameObject? card;
    Text? label;
    UnsavedData? unsaved;
    double until;

    /// <summary>Shows the notice in <paramref name="engine"/> after every save of the player's progress that fails.</summary>
    public static void Install(Engine engine)
    {
        SaveNotice? notice = null;
        UnsavedData.For(engine).SaveFailed += (_, diskFull) =>
        {
            if (notice == null) notice = Build(UnsavedData.For(engine));
            notice.Say(diskFull);
        };
    }

    static SaveNotice Build(UnsavedData unsaved)
    {
        var root = new GameObject(RootName);
        DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var notice = root.AddComponent<SaveNotice>();
        notice.unsaved = unsaved;

        var area = Widgets.Fill("SaveNoticeArea", root.Transform);
        var rt = Widgets.Centre(CardName, area, 680, 164, 0, 1280 / 2f - 96);
        var surface = Widgets.Card(rt, Widgets.Night);
        surface.RaycastTarget = false;
        var stripe = Widgets.Paint(Widgets.At("SaveNoticeStripe", rt, 18, 22, 10, 120), Widgets.Berry);
        stripe.RaycastTarget = false;
        notice.label = Widgets.Label(Widgets.At(LabelName, rt, 46, 10, 614, 144), null, "", 26, Widgets.Paper, TextAnchor.MiddleLeft, bold: true);
        // Four lines hold the longest of the tables' texts at this size: wrapped, not shrunk.
        notice.label.Wrap = true;
        notice.label.BestFit = false;
        notice.label.RaycastTarget = false;
        Widgets.Motion(rt, MotionKind.Appear, duration: 0.25f);
        notice.card = rt.GameObject;
        notice.card.SetActive(false);
        return notice;
    }

    void Say(bool diskFull)
    {
        var text = Localized.Lookup(diskFull ? DiskFullKey : Key);
        if (text.Length == 0)
            text = diskFull ? "The disk is full: progress could not be saved. The game tries again at the next save, once there is room."
                : "Progress could not be saved. The game tries again at the next save.";
        if (label != null) label.text = text;
        until = Time.RealtimeAsDouble + ShownSeconds;
        if (card != null && !card.ActiveSelf) card.SetActive(true);
    }

    protected override void Update()
    {
        if (card == null || !card.ActiveSelf) return;
        if (Time.RealtimeAsDouble >= until || unsaved is { Any: false }) card.SetActive(false);
    }
}
