namespace Tumblestack.Game.Lobby;

/// <summary>
/// The options panel's desktop settings: its two pages and their tabs, the volume slider beside the sound box, silence
/// in the background, full screen, the frame rate and vsync, and the assists (aim guide, can marks, "Reduce motion",
/// text size). Each change goes into the desktop settings and is saved at once (the volume when the slider is let go);
/// the saved record is not touched. The full-screen switch follows F11 too.
/// </summary>
public sealed class DesktopOptions : Behaviour
{
    /// <summary>The tabs and the pages they show, in the same order; the first page shows each time the panel opens.</summary>
    public Toggle[] tabs = [];
    public GameObject[] pages = [];

    public Slider? volume;
    /// <summary>The sound box (ticked = sound off): while it is ticked the volume slider is greyed and cannot be moved.</summary>
    public Toggle? soundOff;
    /// <summary>The speaker beside the slider, greyed with it.</summary>
    public Image? volumeIcon;
    public Color volumeIconColor = Color.White;
    public Toggle? muteInBackground;
    public Toggle? fullScreen;
    /// <summary>30, 60 and the display's rate, in the order of <see cref="FrameRateCap"/>.</summary>
    public Toggle[] frameRates = [];
    public Toggle? vsync;
    public Toggle? aimGuide;
    public Toggle? canMarks;
    public Toggle? reduceMotion;
    /// <summary>One for each of <see cref="DesktopSettings.TextSizes"/>, in their order.</summary>
    public Toggle[] textSizes = [];

    protected override void OnEnable()
    {
        if (tabs.Length > 0) tabs[0].SetIsOnWithoutNotify(true);
        Show(0);
    }

    void Show(int page)
    {
        for (int i = 0; i < pages.Length; i++) pages[i].SetActive(i == page);
    }

    protected override void Start()
    {
        for (int i = 0; i < tabs.Length; i++)
        {
            int page = i;
            tabs[i].OnValueChanged.AddListener(on => { if (on) Show(page); });
        }
        var settings = DesktopSettings.Current;
        if (volume != null)
        {
            volume.SetValueWithoutNotify(settings.Volume);
            volume.OnValueChanged.AddListener(v => settings.Volume = v);
            volume.OnReleased.AddListener(settings.Save);
        }
        Bind(fullScreen, settings.FullScreen, on => settings.FullScreen = on);
        Bind(muteInBackground, settings.MuteInBackground, on => settings.MuteInBackground = on);
        Bind(vsync, settings.VSync, on => settings.VSync = on);
        Bind(aimGuide, settings.AimGuide, on => settings.AimGuide = on);
        Bind(canMarks, settings.CanMarks, on => settings.CanMarks = on);
        Bind(reduceMotion, settings.ReduceMotion, on => settings.ReduceMotion = on);
        for (int i = 0; i < frameRates.Length; i++)
        {
            var cap = (FrameRateCap)i;
            Bind(frameRates[i], settings.FrameRate == cap, on => { if (on) settings.FrameRate = cap; });
        }
        var percent = Localized.Or("percent", "{0}%");
        for (int i = 0; i < textSizes.Length && i < DesktopSettings.TextSizes.Count; i++)
        {
            int size = DesktopSettings.TextSizes[i];
            var caption = textSizes[i].GameObject.GetComponentInChildren<Text>(true);
            if (caption != null) caption.text = percent.Replace("{0}", size.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
            Bind(textSizes[i], settings.TextSize == size, on =>
            {
                if (!on) return;
                settings.TextSize = size;
                UiSystem.Current.TextScale = settings.TextScale;
            });
        }
    }

    /// <summary>Shows <paramref name="now"/> on the toggle; each change the player makes is taken and saved at once.</summary>
    static void Bind(Toggle? toggle, bool now, Action<bool> take)
    {
        if (toggle == null) return;
        toggle.SetIsOnWithoutNotify(now);
        toggle.OnValueChanged.AddListener(on =>
        {
            take(on);
            DesktopSettings.Current.Save();
        });
    }

    protected override void Update()
    {
        if (fullScreen != null && fullScreen.IsOn != DesktopSettings.Current.FullScreen)
            fullScreen.SetIsOnWithoutNotify(DesktopSettings.Current.FullScreen);
        if (volume != null && soundOff != null)
        {
            bool on = !soundOff.IsOn;
            volume.Interactable = on;
            if (volumeIcon != null) volumeIcon.Color = on ? volumeIconColor : volumeIconColor.WithAlpha(volumeIconColor.A * 0.35f);
        }
    }
}
