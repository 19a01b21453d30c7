using Tumblestack.Game.Ads;

namespace Tumblestack.Game.Content;

/// <summary>The scene loader's and the advertising's part of putting the game into an engine.</summary>
public static class FlowAndAdsInstall
{
    public static void Install(Engine engine)
    {
        SceneLoaderTemplate.Register(engine);
        AdTemplates.Register(engine);

        // The advertising service is there from the start, so the state always reports it.
        AdService.For(engine);
        AdSettings.CheckIds(Settings.For(engine));
        AddState(engine, "record", () => GameDataControl.Exists ? PlainFields.Of(GameDataControl.Instance.game_Data) : null);
        AddState(engine, "mainControler", () => MainControler.Exists ? PlainFields.Of(MainControler.Instance) : null);

        // Until the lobby has its controller, the lobby scene's advertising start lives in its own object.
        engine.Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.BuildIndex == 0 && EngineObject.FindObjectOfType<LobbyAdsStartup>() == null)
                new GameObject(nameof(LobbyAdsStartup)).AddComponent<LobbyAdsStartup>();
        };
    }

    static void AddState(Engine engine, string key, Func<object?> read)
    {
        foreach (var (k, _) in engine.StateProviders) if (k == key) return;
        engine.StateProviders.Add((key, read));
    }
}
