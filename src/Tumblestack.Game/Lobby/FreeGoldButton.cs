using Tumblestack.Game.Ads;

namespace Tumblestack.Game.Lobby;

/// <summary>
/// Keeps the lobby's free-gold button in the top bar for the whole visit. The rewarded-video controller hides it
/// while its video plays; once the video has closed it comes back at once, saying "Loading…" until the next video
/// is ready and "Free gold" again then. Its colour, greyed by a press that found no video, comes back with the
/// video. It sits on the bar, not on the button, so it runs while the button is hidden.
/// </summary>
public sealed class FreeGoldButton : Behaviour
{
    public Button? button;
    public Text? caption;
    public Color captionColor = Color.White;
    public Color loadingColor = new(1, 1, 1, 0.6f);

    Image? image;
    Color buttonColor;
    int shown = -1; // 0: loading, 1: ready

    protected override void Start()
    {
        image = button != null ? button.GetComponent<Image>() : null;
        if (image != null) buttonColor = image.Color;
    }

    protected override void Update()
    {
        if (button == null) return;
        var ads = GoogleRewardAds.Instance;
        var video = ads.rewardedAd;
        if (!button.GameObject.ActiveSelf && (video == null || !video.IsShowing)) button.GameObject.SetActive(true);

        int ready = ads.IsRewardedVideoLoaded() ? 1 : 0;
        if (ready == shown) return;
        shown = ready;
        if (caption != null)
        {
            caption.text = ready == 1 ? Localized.Or("freeGold", "Free gold") : Localized.Or("videoLoading", "Loading…");
            caption.Color = ready == 1 ? captionColor : loadingColor;
        }
        if (ready == 1 && image != null) image.Color = buttonColor;
    }
}
