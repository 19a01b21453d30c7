namespace Tumblestack.Game.Online;

/// <summary>
/// The support panel's "USER ID:" line: shows the saved customer-service id as soon as there is one (and
/// whenever it changes); until then the label keeps its scene text.
/// </summary>
public sealed class CsUserIdLabel : Behaviour
{
    public const string Prefix = "USER ID:";

    Text? label;
    string shown = "";

    protected override void Start() => label = GetComponent<Text>();

    protected override void Update()
    {
        if (label == null) return;
        var id = GameDataControl.Instance.game_Data.m_CS_ID ?? "";
        // Compared first, so a steady frame builds no text.
        if (id.Length == 0 || string.Equals(id, shown, StringComparison.Ordinal)) return;
        shown = id;
        label.text = Prefix + id;
    }
}
