/*
 * Checks ad id validation, then the timing and event order of simulated ads. Tests on a BareEngine
 * get the service from AdService.For, set its delay, fill or auto-close, subscribe to an ad's
 * events, and advance time by hand with Frames. Nothing is waited for in real time, so each
 * assertion depends on the exact number of frames stepped before it. Frame counts assume 30 frames
 * a second: 150 frames are 5 s of video. Event handlers only append to concurrent queues, because
 * they run away from the test's thread.
 */
using System.Collections.Concurrent;

namespace Tumblestack.Tests.Ads;

/// <summary>The advertising stand-in on its own: loads, cards, the close button, events off the frame loop.</summary>
public class AdServiceTests
{
    const string Unit = "ca-app-pub-3940256099942544/5224354917";

    /// <summary>
    /// The separator picks the check: '/' goes to IsAdUnitId, '~' to IsApplicationId. The false
    /// rows each break one thing: the wrong separator, 15 publisher digits instead of 16, a letter
    /// among the last digits, a wrong prefix, and an empty id.
    /// </summary>
    [Theory]
    [InlineData("ca-app-pub-3940256099942544/5224354917", '/', true)]
    [InlineData("ca-app-pub-3940256099942544~3347511713", '~', true)]
    [InlineData("ca-app-pub-3940256099942544~3347511713", '/', false)]
    [InlineData("ca-app-pub-394025609994254/5224354917", '/', false)]
    [InlineData("ca-app-pub-3940256099942544/522435491x", '/', false)]
    [InlineData("ca-app-xyz-3940256099942544/5224354917", '/', false)]
    [InlineData("", '/', false)]
    public void Ids_have_the_networks_form(string id, char separator, bool valid)
        => Assert.Equal(valid, separator == '/' ? AdIds.IsAdUnitId(id) : AdIds.IsApplicationId(id));

    /// <summary>A load delay of NaN or beyond a float would mean no ad ever loads: a warning, the default delay, and the video loads.</summary>
    [Theory]
    [InlineData("\"NaN\"")]
    [InlineData("\"Infinity\"")]
    [InlineData("1e39")]
    [InlineData("-1e39")]
    public void A_load_delay_that_is_not_finite_is_refused_and_ads_still_load(string value)
    {
        // The value is pasted in as raw JSON, so the first two rows are strings and the others
        // numbers. 1e39 is valid JSON but above the largest float, about 3.4e38.
        using var game = TestGame.WithAds($$"""{"adLoadDelaySeconds": {{value}}}""");
        // The 1 s default takes 30 frames; 45 leaves a margin for the load to finish.
        game.Run(45);
        Assert.Equal(1f, game.Ads.LoadDelaySeconds);
        Assert.True(Game.Ads.GoogleRewardAds.Instance.IsRewardedVideoLoaded());
        Assert.Contains(Debug.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("\"adLoadDelaySeconds\" should be a finite number"));
    }

    /// <summary>A load completes after the delay, or fails with the reason, and says so once, on the service's own thread.</summary>
    [Theory]
    [InlineData(true, Unit, null)]
    [InlineData(false, Unit, "No fill")]
    [InlineData(true, "ca-app-pub-1/2", "Invalid ad unit id 'ca-app-pub-1/2'")]
    public void A_load_answers_after_its_delay(bool fill, string unit, string? failure)
    {
        using var e = new BareEngine();
        var ads = AdService.For(e.Engine);
        // Half a second is 15 frames: 14 frames must bring no answer, and 16 must bring one.
        ads.LoadDelaySeconds = 0.5f;
        ads.Fill = fill;
        var events = new ConcurrentQueue<(string What, int Thread)>();
        var video = RewardedVideo.Instance;
        video.Loaded += (_, _) => events.Enqueue(("loaded", Environment.CurrentManagedThreadId));
        video.FailedToLoad += (_, a) => events.Enqueue((a.Message, Environment.CurrentManagedThreadId));

        video.Load(AdRequest.Build(), unit);
        // Assert.Single below relies on this second call being dropped while the first load is
        // pending; a queued or parallel load would add a second event.
        video.Load(AdRequest.Build(), unit); // one load at a time
        e.Frames(14);
        Assert.Empty(events);
        Assert.False(video.IsLoaded());
        e.Frames(2);

        var (what, thread) = Assert.Single(events);
        // A null failure stands for success. The malformed unit fails even with fill on, and only
        // after the same delay as the other rows.
        Assert.Equal(failure ?? "loaded", what);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(failure is null, video.IsLoaded());
    }

    /// <summary>
    /// The rewarded video plays 150 frames (5 s), reports its reward, then offers "AdCloseButton"; the interstitial
    /// offers it after 60 frames (2 s) with no reward. Closing reports the close; the card covers everything meanwhile.
    /// </summary>
    [Theory]
    [InlineData(true, 150)]
    [InlineData(false, 60)]
    public void A_card_plays_out_and_closes_on_its_button(bool rewarded, int frames)
    {
        using var e = new BareEngine();
        var ads = AdService.For(e.Engine);
        // Even with no delay the load needs a frame to complete, hence the single frame stepped
        // before IsLoaded is checked.
        ads.LoadDelaySeconds = 0;
        ads.RewardType = "gems";
        ads.RewardAmount = 2.5;
        var events = new ConcurrentQueue<string>();
        FullScreenAd ad;
        if (rewarded)
        {
            var video = RewardedVideo.Instance;
            video.Started += (_, _) => events.Enqueue("started");
            video.Rewarded += (_, r) => events.Enqueue($"rewarded {r.Type} {r.Amount}");
            video.Load(AdRequest.Build(), Unit);
            ad = video;
        }
        else
        {
            var inter = new InterstitialAd(Unit);
            inter.Load(AdRequest.Build());
            ad = inter;
        }
        ad.Opening += (_, _) => events.Enqueue("opening");
        ad.Closed += (_, _) => events.Enqueue("closed");
        e.Frames(1);
        Assert.True(ad.IsLoaded());

        ad.Show();
        // Showing uses the ad up at once, before any frame runs, so another show would need a new
        // load.
        Assert.False(ad.IsLoaded());
        e.Frames(1);
        var ui = UiSystem.Current;
        // A point far from the close button must still hit the card, which shows that input cannot
        // reach what lies beneath.
        Assert.Equal("AdCard", ui.HitTest(new System.Numerics.Vector2(100, 640))!.RootCanvas!.GameObject.Name);
        // With the frame already run, this makes exactly 150 (or 60) since Show, the last frame
        // without reward or button. The next frame brings the button.
        e.Frames(frames - 1);
        Assert.DoesNotContain(events, x => x.StartsWith("rewarded"));
        Assert.Null(UiSystem.FindClickable("AdCloseButton"));

        e.Frames(1);
        Assert.NotNull(UiSystem.FindClickable("AdCloseButton"));
        e.Frames(30); // the card waits for the player
        Assert.True(ad.IsShowing);
        Assert.True(ui.TryGetClickPoint("AdCloseButton", out var p));
        e.Driver.Tap(p);
        e.Frames(3);

        // Order matters here: the reward comes before the close, and an interstitial reports
        // neither a start nor a reward.
        var expected = rewarded ? new[] { "opening", "started", "rewarded gems 2.5", "closed" } : new[] { "opening", "closed" };
        Assert.Equal(expected, events);
        Assert.False(ad.IsShowing);
        Assert.Null(e.Engine.FindAnyByName("AdCard"));
    }

    [Fact]
    public void With_auto_close_a_video_closes_itself_right_after_paying()
    {
        using var e = new BareEngine();
        var ads = AdService.For(e.Engine);
        ads.LoadDelaySeconds = 0;
        ads.AutoClose = true;
        var events = new ConcurrentQueue<string>();
        var video = RewardedVideo.Instance;
        video.Rewarded += (_, _) => events.Enqueue("rewarded");
        video.Closed += (_, _) => events.Enqueue("closed");
        video.Load(AdRequest.Build(), Unit);
        e.Frames(1);
        video.Show();
        e.Frames(150);
        Assert.Empty(events);
        // Frame 151 brings both events, reward first, with no tap and no frame between them.
        e.Frames(1);
        Assert.Equal(new[] { "rewarded", "closed" }, events);
    }

    [Fact]
    public void The_banner_is_a_full_width_strip_at_the_top_once_loaded()
    {
        using var e = new BareEngine();
        AdService.For(e.Engine).LoadDelaySeconds = 0.5f;
        var banner = new BannerAd(Unit, AdSize.SmartBanner, AdPosition.Top);
        banner.Load(AdRequest.Build());
        // The load needs 15 frames, so 10 are too few and the 10 further down are enough.
        e.Frames(10);
        Assert.False(banner.IsVisible);
        Assert.Null(e.Engine.FindAnyByName("AdBannerStrip"));

        e.Frames(10);
        Assert.True(banner.IsVisible);
        var strip = e.Engine.FindAnyByName("AdBannerStrip")!.GetComponent<RectTransform>()!.GetWorldRect();
        // The strip spans y 1180 to 1280 on a 720 by 1280 canvas, with y growing upwards.
        Assert.Equal((0f, 720f, 1280f, 100f), (strip.X, strip.Width, strip.YMax, strip.Height));

        banner.Hide();
        e.Frames(1);
        // Hiding deactivates the object but keeps it, so Show brings it back without another Load.
        Assert.False(e.Engine.FindAnyByName("AdBanner")!.ActiveSelf);
        banner.Show();
        e.Frames(1);
        Assert.True(e.Engine.FindAnyByName("AdBanner")!.ActiveSelf);
    }
}
