using Tumblestack.Game.Ads;
using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Game.Content.Flow;

namespace Tumblestack.Game.Content.Ads;

/// <summary>The scene loader's and the advertising's part of putting the game into an engine.</summary>
public static class FlowAndAdsInstall
{
    public static void Install(Engine engine)
    {
        SceneLoaderTemplate.Register(engine);
        AdTemplates.Register(engine);

        // The advertising service is there from the start, so the state always reports it.
        AdService.For(engine).Copy = HouseAds.Copy;
        AdSettings.CheckIds(Settings.For(engine));

        // The lobby provides the banner controller. It is added after the lobby's own objects, so it starts
        // after the lobby has read the saved record (whose ad-free flag it reads when it starts); none is added while the
        // first lives (a second would only remove itself).
        engine.Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.BuildIndex == 0 && EngineObject.FindObjectOfType<GoogleAds>() == null)
                new GameObject(nameof(GoogleAds)).AddComponent<GoogleAds>();
        };
    }
}
