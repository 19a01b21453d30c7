/*
 * Tests what happens when something hits a bomb can, and how the camera shakes and comes to rest.
 * Most of it calls the collision handlers directly with a collision made by HitBy, so no ball has
 * to be flown into the stack. The effects are then read from the scene: BlastFX objects, moved
 * neighbours, the sound, the shake time and the log. Frames are run only where an effect needs
 * time to show or to end.
 */
using Tumblestack.Game.Stage;

namespace Tumblestack.Tests.Stage;

/// <summary>Bomb cans, the plain bomb, the back wall's thud and the camera shake.</summary>
public class CanTests
{
    /// <summary>
    /// The b in the rows becomes the bomb; the cans around it are the neighbours that the blast has
    /// to throw.
    /// </summary>
    const string BombStage = """
        { "format": 1, "stageBallCount": 1, "ballForce": 3, "mission": "m",
          "stacks": [ { "x": 0, "z": 8, "rows": ["cbc", "cc"] } ] }
        """;

    /// <summary>
    /// The three vectors are the same for every hit, so the tests differ only in who did the
    /// hitting.
    /// </summary>
    static Collision HitBy(GameObject other) => new(other.GetComponent<Collider>()!, Vector3.Zero, Vector3.UnitZ, Vector3.Zero);

    /// <summary>
    /// Objects without a Can give null here, hence the null check; First throws if the stage has no
    /// bomb.
    /// </summary>
    static Can Bomb(TestGame game) => game.Engine.Objects.Select(o => o.GetComponent<Can>()).First(c => c != null && c.isBombCan)!;

    [Fact]
    public void Each_ball_hit_on_a_bomb_blasts_the_stack_shows_the_effect_and_shakes_the_camera()
    {
        using var game = StageRig.Open(BombStage);
        game.Run(20);
        var bomb = Bomb(game);
        var ball = StageRig.FrontBall;
        var neighbours = game.Engine.Objects.Where(o => o.Tag == "can" && o != bomb.GameObject).ToList();
        var before = neighbours.Select(n => n.Transform.Position).ToList();

        bomb.RunCollisionEnter(HitBy(ball));
        var shake = Camera.Main!.GameObject.GetComponent<CameraShake>()!;
        Assert.Equal(0.5f, shake.ShakeTime);
        // A second hit with no frame between must blast again, as the first does not use the bomb
        // up; hence two effects below.
        bomb.RunCollisionEnter(HitBy(ball));
        Assert.Equal(2, game.Engine.Objects.Count(o => o.Name == "BlastFX"));
        Assert.True(bomb.GetComponent<AudioSource>()!.IsPlaying);

        game.Run(10);
        // A neighbour may also have been destroyed within the ten frames, which counts as blown
        // away; asking only for distance would be too strict.
        for (int i = 0; i < neighbours.Count; i++)
            Assert.True(neighbours[i].IsDestroyed || Vector3.Distance(before[i], neighbours[i].Transform.Position) > 1.5f,
                $"{neighbours[i].Name} stayed near {before[i]}");
        // With the ten before, 70 frames at 30 a second are about 2.3 s, just past the life of the
        // effects.
        game.Run(60);
        Assert.Equal(0, game.Engine.Objects.Count(o => o.Name == "BlastFX")); // effects remove themselves after 2 s
    }

    [Fact]
    public void Bomb_hit_by_another_can_neither_blasts_nor_sounds()
    {
        using var game = StageRig.Open(BombStage);
        game.Run(5);
        var bomb = Bomb(game);
        var other = game.Engine.Objects.First(o => o.Tag == "can" && o != bomb.GameObject);
        // The same call as a ball's hit, with a can as the other object, so the refusal must come
        // from looking at what hit the bomb.
        bomb.RunCollisionEnter(HitBy(other));
        game.Run(1);
        Assert.Equal(0, game.Engine.Objects.Count(o => o.Name == "BlastFX"));
        Assert.False(bomb.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(0f, Camera.Main!.GameObject.GetComponent<CameraShake>()!.ShakeTime);
    }

    [Fact]
    public void Camera_shakes_for_half_a_second_then_stands_exactly_at_rest()
    {
        using var game = StageRig.Open(BombStage);
        game.Run(2);
        var cam = Camera.Main!.Transform;
        var shake = cam.GameObject.GetComponent<CameraShake>()!;
        Assert.Equal(new Vector3(0, 1.28f, -10), cam.Position);
        // Half a second is 15 frames at 30 a second. The 1 and 16 frames run below make 17, so the
        // shake is surely over by the last checks.
        shake.VibrateForTime(0.5f);
        game.Run(1);
        Assert.NotEqual(new Vector3(0, 1.28f, -10), cam.Position);
        Assert.True(Vector3.Distance(cam.Position, CameraShake.RestPosition) <= shake.ShakeAmount + 1e-5f);
        game.Run(16);
        // Compared without tolerance: the shake must put the camera back at its rest position and
        // not leave the last small offset, which would add up over many hits.
        Assert.Equal(new Vector3(0, 1.28f, -10), cam.Position);
        Assert.Equal(0f, shake.ShakeTime);
    }

    [Fact]
    public void Plain_bomb_answers_only_the_object_named_ball_and_logs_every_collider_in_reach()
    {
        using var game = StageRig.Open(BombStage);
        game.Run(5);
        var bomb = Bomb(game);
        var plain = bomb.GameObject.AddComponent<Canbomb>();
        plain.isBombCan = true;
        // A copy of the ball prefab is a ball in all but name, and Canbomb goes by the name, so
        // this hit must log nothing.
        var clone = StageRig.Manager.ballPrefab!.Instantiate(new Vector3(0, -1.78f, 0), null);
        plain.RunCollisionEnter(HitBy(clone));
        Assert.DoesNotContain(Debug.Lines, l => l.Text.StartsWith("coArray : "));

        // Counted before the hit, as the blast could move things in or out of reach. The radius
        // must match the one Canbomb searches, since it logs one line for each collider it finds.
        var inReach = game.Engine.Physics.OverlapSphere(bomb.Transform.Position, 5).Length;
        plain.RunCollisionEnter(HitBy(GameObject.Find("ball")!));
        Assert.Equal(inReach, Debug.Lines.Count(l => l.Text.StartsWith("coArray : ")));
        Assert.True(inReach > 5, "the table, the volumes and the neighbours are all in reach");
    }
}
