namespace Tumblestack.Tests.Physics;

public class SteadyPhysicsTests
{
    /// <summary>Slides to and fro between two bounds by writing its transform, as the stages' doors do.</summary>
    sealed class Shuttle : Behaviour
    {
        float speed = 5f;
        protected override void Update()
        {
            var x = Transform.Position.X;
            if (x >= 10f) speed = -5f;
            else if (x <= 4f) speed = 5f;
            Transform.Translate(new Vector3(speed * Time.DeltaTime, 0, 0));
        }
    }

    /// <summary>What a frame of play asks of physics besides stepping: a ray, an overlap, a drawing pose.</summary>
    sealed class Prober : Behaviour
    {
        public GameObject? Watched;
        public readonly List<Collider> Found = new(16);
        protected override void Update()
        {
            Physics.Raycast(new Ray(new Vector3(0, 10, 5), -Vector3.UnitY), out _, 100f);
            Engine.Physics.OverlapSphere(new Vector3(-6, 0.5f, 0), 1f, Found);
            if (Watched is not null) Engine.Physics.TryGetRenderPose(Watched, out _, out _);
        }
    }

    [Fact]
    public void Steady_play_with_thirty_bodies_allocates_nothing_per_frame()
    {
        using var game = new BareEngine();
        Bodies.Floor();
        Bodies.Pyramid(7, new Vector3(0, 0, 5));                               // 28 cans, soon asleep
        Bodies.Box("wall", new Vector3(-8, 1, 0), new Vector3(1, 2, 4));
        var roller = Bodies.Ball("roller", new Vector3(-6, 0.5f, 0));           // pressed against the wall for ever
        roller.AddComponent<ConstantForce>().Force = new Vector3(-3, 0, 0);
        Bodies.Box("volume", new Vector3(-6, 1, 0), new Vector3(3, 2, 3), trigger: true);
        Bodies.Box("door", new Vector3(5, 1, -6), new Vector3(0.4f, 2, 2)).AddComponent<Shuttle>();
        var prober = new GameObject("prober").AddComponent<Prober>();
        prober.Watched = roller;

        game.Frames(150); // settle, and let every path run once
        Assert.False(roller.GetComponent<Rigidbody>()!.IsSleeping);
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(300);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300;

        Assert.True(perFrame == 0, $"{perFrame} bytes allocated per frame");
        Assert.Contains(prober.Found, c => c.Name == "roller");
    }
}
