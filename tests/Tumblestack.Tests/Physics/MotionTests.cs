namespace Tumblestack.Tests.Physics;

public class MotionTests
{
    /// <summary>An obstacle as the stages move them: it jumps to its start in its first frame, then slides along +x by writing its transform.</summary>
    sealed class SlidingDoor : Behaviour
    {
        public Vector3 Start0;
        public float Speed = 5f;
        protected override void Start() => Transform.Position = Start0;
        protected override void Update() => Transform.Translate(new Vector3(Speed * Time.DeltaTime, 0, 0));
    }

    [Theory]
    [InlineData(false)] // a bare collider
    [InlineData(true)]  // a kinematic rigid body
    public void A_collider_moved_through_its_transform_pushes_the_can_it_meets(bool kinematic)
    {
        using var game = new BareEngine();
        Bodies.Floor();
        var can = Bodies.Can("can", new Vector3(0, 0.6f, 0));
        // Placed far on the other side of the can: its first move is a jump, not a sweep through the can.
        var door = Bodies.Box("door", new Vector3(30, 1, 0), new Vector3(0.4f, 2, 2));
        if (kinematic) door.AddComponent<Rigidbody>().IsKinematic = true;
        door.AddComponent<SlidingDoor>().Start0 = new Vector3(-3, 1, 0);
        var seen = can.AddComponent<ContactRecorder>();

        game.Frames(12); // 0.4 s: the door is at -1, short of the can
        Assert.InRange(can.Transform.Position.X, -0.01f, 0.01f);
        Assert.Equal(0, seen.CollisionsWith("door"));

        game.Frames(24); // 0.8 s more: the door is at 3
        Assert.InRange(door.Transform.Position.X, 2.9f, 3.1f);
        Assert.True(can.Transform.Position.X > door.Transform.Position.X + 0.2f, $"can at {can.Transform.Position.X}, door at {door.Transform.Position.X}: pushed ahead, not passed through");
        Assert.Equal(1, seen.CollisionsWith("door"));
    }

    [Fact]
    public void A_falling_body_is_drawn_between_its_last_two_steps_and_a_moved_one_where_code_put_it()
    {
        using var game = new BareEngine();
        var floor = Bodies.Floor();
        var ball = Bodies.Ball("ball", new Vector3(0, 10, 0));
        var physics = game.Engine.Physics;
        game.Frames(10);

        game.Frames(1);
        float now = ball.Transform.Position.Y;
        Assert.True(physics.TryGetRenderPose(ball, out var drawn, out _));
        float oneStepBefore = now + ball.GetComponent<Rigidbody>()!.Velocity.Y * -PhysicsWorld.FixedStep;
        Assert.InRange(drawn.Y, now, oneStepBefore + 1e-3f);
        Assert.False(physics.TryGetRenderPose(floor, out _, out _)); // statics: draw the transform

        game.Engine.Time.TimeScale = 0;
        ball.Transform.Position = new Vector3(4, 4, 4);
        game.Frames(1);
        Assert.False(physics.TryGetRenderPose(ball, out _, out _));
        game.Engine.Time.TimeScale = 1;
        game.Frames(1);
        Assert.True(physics.TryGetRenderPose(ball, out drawn, out _));
        Assert.True(Vector3.Distance(drawn, new Vector3(4, 4, 4)) < 0.1f, $"drawn at {drawn}, no smear from the old place");
    }

    [Fact]
    public void A_body_at_rest_is_drawn_exactly_where_it_is_whatever_the_frame_timing()
    {
        using var game = new BareEngine();
        Bodies.Floor();
        var ball = Bodies.Ball("ball", new Vector3(0.3f, 0.6f, -0.2f));
        ball.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, 0.1f);
        var physics = game.Engine.Physics;
        game.Frames(150); // settled and asleep

        // Frames of 1/30 s against steps of their own length land at every point between two steps; a pose
        // blended with itself must still be the pose, or the window takes a still stack for a moving one.
        for (int f = 0; f < 12; f++)
        {
            game.Frames(1);
            Assert.True(physics.TryGetRenderPose(ball, out var drawn, out var turned));
            Assert.Equal(ball.Transform.Position, drawn);
            Assert.Equal(ball.Transform.Rotation, turned);
        }
    }
}
