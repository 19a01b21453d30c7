namespace Tumblestack.Platform.Ads;

/// <summary>
/// The advertising service of the desktop build: house ads drawn inside the window in place of a
/// phone's ad network. It keeps the application's one rewarded video, the interstitials and banners
/// the game makes, ticks them at the end of every frame in real time, raises their events on its own
/// callback thread, and reports itself as the "ads" piece of the state dump.
/// <para>
/// Knobs (settings, changeable by tests): "adLoadDelaySeconds" (how long a load takes), "adFill"
/// (false: every load fails with "No fill"), "adAutoClose" (cards close themselves once they may),
/// "rewardType" and "rewardAmount" (what a rewarded video pays).
/// </para>
/// </summary>
public sealed class AdService : IDisposable
{
    readonly Engine engine;
    readonly object gate = new();
    readonly List<InterstitialAd> interstitials = new();
    readonly List<BannerAd> banners = new();

    internal AdEventThread Events { get; }

    AdService(Engine engine)
    {
        this.engine = engine;
        Events = new AdEventThread(engine.Log);
        var s = Settings.For(engine);
        LoadDelaySeconds = s.GetFloat("adLoadDelaySeconds", 1f);
        Fill = s.GetBool("adFill", true);
        AutoClose = s.GetBool("adAutoClose", false);
        RewardType = s.GetString("rewardType", "coins");
        RewardAmount = s.GetFloat("rewardAmount", 1f);
        Rewarded = new RewardedVideo(this);
        engine.EndOfFrame += Tick;
        engine.StateProviders.Add(("ads", Snapshot));
    }

    /// <summary>The advertising service of <paramref name="engine"/>, set up on first use.</summary>
    public static AdService For(Engine engine)
    {
        var s = engine.GetService<AdService>();
        if (s is null) engine.AddService(s = new AdService(engine));
        return s;
    }

    /// <summary>The advertising service of the game in this context.</summary>
    public static AdService Current => For(EngineContext.Current);

    internal Engine Engine => engine;

    public float LoadDelaySeconds { get; set; }
    public bool Fill { get; set; }
    public bool AutoClose { get; set; }
    public string RewardType { get; set; }
    public double RewardAmount { get; set; }

    /// <summary>How long a rewarded video plays before it pays and may be closed.</summary>
    public float RewardedVideoSeconds { get; set; } = 5f;

    /// <summary>How long an interstitial stays before it may be closed.</summary>
    public float InterstitialCloseSeconds { get; set; } = 2f;

    public RewardedVideo Rewarded { get; }

    /// <summary>The words and pictures of the house ads (the game sets its own).</summary>
    public HouseAdCopy Copy { get; set; } = new();

    /// <summary>
    /// A dim laid over the banner strip: a dialog in the game that dims the screen dims the banner with it (the strip is
    /// drawn above the game). Clear when none is open.
    /// </summary>
    public Color BannerShade { get; set; } = Color.Clear;

    public bool Started { get; private set; }
    public string? ApplicationId { get; private set; }

    /// <summary>
    /// Screen pixels that shown banners cover at the top edge. The game keeps its interface below them
    /// (a phone's banner sits over the game the same way, and games leave it room).
    /// </summary>
    public float TopBannerPixels { get; private set; }

    /// <summary>Starts the service for the game's application id (an id of the wrong form is logged).</summary>
    public void Start(string applicationId)
    {
        if (!AdIds.IsApplicationId(applicationId))
            engine.Log.Error($"ads: the application id '{applicationId}' is not of the form {AdIds.Prefix}<16 digits>~<10 digits>");
        ApplicationId = applicationId;
        Started = true;
    }

    /// <summary>Seconds of real time since the game began (the ads' clock).</summary>
    internal double Now => engine.Clock.Realtime;

    internal void Add(InterstitialAd ad) { lock (gate) interstitials.Add(ad); }
    internal void Add(BannerAd ad) { lock (gate) banners.Add(ad); }

    /// <summary>The interstitials made so far (tools that raise their events use it).</summary>
    internal InterstitialAd[] Interstitials { get { lock (gate) return interstitials.ToArray(); } }

    void Tick()
    {
        double now = Now;
        Rewarded.Tick(now);
        // The lists only grow; an ad added while this runs is ticked from the next frame on.
        int n;
        lock (gate) n = interstitials.Count;
        for (int i = 0; i < n; i++)
        {
            InterstitialAd ad;
            lock (gate) ad = interstitials[i];
            ad.Tick(now);
        }
        lock (gate) n = banners.Count;
        float top = 0f;
        for (int i = 0; i < n; i++)
        {
            BannerAd ad;
            lock (gate) ad = banners[i];
            ad.Tick(now);
            if (ad.Position == AdPosition.Top) top = MathF.Max(top, ad.CoveredHeight);
        }
        TopBannerPixels = top;
    }

    /// <summary>The "ads" piece of the state dump: the rewarded video, the interstitials summed, the banner.</summary>
    Dictionary<string, object?> Snapshot()
    {
        InterstitialAd[] inters;
        BannerAd[] bans;
        lock (gate) { inters = interstitials.ToArray(); bans = banners.ToArray(); }
        var result = new Dictionary<string, object?>
        {
            ["started"] = Started,
            ["rewarded"] = Rewarded.Snapshot(),
        };
        if (inters.Length > 0)
        {
            var sum = inters[0].Snapshot();
            for (int i = 1; i < inters.Length; i++)
                foreach (var (k, v) in inters[i].Snapshot())
                    sum[k] = v is bool b ? (bool)sum[k]! || b : (int)sum[k]! + (int)v!;
            sum["objects"] = inters.Length;
            result["interstitial"] = sum;
        }
        if (bans.Length > 0)
        {
            var banner = bans[0].Snapshot();
            banner["objects"] = bans.Length;
            result["banner"] = banner;
        }
        return result;
    }

    public void Dispose() => Events.Dispose();
}
