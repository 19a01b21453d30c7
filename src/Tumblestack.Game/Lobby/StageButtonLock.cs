namespace Tumblestack.Game.Lobby;

/// <summary>
/// The padlock on a stage button: shown while the button cannot be pressed (the stage is not open yet) and
/// hidden as soon as the lobby opens the stage.
/// </summary>
public sealed class StageButtonLock : Behaviour
{
    public Button? button;
    public GameObject? padlock;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    void Refresh()
    {
        if (button == null || padlock == null) return;
        bool locked = !button.Interactable;
        if (padlock.ActiveSelf != locked) padlock.SetActive(locked);
    }
}
