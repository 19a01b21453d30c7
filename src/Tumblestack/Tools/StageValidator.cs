using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tumblestack.Game.Content.Stage;
using Tumblestack.Game.Stage;
using Tumblestack.Platform.Core;
using Tumblestack.Platform.Rendering;
using Tumblestack.Platform.Storage;

namespace Tumblestack.Tools;

/// <summary>
/// Checks one stage file as the player will meet it: it reads within the stage limits, and in the real game
/// its untouched stack stands still for ten seconds (no can moves more than <see cref="Tolerance"/>, none falls,
/// no skull can trips the stage), no skull can counts as a can to knock off, and every obstacle stays inside
/// the room over a long watch. Every problem names the file and the field it comes from.
/// A stack first settles into its contacts (a tall one sinks by a few hundredths): the ten seconds are
/// counted from the end of its first second, and the settling itself may not move a can more than
/// <see cref="SettleTolerance"/>.
/// </summary>
internal static class StageValidator
{
    public const float Tolerance = 0.05f;
    public const float SettleTolerance = 0.2f;
    public const int SettleFrames = 30;
    public const int StillFrames = 300;
    /// <summary>Long enough for the slowest swing a stage may give a moving obstacle to come round.</summary>
    public const int ObstacleFrames = 1200;

    public static IReadOnlyList<string> Check(int number, string path, string folder, string dataDir)
    {
        string name = Path.GetFileName(path);
        StageFile stage;
        try { stage = StageFileReader.Read(path, number); }
        catch (StageFileException e) { return [e.Message]; }

        var problems = new List<string>();
        var fields = FieldNames(path, stage);
        using var run = StageRun.Start(number, dataDir, folder);

        var cans = run.Objects().Where(o => o.GetComponent<Can>() is not null).ToList();
        var placed = cans.Select(c => c.Transform.Position).ToList();
        var start = placed;
        for (int i = 0; i < cans.Count; i++)
        {
            var can = cans[i].GetComponent<Can>()!;
            if (can.isSkullCan && cans[i].CompareTag("can"))
                problems.Add($"stage file {name}: {fields.Cans[i]} is a skull can tagged \"can\", so the stage could never be cleared");
        }
        var obstacles = run.Objects().Where(o => o.Name.StartsWith("Obstacle", StringComparison.Ordinal) && o.GetComponent<MeshRenderer>() is not null).ToList();
        var reported = new HashSet<int>();
        // Obstacles that stand still need no long watch: the cans' ten seconds cover them.
        int frames = stage.Obstacles.Any(o => o.Kind.Moves) ? ObstacleFrames : SettleFrames + StillFrames;

        for (int frame = 1; frame <= frames; frame++)
        {
            run.Step();
            for (int i = 0; i < obstacles.Count; i++)
            {
                if (reported.Contains(i)) continue;
                var (low, high) = Extent(obstacles[i]);
                if (low.X < StageLayout.RoomMin.X || low.Y < StageLayout.RoomMin.Y || low.Z < StageLayout.RoomMin.Z
                    || high.X > StageLayout.RoomMax.X || high.Y > StageLayout.RoomMax.Y || high.Z > StageLayout.RoomMax.Z)
                {
                    reported.Add(i);
                    problems.Add($"stage file {name}: {fields.Obstacles[i]} leaves the room after {Seconds(frame)} s: it reaches from {V(low)} to {V(high)} " +
                        $"(the room is {V(StageLayout.RoomMin)} to {V(StageLayout.RoomMax)})");
                }
            }
            if (frame == SettleFrames)
            {
                for (int i = 0; i < cans.Count; i++)
                    if (!cans[i].IsDestroyed && Vector3.Distance(placed[i], cans[i].Transform.Position) is var settled && settled > SettleTolerance)
                        problems.Add($"stage file {name}: {fields.Cans[i]} jumps {settled.ToString("0.###", CultureInfo.InvariantCulture)} units as the stage starts " +
                            $"(from {V(placed[i])} to {V(cans[i].Transform.Position)}): it does not stand where it is placed");
                start = cans.Select(c => c.IsDestroyed ? default : c.Transform.Position).ToList();
            }
            if (frame != SettleFrames + StillFrames) continue;
            for (int i = 0; i < cans.Count; i++)
            {
                if (cans[i].IsDestroyed)
                    problems.Add($"stage file {name}: {fields.Cans[i]} falls off the table untouched within {Seconds(SettleFrames + StillFrames)} s");
                else if (Vector3.Distance(start[i], cans[i].Transform.Position) is var moved && moved > Tolerance)
                    problems.Add($"stage file {name}: {fields.Cans[i]} moves {moved.ToString("0.###", CultureInfo.InvariantCulture)} units untouched " +
                        $"within {Seconds(StillFrames)} s (from {V(start[i])} to {V(cans[i].Transform.Position)}; at most {Tolerance.ToString(CultureInfo.InvariantCulture)})");
            }
            if (run.Failed) problems.Add($"stage file {name}: a skull can trips the stage untouched within {Seconds(SettleFrames + StillFrames)} s");
        }
        return problems;
    }

    /// <summary>The corners of an obstacle's box (as posed now) folded into the box they span in the world.</summary>
    static (Vector3 Low, Vector3 High) Extent(GameObject go)
    {
        var half = go.GetComponent<MeshRenderer>()!.Size * go.Transform.LossyScale / 2f;
        var rot = go.Transform.Rotation;
        var centre = go.Transform.Position;
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? -half.X : half.X, (k & 2) == 0 ? -half.Y : half.Y, (k & 4) == 0 ? -half.Z : half.Z);
            var p = centre + Vector3.Transform(corner, rot);
            low = Vector3.Min(low, p);
            high = Vector3.Max(high, p);
        }
        return (low, high);
    }

    sealed record Fields(IReadOnlyList<string> Cans, IReadOnlyList<string> Obstacles);

    /// <summary>
    /// Where in the file each can and obstacle comes from, in the order the scene builds them: the letters of
    /// every stack's rows (bottom row first, left to right, gaps skipped), then the single cans.
    /// </summary>
    static Fields FieldNames(string path, StageFile stage)
    {
        var cans = new List<string>();
        using (var doc = JsonDocument.Parse(BoundedFile.ReadAllText(path, StageFileReader.MaxFileBytes), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
        {
            var root = doc.RootElement;
            if (root.TryGetProperty("stacks", out var stacks))
            {
                int s = 0;
                foreach (var stack in stacks.EnumerateArray())
                {
                    int r = 0;
                    foreach (var row in stack.GetProperty("rows").EnumerateArray())
                    {
                        var letters = row.GetString()!;
                        for (int i = 0; i < letters.Length; i++)
                            if (letters[i] != '.') cans.Add($"stacks[{s}].rows[{r}][{i}] ('{letters[i]}')");
                        r++;
                    }
                    s++;
                }
            }
            if (root.TryGetProperty("cans", out var single))
                for (int i = 0; i < single.GetArrayLength(); i++) cans.Add($"cans[{i}]");
        }
        // Should the reader and this walk ever disagree, name the cans by number rather than wrongly.
        if (cans.Count != stage.Cans.Count) cans = stage.Cans.Select((_, i) => $"can {i + 1}").ToList();
        var obstacles = stage.Obstacles.Select((o, i) => $"obstacles[{i}] ({o.Kind.Name})").ToList();
        return new Fields(cans, obstacles);
    }

    static string Seconds(int frames) => (frames / 30f).ToString("0.#", CultureInfo.InvariantCulture);

    static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.##}, {v.Y:0.##}, {v.Z:0.##})");
}
