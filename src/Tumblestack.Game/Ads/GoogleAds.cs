/*
 * Creates one banner at start for a player whose noad is 0, and hides it once noad becomes 1.
 */
namespace Tumblestack.Game.Ads;

/// <summary>The banner at the top of the screen for the whole run, unless the player is ad-free.</summary>
public sealed class GoogleAds : Singleton<GoogleAds>
{
    BannerAd? bannerView;

    static int Noad => GameDataControl.Instance.game_Data.noad;

    protected override void Start()
    {
        Debug.Log("====>> Advertisement Initializing.....!!1!");
        if (Noad == 0) RequestBanner();
    }

    protected override void Update()
    {
        // Checked every frame, so a player who turns ad-free during the run loses the banner
        // without a further call.
        if (Noad == 1 && bannerView != null) bannerView.Hide();
    }

    public void RequestBanner()
    {
        Debug.Log("====>> Advertisement request banner.....!!1!");
        // Repeated requests keep the existing banner instead of stacking another on it.
        if (bannerView != null) return;
        Debug.Log("====>> Advertisement make bannner.......!!1!");
        bannerView = new BannerAd(AdSettings.BannerAdUnitId, AdSize.SmartBanner, AdPosition.Top);
        bannerView.Load(AdRequest.Build());
    }

    public void ShowBanner()
    {
        if (Noad == 0) bannerView?.Show();
    }

    public void HideBanner() => bannerView?.Hide();
}
