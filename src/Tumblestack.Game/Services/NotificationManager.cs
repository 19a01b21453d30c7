namespace Tumblestack.Game.Services;

/// <summary>
/// Schedules the two reminders that invite the player back, in the device's language: one after 2 hours
/// 24 minutes, one after 7 hours 12 minutes. Each start schedules them again, replacing the pending pair.
/// </summary>
public sealed class NotificationManager : Behaviour
{
    public const string Title = "Tumblestack";
    public const int ShortId = 2, LongId = 3;
    public const int ShortDelaySeconds = 8640, LongDelaySeconds = 25920;

    SystemLanguage devLanguage;

    protected override void Awake() => devLanguage = Application.SystemLanguage;

    protected override void Start()
    {
        var package = LocalNotifications.Instance;
        package.Initialize(false, 2, false);
        package.Initialize(false, 0, false);
        DeviceLanguage();
        DontDestroyOnLoad(GameObject);
    }

    public void DeviceLanguage()
    {
        var (shortText, longText) = devLanguage switch
        {
            SystemLanguage.Japanese => ("\n 缶を吹き飛ばせ！", "\n 缶を吹き飛ばせ！!"),
            SystemLanguage.Korean => ("\n 캔을 날려버릴 시간이에요!", "\n 캔을 날려버릴 시간이에요!!"),
            _ => ("\n It's time to smash the cans!", "\n It's time to smash the cans!!"),
        };
        // The title is the game's name as it stands; only the bodies begin with a line feed and a space.
        var package = LocalNotifications.Instance;
        package.ScheduleLocalNotification(ShortDelaySeconds, Title, shortText, ShortId, null, null, -1, null);
        package.ScheduleLocalNotification(LongDelaySeconds, Title, longText, LongId, null, null, -1, null);
    }
}
