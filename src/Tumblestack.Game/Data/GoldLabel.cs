namespace Tumblestack.Game.Data;

/// <summary>
/// A label that shows the saved gold and keeps showing it: a reward credited while the label is on screen
/// (a video watched in the lobby, a continue paid) shows at once, not at the next scene.
/// </summary>
public sealed class GoldLabel : Behaviour
{
    Text? label;
    int shown = -1;

    protected override void Awake() => label = GetComponent<Text>();

    // Right when it comes into view (a panel opening), not a frame later.
    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    void Refresh()
    {
        if (label == null) return;
        int gold = GameDataControl.Instance.game_Data.m_Gold;
        if (gold == shown && label.text.Length > 0) return;
        shown = gold;
        label.text = gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
