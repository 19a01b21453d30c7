using Tumblestack.Game.Content.Stage;
using Tumblestack.Game.Stage;

namespace Tumblestack.Tests.Stage;

/// <summary>Opens a stage made from a stage file given inline, as scene <c>number</c>, in the real game.</summary>
static class StageRig
{
    public const string OneCan = """
        { "format": 1, "stageBallCount": 5, "ballForce": 3, "mission": "m",
          "cans": [ { "position": [0, -0.8, 8] } ] }
        """;

    /// <param name="settings">Build settings (JSON text) overriding the shipped ones, such as the ads' load delay.</param>
    public static TestGame Open(string json, int number = 1, string? script = null, string? dataDir = null, string? settings = null)
        => new(scene: number, script: script, dataDir: dataDir, settings: settings,
            install: e => e.Scenes.Register(number, "Test stage", () => StageSceneBuilder.Build(StageFileReader.Parse(json, "test.json", number))));

    public static GameManager Manager => GameObject.Find("GameManager")!.GetComponent<GameManager>()!;

    public static GameObject FrontBall => Manager.realBall[0];

    /// <summary>The ball's screen point, where a press picks it up.</summary>
    public static System.Numerics.Vector2 ScreenOf(GameObject go)
    {
        var p = Camera.Main!.WorldToScreenPoint(go.Transform.Position);
        return new System.Numerics.Vector2(p.X, p.Y);
    }

    /// <summary>Where a player releases a quick flick (5 frames) of the front ball so that it meets <paramref name="point"/> (the game's own aiming).</summary>
    public static (System.Numerics.Vector2 From, System.Numerics.Vector2 To) FlickAt(System.Numerics.Vector3 point)
        => ThrowAim.Swipe(Camera.Main!, FrontBall.Transform.Position, Manager.ballForce, StageLayout.BallMass, point);
}
