/*
 * Builds a pyramid of cans on a floor, runs it for a simulated minute and checks that it falls
 * asleep early and then holds still. Positions are taken twice, as placed and once asleep, so the
 * shift while settling and the creep afterwards each have their own limit. The table's contact
 * count is taken along with the second set, so a can that lifts and lands again later shows up as
 * an extra contact.
 */
using Xunit.Abstractions;

namespace Tumblestack.Tests.Physics;

public class StackTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(4)] // 10 cans
    [InlineData(7)] // 28 cans
    public void A_pyramid_of_cans_settles_falls_asleep_and_stands_still_for_a_minute(int rows)
    {
        using var game = new BareEngine();
        var table = Bodies.Floor();
        var onTable = table.AddComponent<ContactRecorder>();
        var cans = Bodies.Pyramid(rows, new Vector3(0, 0, 5));
        var placed = cans.Select(c => c.Transform.Position).ToArray();

        game.Frames(90); // 3 s
        Assert.All(cans, c => Assert.True(c.GetComponent<Rigidbody>()!.IsSleeping, $"{c.Name} still awake"));
        var settled = cans.Select(c => c.Transform.Position).ToArray();
        int touches = onTable.Collisions.Count;

        // 90 + 30 * 57 = 1800 frames, 60 s at 30 frames a second.
        game.Frames(30 * 57); // to one minute
        float drift = cans.Select((c, i) => Vector3.Distance(c.Transform.Position, settled[i])).Max();
        float fromPlaced = cans.Select((c, i) => Vector3.Distance(c.Transform.Position, placed[i])).Max();
        // The Y of a turned up axis is the cosine of the lean, so the limit of 0.999 allows about
        // 2.6 degrees.
        float tilt = cans.Select(c => Vector3.Transform(Vector3.UnitY, c.Transform.Rotation).Y).Min();
        output.WriteLine($"{cans.Count} cans: drift after settling {drift:F5}, from placement {fromPlaced:F5}, least upright {tilt:F5}");

        Assert.True(drift <= 0.015f, $"drift {drift}");
        Assert.True(fromPlaced <= 0.05f, $"moved {fromPlaced} from where they were placed");
        Assert.True(tilt > 0.999f, $"a can leans: {tilt}");
        Assert.Equal(rows, touches);                    // each bottom can met the table once
        Assert.Equal(touches, onTable.Collisions.Count); // and never again while resting
    }
}
