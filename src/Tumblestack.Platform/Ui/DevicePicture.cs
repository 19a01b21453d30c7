namespace Tumblestack.Platform.Ui;

/// <summary>
/// Shows on its object's image the picture for what the player plays with: the pointer's (also before anything was
/// played with), the keyboard's or a gamepad's, changing as soon as another is used. Pictures of the controls say so
/// in the player's own buttons.
/// </summary>
public sealed class DevicePicture : Behaviour
{
    public Sprite? Pointer, Keyboard, Gamepad;

    Image? image;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void OnEnable() => Show();

    protected override void Update() => Show();

    void Show()
    {
        if (image == null) return;
        var want = Input.LastDevice switch
        {
            InputDevice.Keyboard => Keyboard,
            InputDevice.Gamepad => Gamepad,
            _ => Pointer,
        } ?? Pointer;
        if (want is not null && image.Sprite != want) image.Sprite = want;
    }
}
