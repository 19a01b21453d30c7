using Tumblestack.Game.Stage;

namespace Tumblestack.Game.Content.Stage;

/// <summary>
/// The ball of a stage: a sphere on physics layer 9 with a rigid body, a wind force, a whoosh, a trail for the
/// flick and the <see cref="Ball"/> behaviour. Every ball made is handed to the scene's tray.
/// </summary>
public static class StageBallTemplate
{
    static readonly uint[] Colours = [0xE63946, 0xF4A261, 0x2A9D8F, 0x457B9D, 0xE9C46A];

    /// <summary>The template the controller spawns from; its balls are named "ball(Clone)", so only the scene's own ball is "ball".</summary>
    public static Prefab Create(BallTray tray)
    {
        int made = 1;
        return new Prefab("ball", () =>
        {
            var go = Build("ball(Clone)", made++);
            tray.Enlist(go);
            return go;
        });
    }

    /// <summary>Builds one ball at the origin (the caller places it).</summary>
    public static GameObject Build(string name, int index)
    {
        // Its transform and the seven components below.
        var go = new GameObject(name, 8) { Tag = "ball", Layer = 9 };
        var mesh = go.AddComponent<MeshRenderer>();
        mesh.Shape = MeshShape.Sphere;
        mesh.Size = new Vector3(StageLayout.BallRadius * 2f);
        mesh.Material = new Material(Color.FromHex(Colours[index % Colours.Length])) { Gloss = 0.6f };

        var collider = go.AddComponent<SphereCollider>();
        collider.Radius = StageLayout.BallRadius;
        collider.Friction = 0.5f;
        collider.Bounciness = StageLayout.BallBounciness;

        var body = go.AddComponent<Rigidbody>();
        body.Mass = StageLayout.BallMass;
        body.ContinuousCollision = true;
        body.AngularDrag = 0.5f;

        go.AddComponent<ConstantForce>();

        var audio = go.AddComponent<AudioSource>();
        audio.Clip = AudioClip.Get("throw_whoosh");
        audio.PlayOnAwake = false;

        var trail = go.AddComponent<TrailRenderer>();
        trail.Enabled = false;
        trail.Width = StageLayout.BallRadius * 1.4f;
        trail.Time = 0.3f;

        // The height a drag holds the ball at until the pointer first rests on a ball: the rail's.
        var ball = go.AddComponent<Ball>();
        ball.yPosOriginal = StageLayout.ThrowSpot.Y;
        ball.dragMinX = StageLayout.RailLeft + StageLayout.BallRadius;
        ball.dragMaxX = StageLayout.RailRight - StageLayout.BallRadius;
        return go;
    }
}
