namespace Tumblestack.Platform.Ads;

/// <summary>
/// What the rewarded video and the interstitial share: a load that completes after the service's delay
/// (or fails with a message), a loaded flag, and a show that puts a card over the whole window until
/// the player closes it. Loads, the loaded flag and show may be used from any thread; the card and the
/// timing live on the frame loop (<see cref="AdService"/> ticks every ad at the end of each frame, in
/// real time, so a stopped game clock does not stop an ad). Events are raised on the service's own
/// callback thread, never on the frame loop.
/// </summary>
public abstract class FullScreenAd
{
    private protected readonly AdService service;
    readonly object gate = new();
    readonly List<(AdEventKind Kind, EventArgs Args)> due = new(4);

    // Loading.
    double? loadDue;
    string? loadFailure;
    bool loaded;

    // Showing.
    bool showRequested, showing, granted, closeAllowed, closeRequested;
    double shownAt;
    AdCard? card;

    // What the state dump reports.
    int loadsAsked, loadsFilled, loadsFailed, shows, grants, closes;

    private protected FullScreenAd(AdService service) => this.service = service;

    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    public event EventHandler<EventArgs>? Opening;
    public event EventHandler<EventArgs>? Closed;

    /// <summary>The card's wording and timing.</summary>
    private protected abstract AdCardKind CardKind { get; }

    /// <summary>Seconds after the show at which the close button appears.</summary>
    private protected abstract float CloseAfterSeconds { get; }

    /// <summary>Whether the ad pays a reward when the close button appears (just before it).</summary>
    private protected virtual bool GrantsReward => false;

    public bool IsLoaded() { lock (gate) return loaded; }

    /// <summary>On screen now (from the show until the close).</summary>
    public bool IsShowing { get { lock (gate) return showing || showRequested; } }

    private protected void BeginLoad(string adUnitId)
    {
        lock (gate)
        {
            // One ad at a time: a load while one is under way or ready changes nothing.
            if (loadDue is not null || loaded) return;
            loadsAsked++;
            loadDue = service.Now + Math.Max(0, service.LoadDelaySeconds);
            loadFailure = !AdIds.IsAdUnitId(adUnitId) ? $"Invalid ad unit id '{adUnitId}'"
                : !service.Fill ? "No fill" : null;
        }
    }

    /// <summary>Shows the loaded ad over the window; without one, logs and does nothing.</summary>
    public void Show()
    {
        lock (gate)
        {
            if (!loaded || showing || showRequested)
            {
                service.Engine.Log.Warning($"ads: {CardKind} show asked for with no ad ready");
                return;
            }
            loaded = false;
            showRequested = true;
            shows++;
        }
    }

    /// <summary>The card's close button was pressed.</summary>
    internal void RequestClose()
    {
        lock (gate) if (showing && closeAllowed) closeRequested = true;
    }

    internal void Tick(double now)
    {
        bool openCard = false, allowClose = false, closeCard = false;
        int secondsLeft = -1;
        float done = -1;
        lock (gate)
        {
            if (loadDue is { } when && now + 1e-6 >= when)
            {
                loadDue = null;
                if (loadFailure is null)
                {
                    loaded = true;
                    loadsFilled++;
                    due.Add((AdEventKind.Loaded, EventArgs.Empty));
                }
                else
                {
                    loadsFailed++;
                    due.Add((AdEventKind.FailedToLoad, new AdFailedToLoadEventArgs(loadFailure)));
                }
            }
            if (showRequested)
            {
                showRequested = false;
                showing = true;
                granted = closeAllowed = closeRequested = false;
                shownAt = now;
                openCard = true;
                due.Add((AdEventKind.Opening, EventArgs.Empty));
                OnOpened(due);
            }
            if (showing)
            {
                double elapsed = now - shownAt;
                if (!closeAllowed)
                {
                    if (elapsed + 1e-6 >= CloseAfterSeconds)
                    {
                        // A reward is always reported before the close button can be pressed.
                        if (GrantsReward && !granted)
                        {
                            granted = true;
                            grants++;
                            due.Add((AdEventKind.Rewarded, new AdReward(service.RewardType, service.RewardAmount)));
                        }
                        closeAllowed = allowClose = true;
                    }
                    else
                    {
                        secondsLeft = (int)Math.Ceiling(CloseAfterSeconds - elapsed - 1e-6);
                        done = (float)(elapsed / CloseAfterSeconds);
                    }
                }
                if (closeAllowed && (closeRequested || service.AutoClose))
                {
                    showing = false;
                    closes++;
                    closeCard = true;
                    due.Add((AdEventKind.Closed, EventArgs.Empty));
                }
            }
        }

        // Interface objects are made and removed on the frame loop only.
        if (openCard)
        {
            card?.Close();
            card = AdCard.Open(service.Engine, CardKind, this, (int)Math.Ceiling(CloseAfterSeconds), service.Copy);
        }
        if (card is not null)
        {
            if (secondsLeft >= 0) card.SetSecondsLeft(secondsLeft);
            if (done >= 0) card.SetProgress(done);
            if (allowClose) card.AllowClose(GrantsReward);
            if (closeCard) { card.Close(); card = null; }
        }

        if (due.Count > 0) DeliverDue();
    }

    // Apart from the tick, so that the tick itself allocates nothing.
    void DeliverDue()
    {
        var batch = due.ToArray();
        due.Clear();
        service.Events.Deliver(() => { foreach (var (kind, args) in batch) Raise(kind, args); });
    }

    /// <summary>More events right after the opening (the rewarded video's playback start).</summary>
    private protected virtual void OnOpened(List<(AdEventKind, EventArgs)> events) { }

    /// <summary>Raises one event on the calling thread. The service raises them on its callback thread.</summary>
    internal virtual void Raise(AdEventKind kind, EventArgs args)
    {
        switch (kind)
        {
            case AdEventKind.Loaded: Loaded?.Invoke(this, args); break;
            case AdEventKind.FailedToLoad: FailedToLoad?.Invoke(this, (AdFailedToLoadEventArgs)args); break;
            case AdEventKind.Opening: Opening?.Invoke(this, args); break;
            case AdEventKind.Closed: Closed?.Invoke(this, args); break;
        }
    }

    /// <summary>What the state dump shows of this ad.</summary>
    internal Dictionary<string, object?> Snapshot()
    {
        lock (gate)
            return new Dictionary<string, object?>
            {
                ["loaded"] = loaded,
                ["loading"] = loadDue is not null,
                ["showing"] = showing || showRequested,
                ["closeAllowed"] = showing && closeAllowed,
                ["loads"] = loadsAsked,
                ["filled"] = loadsFilled,
                ["failed"] = loadsFailed,
                ["shown"] = shows,
                ["rewarded"] = grants,
                ["closed"] = closes,
            };
    }

    public override string ToString() => GetType().FullName!;
}
