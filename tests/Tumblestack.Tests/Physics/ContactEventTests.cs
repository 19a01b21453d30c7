/*
 * Runs small physics scenes, each in a fresh BareEngine, and checks which trigger and collision
 * entries are reported, how many bodies the world holds, and whether a run repeats exactly. Bodies
 * builds the scene, ContactRecorder components collect the callbacks, and game.Frames advances
 * time, 30 frames making one second. A recorder must be attached before the frames that cause the
 * contact. Its lists are not cleared between phases, so a later count of 2 includes the first
 * entry.
 */
namespace Tumblestack.Tests.Physics;

public class ContactEventTests
{
    [Fact]
    public void A_ball_dropped_through_a_trigger_onto_the_floor_reports_each_entry_once_to_both_sides()
    {
        using var game = new BareEngine();
        var floor = Bodies.Floor();
        var volume = Bodies.Box("volume", new Vector3(0, 3, 0), new Vector3(2, 2, 2), trigger: true);
        var ball = Bodies.Ball("ball", new Vector3(0, 6, 0));
        var onFloor = floor.AddComponent<ContactRecorder>();
        var onVolume = volume.AddComponent<ContactRecorder>();
        var onBall = ball.AddComponent<ContactRecorder>();

        game.Frames(60); // falls through the volume and lands

        Assert.Equal(1, onBall.TriggersWith("volume"));
        Assert.Equal(1, onVolume.TriggersWith("ball"));
        Assert.Equal(1, onBall.CollisionsWith("floor"));
        Assert.Equal(1, onFloor.CollisionsWith("ball"));
        // The volume spans y 2 to 4 and the floor's top is at y = 0, so the two never touch, and
        // the ball's passage must count as a trigger entry and not as a collision.
        Assert.Empty(onFloor.Triggers);
        Assert.Empty(onVolume.Collisions);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f); // the trigger let it pass, the floor did not

        var hit = onBall.Collisions[0];
        Assert.True(hit.Normal.Y > 0.9f, $"normal {hit.Normal} should point up, towards the ball");
        Assert.True(hit.RelativeVelocity.Y < -5f, $"relative velocity {hit.RelativeVelocity} should be the ball's fall");
        Assert.InRange(hit.Point.Y, -0.2f, 0.2f);

        // Resting, falling asleep and being woken while touching is no new contact.
        game.Frames(120);
        // Checked before the push: if the ball were still awake, the impulse would not exercise
        // waking a sleeping contact.
        Assert.True(ball.GetComponent<Rigidbody>()!.IsSleeping);
        ball.GetComponent<Rigidbody>()!.AddForce(new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        game.Frames(60);
        Assert.Equal(1, onBall.CollisionsWith("floor"));
        Assert.Equal(1, onFloor.CollisionsWith("ball"));

        // Out of the volume and in again: a second entry.
        ball.Transform.Position = new Vector3(0, 6, 0);
        game.Frames(30);
        Assert.Equal(2, onBall.TriggersWith("volume"));
        Assert.Equal(2, onVolume.TriggersWith("ball"));
    }

    [Fact]
    public void A_ball_rolling_deep_inside_a_big_volume_is_one_entry_until_it_leaves_and_comes_back()
    {
        using var game = new BareEngine();
        Bodies.Floor();
        // Spans -10 to 10 in x and z and -1 to 5 in y, so the ball at y = 3 starts inside it, and
        // that still has to count as one entry.
        var volume = Bodies.Box("volume", new Vector3(0, 2, 0), new Vector3(20, 6, 20), trigger: true);
        var onVolume = volume.AddComponent<ContactRecorder>();
        var ball = Bodies.Ball("ball", new Vector3(0, 3, 0));
        // At 1 unit/s in x the ball covers at most 8 units in the 240 frames, so its edge stays
        // within 8.5 of the centre, short of the side at 10.
        ball.GetComponent<Rigidbody>()!.AddForce(new Vector3(1, 0, 0.5f), ForceMode.VelocityChange);

        game.Frames(240); // falls in, lands, rolls on, held whole by the volume all the while

        Assert.Equal(1, onVolume.TriggersWith("ball"));
        ball.Transform.Position = new Vector3(30, 0.5f, 0);
        // These frames let the world step with the ball outside. Without them the two position
        // writes would fall into the same frame and the exit would go unseen.
        game.Frames(10);
        ball.Transform.Position = new Vector3(0, 3, 0);
        game.Frames(30);
        Assert.Equal(2, onVolume.TriggersWith("ball"));
    }

    [Fact]
    public void A_can_destroyed_by_the_volume_it_fell_into_leaves_the_world_and_hears_nothing_more()
    {
        using var game = new BareEngine();
        Bodies.Floor();
        var resetter = Bodies.Box("Resetter_Can", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), trigger: true);
        var onResetter = resetter.AddComponent<ContactRecorder>();
        onResetter.OnTrigger = other => EngineObject.Destroy(other.GameObject);
        var can = Bodies.Can("can", new Vector3(0, 3, 0));
        var onCan = can.AddComponent<ContactRecorder>();
        // Steps the world so the bodies are in it before they are counted; the can's base starts
        // at y = 2.4, well above the volume's top at 1.
        game.Frames(2);
        int before = game.Engine.Physics.BodyCount;

        game.Frames(60);

        // The variable still holds its reference, so this passes through GameObject's own ==
        // operator, which treats a destroyed object as null.
        Assert.True(can == null);
        Assert.Equal(before - 1, game.Engine.Physics.BodyCount);
        Assert.Equal(1, onResetter.TriggersWith("can"));
        Assert.Single(onCan.Triggers);   // told once, in the same step, then gone
        Assert.Empty(onCan.Collisions);  // never reached the floor
    }

    [Theory]
    [InlineData(false)] // the object is switched off
    [InlineData(true)]  // only its collider is
    public void A_switched_off_body_leaves_the_world_and_comes_back_when_switched_on(bool colliderOnly)
    {
        using var game = new BareEngine();
        Bodies.Floor();
        var ball = Bodies.Ball("ball", new Vector3(0, 3, 0));
        var collider = ball.GetComponent<SphereCollider>()!;
        void Switch(bool on) { if (colliderOnly) collider.Enabled = on; else ball.SetActive(on); }
        game.Frames(2);
        int withBall = game.Engine.Physics.BodyCount;

        Switch(false);
        game.Frames(30);
        // Disabling the collider leaves the rigid body in the world, so the count stays;
        // deactivating the object takes the body out, so it drops by one.
        Assert.Equal(colliderOnly ? withBall : withBall - 1, game.Engine.Physics.BodyCount);
        if (colliderOnly) Assert.True(ball.Transform.Position.Y < 0, "with no collider it falls through the floor");
        else Assert.True(ball.Transform.Position.Y > 2.5f, "an inactive body does not fall");

        // Without its collider the ball is now below the floor and has to be lifted back above it
        // before it can land; the inactive ball stayed up.
        if (colliderOnly) ball.Transform.Position = new Vector3(0, 3, 0);
        Switch(true);
        game.Frames(60);
        Assert.Equal(withBall, game.Engine.Physics.BodyCount);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void The_same_throw_into_the_same_stack_ends_the_same_way()
    {
        string Run()
        {
            using var game = new BareEngine();
            Bodies.Floor();
            var cans = Bodies.Pyramid(4, new Vector3(0, 0, 5));
            var ball = Bodies.Ball("ball", new Vector3(0, 1, -3), radius: 0.4f, mass: 2f);
            game.Frames(10);
            // An impulse of 40 on 2 kg gives 20 units/s along z, enough to cross the 8 units to
            // the stack early in the 90 frames.
            ball.GetComponent<Rigidbody>()!.AddForce(new Vector3(0, 6, 40), ForceMode.Impulse);
            game.Frames(90);
            Assert.Contains(cans, c => MathF.Abs(c.Transform.Position.Z - 5) > 1f); // the throw did knock the stack
            // "R" writes floats so that they read back exactly, which makes the comparison strict:
            // a difference in the last bit of one coordinate fails it.
            return string.Join(";", cans.Select(c => c.Transform.Position.ToString("R", null)));
        }
        Assert.Equal(Run(), Run());
    }
}
