namespace Tumblestack.Game.Services;

/// <summary>
/// Shares the game's store page through the system's share sheet: a plain-text send intent with a subject and
/// the store link, started through a chooser titled "Share Via". Bound to the options panel's share button.
/// </summary>
public sealed class AndroidShareUsing : Behaviour
{
    const string subject = "Tumblestack";
    /// <summary>The store-page link (the "StorePageUrl" setting).</summary>
    string body = "";

    protected override void Awake() => body = Settings.Current.GetString("StorePageUrl");

    /// <summary>
    /// A failing bridge call ends the share where it failed; the handles taken so far are released, newest
    /// first, and the failure goes on to the caller.
    /// </summary>
    public void Share()
    {
        using var intentClass = new AndroidJavaClass(JavaBridge.IntentClass);
        using var intentObject = new AndroidJavaObject(JavaBridge.IntentClass);
        intentObject.Call("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        intentObject.Call("setType", "text/plain");
        intentObject.Call("putExtra", intentClass.GetStatic<string>("EXTRA_SUBJECT"), subject);
        intentObject.Call("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), body);
        using var player = new AndroidJavaClass(JavaBridge.PlayerClass);
        using var currentActivity = player.GetStatic<AndroidJavaObject>("currentActivity");
        using var chooser = intentClass.CallStatic<AndroidJavaObject>("createChooser", intentObject, "Share Via");
        currentActivity.Call("startActivity", chooser);
    }
}
