namespace Tumblestack.Platform.Ads;

/// <summary>
/// A full-screen interstitial for one ad unit. Each object holds one ad at a time: load it, show it
/// once, load it again. Its card offers the close button after two seconds.
/// </summary>
public sealed class InterstitialAd : FullScreenAd
{
    public InterstitialAd(string adUnitId) : this(AdService.Current, adUnitId) { }

    InterstitialAd(AdService service, string adUnitId) : base(service)
    {
        AdUnitId = adUnitId ?? "";
        service.Add(this);
    }

    public string AdUnitId { get; }

    private protected override AdCardKind CardKind => AdCardKind.Interstitial;
    private protected override float CloseAfterSeconds => service.InterstitialCloseSeconds;

    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        BeginLoad(AdUnitId);
    }
}
