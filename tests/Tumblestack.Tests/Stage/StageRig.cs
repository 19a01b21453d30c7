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

    public static TestGame Open(string json, int number = 1, string? script = null, string? dataDir = null)
        => new(scene: number, script: script, dataDir: dataDir,
            install: e => e.Scenes.Register(number, "Test stage", () => StageSceneBuilder.Build(StageFileReader.Parse(json, "test.json", number))));

    public static GameManager Manager => GameObject.Find("GameManager")!.GetComponent<GameManager>()!;

    public static GameObject FrontBall => Manager.realBall[0];

    /// <summary>The ball's screen point, where a press picks it up.</summary>
    public static System.Numerics.Vector2 ScreenOf(GameObject go)
    {
        var p = Camera.Main!.WorldToScreenPoint(go.Transform.Position);
        return new System.Numerics.Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Where a player releases a quick flick (5 frames) of the front ball so that it meets <paramref name="point"/>:
    /// the throw's impulse solved backwards through the aim plane, ignoring drag.
    /// </summary>
    public static (System.Numerics.Vector2 From, System.Numerics.Vector2 To) FlickAt(System.Numerics.Vector3 point)
    {
        var cam = Camera.Main!;
        var ball = FrontBall.Transform.Position;
        var from3 = cam.WorldToScreenPoint(ball);
        var from = new System.Numerics.Vector2(from3.X, from3.Y);
        float scale = Manager.ballForce + 7f, mass = Tumblestack.Game.Content.Stage.StageLayout.BallMass, g = 9.81f;
        var to = new System.Numerics.Vector2(360, 650);
        for (int it = 0; it < 5; it++)
        {
            // The drag carries the ball sideways with the pointer until the pointer passes 530 px.
            float carried = 0;
            for (int k = 1; k <= 5; k++) if (from.Y + (to.Y - from.Y) * k / 5 < 530) carried = k / 5f;
            var start = cam.ScreenToWorldPoint(new System.Numerics.Vector3(from.X + (to.X - from.X) * carried, from.Y, 10));
            var b = new System.Numerics.Vector3(start.X, ball.Y, 0);
            float vz = (15f * scale - 20f) / mass, t = point.Z / vz;
            float vx = (point.X - b.X) / t, vy = (point.Y - b.Y + 0.5f * g * t * t) / t;
            var aim = cam.WorldToScreenPoint(new System.Numerics.Vector3(b.X + vx * mass / scale, b.Y + (vy * mass - 20f) / scale, 15f));
            to = new System.Numerics.Vector2(aim.X, aim.Y);
        }
        return (from, to);
    }
}
