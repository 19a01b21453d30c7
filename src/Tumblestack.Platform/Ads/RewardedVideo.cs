namespace Tumblestack.Platform.Ads;

/// <summary>
/// The rewarded video. There is one per application (<see cref="Instance"/>): loads replace nothing,
/// they fill this one object. A shown video plays a house ad with a countdown; when it runs out the
/// reward set up for the ad unit is reported, then the close button appears. The reward always comes
/// before the close.
/// </summary>
public sealed class RewardedVideo : FullScreenAd
{
    internal RewardedVideo(AdService service) : base(service) { }

    /// <summary>The application's rewarded video.</summary>
    public static RewardedVideo Instance => AdService.Current.Rewarded;

    public event EventHandler<EventArgs>? Started;
    public event EventHandler<AdReward>? Rewarded;
    public event EventHandler<EventArgs>? LeavingApplication;

    private protected override AdCardKind CardKind => AdCardKind.RewardedVideo;
    private protected override float CloseAfterSeconds => service.RewardedVideoSeconds;
    private protected override bool GrantsReward => true;

    /// <summary>Loads a video for the ad unit; it is ready after the service's load delay, or fails.</summary>
    public void Load(AdRequest request, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(request);
        BeginLoad(adUnitId);
    }

    private protected override void OnOpened(List<(AdEventKind, EventArgs)> events) => events.Add((AdEventKind.Started, EventArgs.Empty));

    internal override void Raise(AdEventKind kind, EventArgs args)
    {
        switch (kind)
        {
            case AdEventKind.Started: Started?.Invoke(this, args); break;
            case AdEventKind.Rewarded: Rewarded?.Invoke(this, (AdReward)args); break;
            case AdEventKind.LeavingApplication: LeavingApplication?.Invoke(this, args); break;
            default: base.Raise(kind, args); break;
        }
    }
}
