namespace Tumblestack.Game.Services;

/// <summary>
/// Shares the game's store page: opens the share sheet titled "Share Via" with the game's name as the subject and
/// the store link as the text. Bound to the options panel's share button.
/// </summary>
public sealed class AndroidShareUsing : Behaviour
{
    const string subject = "Tumblestack";
    /// <summary>The store-page link (the "StorePageUrl" setting).</summary>
    string body = "";

    protected override void Awake() => body = Settings.Current.GetString("StorePageUrl");

    public void Share() => ShareSheet.Open(Engine, "Share Via", subject, body);
}
