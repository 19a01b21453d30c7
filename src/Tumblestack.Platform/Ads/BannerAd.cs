namespace Tumblestack.Platform.Ads;

/// <summary>
/// A banner strip at the top or bottom of the window. Once its load completes it shows by itself;
/// <see cref="Hide"/> and <see cref="Show"/> switch it off and on. It stays for the run.
/// </summary>
public sealed class BannerAd
{
    readonly AdService service;
    readonly object gate = new();
    double? loadDue;
    string? loadFailure;
    bool loaded, visible = true;
    int loadsAsked, loadsFailed;
    AdBannerStrip? strip;

    public BannerAd(string adUnitId, AdSize size, AdPosition position)
    {
        service = AdService.Current;
        AdUnitId = adUnitId ?? "";
        Size = size;
        Position = position;
        service.Add(this);
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }

    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;

    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        lock (gate)
        {
            if (loadDue is not null) return;
            loadsAsked++;
            loadDue = service.Now + Math.Max(0, service.LoadDelaySeconds);
            loadFailure = !AdIds.IsAdUnitId(AdUnitId) ? $"Invalid ad unit id '{AdUnitId}'"
                : !service.Fill ? "No fill" : null;
        }
    }

    public void Show() { lock (gate) visible = true; }

    public void Hide() { lock (gate) visible = false; }

    /// <summary>Loaded and not hidden: what the window shows.</summary>
    public bool IsVisible { get { lock (gate) return loaded && visible; } }

    internal void Tick(double now)
    {
        EventArgs? raise = null;
        bool show;
        lock (gate)
        {
            if (loadDue is { } when && now + 1e-6 >= when)
            {
                loadDue = null;
                if (loadFailure is null) { loaded = true; raise = EventArgs.Empty; }
                else { loadsFailed++; raise = new AdFailedToLoadEventArgs(loadFailure); }
            }
            show = loaded && visible;
        }
        if (show && strip is null) strip = AdBannerStrip.Open(service.Engine, Size, Position, service.Copy);
        strip?.SetShown(show);
        strip?.Refresh(service.Copy, service.BannerShade);
        if (raise is not null) Deliver(raise);
    }

    // Apart from the tick, so that the tick itself allocates nothing.
    void Deliver(EventArgs raise)
    {
        if (raise is AdFailedToLoadEventArgs failed) service.Events.Deliver(() => FailedToLoad?.Invoke(this, failed));
        else service.Events.Deliver(() => Loaded?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>Screen pixels the banner covers at its edge now (0 while hidden or not loaded).</summary>
    internal float CoveredHeight => strip?.ShownHeight ?? 0f;

    internal Dictionary<string, object?> Snapshot()
    {
        lock (gate)
            return new Dictionary<string, object?>
            {
                ["loaded"] = loaded,
                ["visible"] = loaded && visible,
                ["loads"] = loadsAsked,
                ["failed"] = loadsFailed,
            };
    }
}
