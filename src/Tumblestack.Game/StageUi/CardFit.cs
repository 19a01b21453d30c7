namespace Tumblestack.Game.StageUi;

/// <summary>
/// Keeps a card as tall as what it shows: while its optional row is hidden (or the control in it is, once
/// pressed), the card is the row's height shorter, so no empty band is left where the row would be. The card
/// shrinks about its centre; what is anchored to its top or bottom edge moves with that edge.
/// </summary>
public sealed class CardFit : Behaviour
{
    public RectTransform? card;
    /// <summary>The row that may be hidden, and the control in it (hidden on its own while its video plays).</summary>
    public GameObject? row;
    public GameObject? rowControl;
    /// <summary>The card's height with the row shown.</summary>
    public float fullHeight;
    /// <summary>What the row takes of that height, its spacing included.</summary>
    public float rowHeight;

    protected override void OnEnable() => Fit();

    protected override void Update() => Fit();

    void Fit()
    {
        if (card == null) return;
        bool shown = row != null && row.ActiveSelf && (rowControl == null || rowControl.ActiveSelf);
        float height = shown ? fullHeight : fullHeight - rowHeight;
        if (card.SizeDelta.Y != height) card.SizeDelta = new Vector2(card.SizeDelta.X, height);
    }
}
