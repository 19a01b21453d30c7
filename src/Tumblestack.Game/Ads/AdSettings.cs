namespace Tumblestack.Game.Ads;

/// <summary>The advertising build settings: the three ad unit ids and the application id.</summary>
public static class AdSettings
{
    public const string RewardedKey = "RewardedAdUnitId";
    public const string InterstitialKey = "InterstitialAdUnitId";
    public const string BannerKey = "BannerAdUnitId";
    public const string ApplicationKey = "AdsApplicationId";

    public static string RewardedAdUnitId => Settings.Current.GetString(RewardedKey);
    public static string InterstitialAdUnitId => Settings.Current.GetString(InterstitialKey);
    public static string BannerAdUnitId => Settings.Current.GetString(BannerKey);
    public static string ApplicationId => Settings.Current.GetString(ApplicationKey);

    /// <summary>Logs an error for every id that is not of its form; returns how many are wrong.</summary>
    public static int CheckIds(Settings settings)
    {
        int wrong = 0;
        foreach (var key in (string[])[RewardedKey, InterstitialKey, BannerKey])
        {
            var id = settings.GetString(key);
            if (AdIds.IsAdUnitId(id)) continue;
            Debug.LogError($"ads: the setting \"{key}\" ('{id}') is not an ad unit id ({AdIds.Prefix}, 16 digits, '/', 10 digits)");
            wrong++;
        }
        var app = settings.GetString(ApplicationKey);
        if (!AdIds.IsApplicationId(app))
        {
            Debug.LogError($"ads: the setting \"{ApplicationKey}\" ('{app}') is not an application id ({AdIds.Prefix}, 16 digits, '~', 10 digits)");
            wrong++;
        }
        return wrong;
    }
}
