using System.Text;

namespace Tumblestack.Reliability.Fuzz.Readers;

/// <summary>
/// A settings file given with --settings, through the settings reader the command line checks it with: it either
/// reads or is refused as a bad argument; one that reads starts the real game, which then shows a video, asks
/// customer service, opens the share sheet and plays a stage under those settings.
/// </summary>
internal sealed class SettingsReader : FuzzReader
{
    public override string Name => "settings";

    public override IReadOnlyList<byte[]> Samples { get; } =
    [
        File.ReadAllBytes(Platform.Storage.Settings.ShippedFile),
        Encoding.UTF8.GetBytes("""{"adLoadDelaySeconds": 0.1, "adAutoClose": true, "adFill": true, "rewardType": "coins", "rewardAmount": 5, "internetReachable": true, "dailyRewardsDebug": true}"""),
        Encoding.UTF8.GetBytes("""{"adFill": false, "appServicesStatus": "Other", "safeAreaInsetTop": 40, "safeAreaInsetBottom": 20, "BackendBaseUrl": "http://127.0.0.1:1", "BackendGameId": "x"}"""),
        Encoding.UTF8.GetBytes("""{"RewardedAdUnitId": "nope", "StorePageUrl": "ftp://example.invalid/x", "DeveloperPageUrl": "", "AdsApplicationId": null}"""),
    ];

    public override Task<string> CaseAsync(byte[] input, FuzzContext c)
    {
        var file = Path.Combine(c.Scratch, "settings.json");
        File.WriteAllBytes(file, input);
        try { Platform.Storage.Settings.Load(Platform.Storage.Settings.ShippedFile, file); }
        catch (InvalidDataException) { return Task.FromResult("refused"); }

        using var g = FuzzGame.Start(c, c.Folder("game"), settings: file);
        if (g is null || !FuzzGame.Run(c, g, 45)) return Task.FromResult("threw");
        int logFrom = 0;
        bool ok = FuzzGame.Do(c, "playing the lobby", () =>
        {
            g.Click("buttonCloseWindow");
            if (g.Click("freeBtn2")) g.Run(20);
            if (g.Click("B_CS")) { g.Click("Btn_PP_CS"); g.Run(10); g.Click("B_CS_Exit"); }
            if (g.Click("B_Option") && g.Click("B_Share"))
            {
                g.Run(5);
                g.Click("ShareCopyLink");
                g.Click("ShareOpenBrowser");
                g.Click("ShareClose");
            }
            g.Back();
            g.Back();
            g.Run(5);
            if (g.Click("B_StartLobby")) { g.Run(60); g.Swipe(new(360, 167), new(380, 560), 5); g.Run(30); }
        });
        if (ok) FuzzGame.CheckLog(c, logFrom);
        return Task.FromResult(ok ? "read and played" : "threw");
    }
}
