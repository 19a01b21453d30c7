namespace Tumblestack.Game.Lobby;

/// <summary>
/// The "Copy" button beside the player's customer-service id: it puts the id on the clipboard, so the player can paste
/// it into a message, and says for a moment whether that worked. Until the backend has issued an id it is greyed.
/// </summary>
public sealed class CopyIdButton : Behaviour
{
    public Button? button;
    public Text? caption;
    public float seconds = 2f;

    float left;

    protected override void Start()
    {
        button?.OnClick.AddListener(Copy);
        Say(Localized.Or("copyId", "Copy"));
    }

    protected override void OnDisable()
    {
        if (left > 0) Say(Localized.Or("copyId", "Copy"));
        left = 0;
    }

    protected override void Update()
    {
        if (button != null) button.Interactable = (GameDataControl.Instance.game_Data.m_CS_ID ?? "").Length > 0;
        if (left <= 0) return;
        left -= Time.UnscaledDeltaTime;
        if (left <= 0) Say(Localized.Or("copyId", "Copy"));
    }

    public void Copy()
    {
        var id = GameDataControl.Instance.game_Data.m_CS_ID ?? "";
        if (id.Length == 0) return;
        if (Clipboard.For(Engine).TrySetText(id, out var error)) Say(Localized.Or("idCopied", "Copied!"));
        else
        {
            Debug.LogWarning("the user id could not be copied: " + error);
            Say(Localized.Or("copyFailed", "Could not copy"));
        }
        left = seconds;
    }

    void Say(string text)
    {
        if (caption != null) caption.text = text;
    }
}
