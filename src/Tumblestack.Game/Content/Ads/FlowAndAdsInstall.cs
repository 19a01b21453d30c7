using Tumblestack.Game.Ads;
using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Game.Content.Flow;
using Tumblestack.Game.Lobby;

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

        // The first scene of a run provides the banner controller: the lobby, or a stage opened directly, which
        // also starts what the lobby starts once per run (the ads, its frame rate), so that it shows what a player
        // meets there. The controller is added after the scene's own objects, so it starts after the saved record has
        // been read (whose ad-free flag it reads when it starts); none is added while the first lives (a second would
        // only remove itself).
        engine.Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.BuildIndex == TumblestackGame.DemoSceneIndex) return;
            if (scene.BuildIndex != 0 && !MainControler.Instance.isInitializedAdmobAlready)
            {
                engine.Application.TargetFrameRate = 30;
                AdCalls.StartOncePerRun();
            }
            if (EngineObject.FindObjectOfType<GoogleAds>() == null)
                new GameObject(nameof(GoogleAds)).AddComponent<GoogleAds>();
        };
    }
}
