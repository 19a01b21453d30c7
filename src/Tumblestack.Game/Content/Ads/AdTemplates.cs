using Tumblestack.Game.Ads;

namespace Tumblestack.Game.Content.Ads;

/// <summary>
/// The interstitial controller's template: the controller with its black panel, a full-screen black
/// sheet above the game's interface and the loader, below the banner and the ad cards.
/// </summary>
public static class AdTemplates
{
    public const string InterstitialPath = "BxSingleton/" + nameof(GoogleInterstitialAds);
    public const int BlackPanelSortOrder = 800;

    public static void Register(Engine engine) => engine.Resources.Register(InterstitialPath, new Prefab(InterstitialPath, BuildInterstitial));

    public static GameObject BuildInterstitial()
    {
        var root = new GameObject(nameof(GoogleInterstitialAds));
        var panel = RectTransform.Create("blackPanel", root.Transform);
        panel.GameObject.AddComponent<Canvas>().SortOrder = BlackPanelSortOrder;
        panel.GameObject.AddComponent<Image>().Color = Color.Black;
        panel.GameObject.SetActive(false);
        root.AddComponent<GoogleInterstitialAds>().blackPanel = panel.GameObject;
        return root;
    }
}
