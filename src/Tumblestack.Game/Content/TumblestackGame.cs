using Tumblestack.Platform.Engine;

namespace Tumblestack.Game.Content;

/// <summary>Puts the game into an engine: its scenes, templates and the pieces of state the host reports.</summary>
public static class TumblestackGame
{
    public static void Install(Engine engine)
    {
        engine.Scenes.Register(0, "Demo", DemoScene.Build);
        FlowAndAdsInstall.Install(engine);
    }
}
