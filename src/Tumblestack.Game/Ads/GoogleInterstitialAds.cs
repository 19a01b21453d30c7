using System.Collections;

namespace Tumblestack.Game.Ads;

/// <summary>
/// Interstitials on stage navigation: at once for some buttons, on every third press for the counted
/// ones. A black panel covers the screen while an interstitial is about to appear. Nothing shows for an
/// ad-free player or without the internet.
/// </summary>
public sealed class GoogleInterstitialAds : Singleton<GoogleInterstitialAds>
{
    InterstitialAd? interstitial;
    public GameObject? blackPanel;
    public int interAdsCount;

    /// <summary>Whether an interstitial is ready (false before the first request).</summary>
    public bool IsInterstitialLoaded() => interstitial != null && interstitial.IsLoaded();

    public void RequestInterstitial()
    {
        interstitial = new InterstitialAd(AdSettings.InterstitialAdUnitId);
        interstitial.Loaded += FrameLoopHandlers.Wrap<EventArgs>(this, HandleOnAdLoaded);
        interstitial.FailedToLoad += FrameLoopHandlers.Wrap<AdFailedToLoadEventArgs>(this, HandleOnAdFailedToLoad);
        interstitial.Opening += FrameLoopHandlers.Wrap<EventArgs>(this, HandleOnAdOpened);
        interstitial.Closed += FrameLoopHandlers.Wrap<EventArgs>(this, HandleOnAdClosed);
        interstitial.Load(AdRequest.Build());
        Debug.Log("ReauestInterstitial");
    }

    public void RequestInterstitial02() => interstitial?.Load(AdRequest.Build());

    /// <summary>A counted press: every third one starts a show.</summary>
    public void ShowInterAds()
    {
        interAdsCount++;
        if (interAdsCount >= 3)
        {
            SetBlackPanel(true);
            Show();
            interAdsCount = 0;
        }
        Debug.Log("InterAdsCount " + interAdsCount);
    }

    public void Show()
    {
        // A declined show takes the black panel away again: left up, it would cover every later scene.
        if (GameDataControl.Instance.game_Data.noad != 0)
        {
            SetBlackPanel(false);
            return;
        }
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            SetBlackPanel(false);
            return;
        }
        // One show waits at a time: a second request before the load would otherwise pop up later, unasked.
        if (waitingShow is { IsFinished: false }) return;
        waitingShow = StartCoroutine("ShowScreenAd");
    }

    Coroutine? waitingShow;

    public void GameOver()
    {
        if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
    }

    IEnumerator ShowScreenAd()
    {
        while (true)
        {
            if (interstitial != null && interstitial.IsLoaded())
            {
                SetBlackPanel(true);
                interstitial.Show();
                Debug.Log("InterAdsShow!!!");
                yield break;
            }
            SetBlackPanel(false);
            yield return null;
        }
    }

    void SetBlackPanel(bool shown)
    {
        if (blackPanel != null) blackPanel.SetActive(shown);
    }

    public void HandleOnAdLoaded(object? sender, EventArgs args)
        => Debug.Log("Interstial HandleAdLoaded event received");

    public void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        Debug.Log("HandleFailedToReceiveAd event received with message: " + args.Message);
        RequestInterstitial02();
    }

    public void HandleOnAdOpened(object? sender, EventArgs args)
        => Debug.Log("Interstial HandleAdOpened event received");

    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
        Debug.Log("Interstial HandleAdClosed event received");
        // The panel's job ends with the interstitial.
        SetBlackPanel(false);
        RequestInterstitial02();
    }
}
