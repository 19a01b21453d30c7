/*
 * Checks that IgnoreLayerCollision decides whether two balls on the same layer collide, both when
 * set before they meet and when toggled while they touch. The local Ball helper builds
 * gravity-free balls at y = 2 that move only along x, so their x positions and a ContactRecorder
 * show the outcome. The wall is not put on that layer and keeps stopping the balls throughout.
 */
namespace Tumblestack.Tests.Physics;

public class LayerTests
{
    const int Balls = 9;

    static GameObject Ball(string name, float x, float vx)
    {
        var go = Bodies.Ball(name, new Vector3(x, 2, 0), gravity: false);
        go.Layer = Balls;
        go.GetComponent<Rigidbody>()!.Velocity = new Vector3(vx, 0, 0);
        return go;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Balls_pass_through_each_other_exactly_while_their_layer_ignores_itself(bool ignore)
    {
        using var game = new BareEngine();
        game.Engine.Physics.IgnoreLayerCollision(Balls, Balls, ignore);
        var left = Ball("left", -3, 5);
        var right = Ball("right", 3, -5);
        var seen = left.AddComponent<ContactRecorder>();

        game.Frames(36); // 1.2 s: 6 units each

        // Unhindered, the balls swap places, left going from -3 to 3 and right from 3 to -3; if
        // they collide, left stays on the left.
        Assert.Equal(ignore, left.Transform.Position.X > right.Transform.Position.X);
        Assert.Equal(ignore ? 0 : 1, seen.CollisionsWith("right"));
        Assert.Equal(ignore, game.Engine.Physics.GetIgnoreLayerCollision(Balls, Balls));
    }

    [Fact]
    public void Balls_pressed_together_come_apart_when_switched_off_and_meet_anew_when_switched_on()
    {
        using var game = new BareEngine();
        // Its near face is at x = 1.5, exactly where the resting ball's edge is, so the pressed
        // ball cannot give way.
        Bodies.Box("wall", new Vector3(2, 2, 0), Vector3.One);
        var resting = Ball("resting", 1, 0);
        var pressing = Ball("pressing", -0.5f, 0);
        pressing.AddComponent<ConstantForce>().Force = new Vector3(10, 0, 0);
        var seen = pressing.AddComponent<ContactRecorder>();
        game.Frames(60);
        Assert.Equal(1, seen.CollisionsWith("resting"));
        // Centres of two balls of radius 0.5 lie 1 apart, which puts this one at 0 with the other
        // at 1.
        Assert.InRange(pressing.Transform.Position.X, -0.05f, 0.05f);

        game.Engine.Physics.IgnoreLayerCollision(Balls, Balls, true);
        game.Frames(20);
        Assert.True(pressing.Transform.Position.X > 0.8f, $"pressing ball at {pressing.Transform.Position.X} should have gone into the other one");

        game.Engine.Physics.IgnoreLayerCollision(Balls, Balls, false);
        game.Frames(20);
        Assert.Equal(2, seen.CollisionsWith("resting"));
        Assert.True(Vector3.Distance(pressing.Transform.Position, resting.Transform.Position) > 0.5f, "switched on again, they push apart");
    }
}
