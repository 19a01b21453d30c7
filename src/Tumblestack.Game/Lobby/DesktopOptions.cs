namespace Tumblestack.Game.Lobby;

/// <summary>
/// The options panel's desktop settings: the volume slider beside the sound box, full screen and "Reduce motion".
/// Each change goes into the desktop settings and is saved at once (the volume when the slider is let go); the
/// saved record is not touched. The full-screen switch follows F11 too.
/// </summary>
public sealed class DesktopOptions : Behaviour
{
    public Slider? volume;
    /// <summary>The sound box (ticked = sound off): while it is ticked the volume slider is greyed and cannot be moved.</summary>
    public Toggle? soundOff;
    /// <summary>The speaker beside the slider, greyed with it.</summary>
    public Image? volumeIcon;
    public Color volumeIconColor = Color.White;
    public Toggle? fullScreen;
    public Toggle? reduceMotion;

    protected override void Start()
    {
        var settings = DesktopSettings.Current;
        if (volume != null)
        {
            volume.SetValueWithoutNotify(settings.Volume);
            volume.OnValueChanged.AddListener(v => settings.Volume = v);
            volume.OnReleased.AddListener(settings.Save);
        }
        if (fullScreen != null)
        {
            fullScreen.SetIsOnWithoutNotify(settings.FullScreen);
            fullScreen.OnValueChanged.AddListener(on =>
            {
                settings.FullScreen = on;
                settings.Save();
            });
        }
        if (reduceMotion != null)
        {
            reduceMotion.SetIsOnWithoutNotify(settings.ReduceMotion);
            reduceMotion.OnValueChanged.AddListener(on =>
            {
                settings.ReduceMotion = on;
                settings.Save();
            });
        }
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
