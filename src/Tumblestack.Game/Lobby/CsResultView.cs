namespace Tumblestack.Game.Lobby;

/// <summary>
/// What the customer-service popup shows for an answer: the message card (the answer, with the player's id and its
/// copy button in view) or, when gold was granted, the same "You got" card a daily gift opens, with its coin burst.
/// </summary>
public sealed class CsResultView : Behaviour
{
    public GameObject? messageCard;
    public GameObject? grantCard;
    public Text? amount;

    /// <summary>The popup is showing the answer of <paramref name="type"/> (0: a message; 1: <paramref name="gold"/> granted).</summary>
    public void Show(int type, int gold)
    {
        bool granted = type == 1;
        if (messageCard != null) messageCard.SetActive(!granted);
        if (grantCard != null)
        {
            // Shown afresh, so its burst plays for every grant.
            grantCard.SetActive(false);
            grantCard.SetActive(granted);
        }
        if (granted && amount != null) amount.text = gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
