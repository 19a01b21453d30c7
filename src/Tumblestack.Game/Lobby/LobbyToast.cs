namespace Tumblestack.Game.Lobby;

/// <summary>
/// A short line the lobby shows over the list for a moment, to say what a tap did or why it did nothing
/// ("Clear stage 89 first", "Opened in your browser"). It goes by itself after <see cref="seconds"/> of real
/// time; a new line replaces the one showing and starts the time again.
/// </summary>
public sealed class LobbyToast : Behaviour
{
    public Text? text;
    public float seconds = 2.5f;

    float left;

    /// <summary>The toast's own object stays active so its clock runs; this is what shows and hides.</summary>
    public GameObject? card;

    public bool IsShowing => card != null && card.ActiveSelf;

    public void Show(string message)
    {
        if (text != null) text.text = message;
        left = seconds;
        if (card == null) return;
        // Shown afresh, so its arrival plays again for a new line.
        card.SetActive(false);
        card.SetActive(true);
    }

    protected override void Update()
    {
        if (card == null || !card.ActiveSelf) return;
        left -= Time.UnscaledDeltaTime;
        if (left <= 0) card.SetActive(false);
    }
}
