using Tumblestack.Game.Stage;

namespace Tumblestack.Tests.Stage;

/// <summary>The aim guide: a dotted arc from a held ball along the start of the flight a release would give it.</summary>
public class AimGuideTests
{
    static TestGame Stage1(TempDir dir, bool guide)
    {
        File.WriteAllText(dir.File(DesktopSettings.FileName), $$"""{"aimGuide": {{(guide ? "true" : "false")}}}""");
        return new TestGame(scene: 1, dataDir: dir.Path, settle: 40);
    }

    /// <summary>Presses on the waiting ball and drags it up and to the side; the pointer stays down, still, for a frame.</summary>
    static void Aim(TestGame game, Vector2 to)
    {
        var from = StageRig.ScreenOf(StageRig.FrontBall);
        game.Pointer(true, from);
        for (int i = 1; i <= 4; i++)
        {
            game.Driver.Move(Vector2.Lerp(from, to, i / 4f));
            game.Run(1);
        }
        game.Run(1);
    }

    static List<Vector3> Dots(TestGame game)
        => Enumerable.Range(1, AimGuide.DotCount).Select(i => game.Object("aimGuideDot" + i)).Where(d => d.ActiveInHierarchy).Select(d => d.Transform.Position).ToList();

    /// <summary>
    /// While a ball is held the dots leave it the way the release then sends it, and lie on its flight; they end well short
    /// of where the ball first meets anything, and go when it is thrown.
    /// </summary>
    [Theory]
    [InlineData(360, 489)]
    [InlineData(470, 520)]
    [InlineData(250, 420)]
    public void A_held_ball_shows_the_start_of_its_flight_and_never_where_it_lands(float x, float y)
    {
        using var dir = new TempDir();
        using var game = Stage1(dir, guide: true);
        var ball = StageRig.FrontBall;
        Aim(game, new Vector2(x, y));
        var dots = Dots(game);
        Assert.Equal(AimGuide.DotCount, dots.Count);
        var start = ball.Transform.Position;
        for (int i = 1; i < dots.Count; i++) Assert.True(dots[i].Z > dots[i - 1].Z, "the dots lead away towards the table");
        Assert.InRange(Vector3.Distance(dots[0], start), 0.5f, 1.2f);

        game.Pointer(false, new Vector2(x, y));
        Assert.Empty(Dots(game));
        // The flight, frame by frame, to the first thing it meets: where its forward speed drops or it turns up.
        var body = ball.GetComponent<Rigidbody>()!;
        var path = new List<Vector3> { start };
        Vector3? landed = null;
        var was = body.Velocity;
        for (int f = 0; f < 90 && landed is null; f++)
        {
            game.Run(1);
            var v = body.Velocity;
            if (f > 0 && (v.Z < 0.8f * was.Z || v.Y > was.Y + 0.5f)) landed = ball.Transform.Position;
            path.Add(ball.Transform.Position);
            was = v;
        }
        Assert.NotNull(landed);
        foreach (var dot in dots)
        {
            Assert.True(DistanceToPath(dot, path) < 0.1f, $"a dot at {dot} is off the flight");
            Assert.True(Vector3.Distance(dot, landed.Value) > 1.5f, $"a dot at {dot} is by the landing point {landed}");
        }
        Assert.True(landed.Value.Z > dots[^1].Z + 1f, $"the ball meets something at {landed}, the guide ends at {dots[^1]}");
    }

    [Fact]
    public void Off_it_makes_nothing_and_paused_it_goes()
    {
        using (var dir = new TempDir())
        using (var game = Stage1(dir, guide: false))
        {
            Aim(game, new Vector2(360, 489));
            Assert.Null(game.Engine.FindAnyByName("aimGuide"));
        }
        using (var dir = new TempDir())
        using (var game = Stage1(dir, guide: true))
        {
            Aim(game, new Vector2(360, 489));
            Assert.NotEmpty(Dots(game));
            StageRig.Manager.SetPaused(true);
            game.Run(1);
            Assert.Empty(Dots(game));
            Assert.DoesNotContain("aimGuide", game.State()["active"]!.AsArray().Select(n => (string)n!));
        }
    }

    static float DistanceToPath(Vector3 p, List<Vector3> path)
    {
        float best = float.MaxValue;
        for (int i = 1; i < path.Count; i++)
        {
            var (a, b) = (path[i - 1], path[i]);
            var ab = b - a;
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
        }
        return best;
    }
}
