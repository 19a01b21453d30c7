using Tumblestack.Game.Stage;

namespace Tumblestack.Game.Content;

/// <summary>Puts the game into an engine: its scenes, templates and the pieces of state the host reports.</summary>
public static class TumblestackGame
{
    public static void Install(Engine engine)
    {
        engine.Scenes.Register(0, "Demo", DemoScene.Build);
        StageCatalog.Install(engine);
        engine.StateProviders.Add(("gameManager", () =>
        {
            var gm = GameObject.Find("GameManager")?.GetComponent<GameManager>();
            return gm is null ? null : PlainFields.Of(gm);
        }));
        // The saved record and the reward state as they are in memory (without creating either).
        engine.StateProviders.Add(("record", () => GameDataControl.Exists ? PlainFields.Of(GameDataControl.Instance.game_Data) : null));
        engine.StateProviders.Add(("mainControler", () => MainControler.Exists ? PlainFields.Of(MainControler.Instance) : null));
    }
}
