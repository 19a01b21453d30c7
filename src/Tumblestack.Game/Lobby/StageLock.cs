namespace Tumblestack.Game.Lobby;

/// <summary>
/// On a stage button: while the stage is locked (its button not interactable) a padlock shows over the tile, the
/// number dims, and a tap on the tile says why (<see cref="lockedTap"/> covers it); once the lobby opens the stage
/// they go.
/// </summary>
public sealed class StageLock : Behaviour
{
    public Button? button;
    public GameObject? padlock;
    public Button? lockedTap;
    public Text? number;
    public Color numberColor = Color.White;
    public Color lockedNumberColor = new(1, 1, 1, 0.55f);

    protected override void Update()
    {
        if (button == null) return;
        bool locked = !button.Interactable;
        if (padlock != null && padlock.ActiveSelf != locked) padlock.SetActive(locked);
        if (lockedTap != null && lockedTap.GameObject.ActiveSelf != locked) lockedTap.GameObject.SetActive(locked);
        if (number != null) number.Color = locked ? lockedNumberColor : numberColor;
    }
}
