namespace Tumblestack.Tests.Physics;

public class ForceTests
{
    [Fact]
    public void An_explosion_pushes_nearer_bodies_harder_lifts_them_and_spares_those_beyond_its_radius()
    {
        using var game = new BareEngine();
        var centre = new Vector3(0, 1, 0);
        var near = Bodies.Ball("near", centre + new Vector3(2, 0, 0), gravity: false).GetComponent<Rigidbody>()!;
        var far = Bodies.Ball("far", centre + new Vector3(0, 0, 6), gravity: false).GetComponent<Rigidbody>()!;
        var beyond = Bodies.Ball("beyond", centre + new Vector3(-11, 0, 0), gravity: false).GetComponent<Rigidbody>()!;
        game.Frames(2);

        // As a bomb can does it: every collider in the blast radius that has a rigid body.
        foreach (var c in game.Engine.Physics.OverlapSphere(centre, 10f))
            c.AttachedRigidbody?.AddExplosionForce(40f, centre, 10f, 4f, ForceMode.Impulse);
        beyond.AddExplosionForce(40f, centre, 10f, 4f, ForceMode.Impulse); // out of reach even when asked directly
        game.Frames(1);

        Assert.True(near.Velocity.Length() > far.Velocity.Length(), $"near {near.Velocity} far {far.Velocity}");
        Assert.True(far.Velocity.Length() > 0.5f);
        Assert.True(near.Velocity.Y > 0 && far.Velocity.Y > 0, "the lowered centre lifts them");
        Assert.True(near.Velocity.X > 0 && far.Velocity.Z > 0, "away from the blast");
        Assert.Equal(Vector3.Zero, beyond.Velocity);
        // 40 × (1 − 2/10) along the direction from (0, −3, 0): |Δv| = 32 for 1 kg.
        Assert.Equal(32f, near.Velocity.Length(), 0);
    }

    [Theory]
    [InlineData(true, true)]    // frozen while pushed and afterwards: z stays
    [InlineData(false, false)]  // pushed, then unfrozen in the same frame (as a throw does): the push keeps its z
    public void A_body_frozen_in_z_keeps_its_z(bool keepFrozen, bool zStays)
    {
        using var game = new BareEngine();
        var ball = Bodies.Ball("ball", new Vector3(0, 5, 0), gravity: false);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.Constraints = RigidbodyConstraints.FreezePositionZ;
        game.Frames(2);

        rb.AddForce(new Vector3(2, 0, 5), ForceMode.Impulse);
        if (!keepFrozen) rb.Constraints = RigidbodyConstraints.None;
        game.Frames(15);

        Assert.True(ball.Transform.Position.X > 0.5f);
        if (zStays) Assert.Equal(0f, ball.Transform.Position.Z, 4);
        else Assert.True(ball.Transform.Position.Z > 1f);
    }

    [Fact]
    public void A_constant_force_pushes_every_step_and_time_scale_zero_stops_everything()
    {
        using var game = new BareEngine();
        var ball = Bodies.Ball("ball", new Vector3(0, 5, 0), gravity: false);
        ball.AddComponent<ConstantForce>().Force = new Vector3(-2, 0, 0); // 1 kg: 2 units/s²
        game.Frames(30); // one second
        Assert.InRange(ball.GetComponent<Rigidbody>()!.Velocity.X, -2.05f, -1.85f); // less a little drag

        game.Engine.Time.TimeScale = 0;
        var held = ball.Transform.Position;
        game.Frames(30);
        Assert.Equal(held, ball.Transform.Position);

        game.Engine.Time.TimeScale = 1;
        game.Frames(3);
        Assert.True(ball.Transform.Position.X < held.X);
    }
}
