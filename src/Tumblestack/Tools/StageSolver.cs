using System.Numerics;
using Tumblestack.Game.Content.Stage;

namespace Tumblestack.Tools;

/// <summary>
/// Searches throws for one stage through the real game: a beam of the most promising throw sequences so far,
/// each extended by throws at the cans still standing (flicks and lobs at several points of each can, now or
/// after a short wait for the obstacles), every extension played from the stage's first frame. It keeps the
/// first sequence that clears the stage within its balls and the first that earns three stars.
/// Deterministic: the candidates come from a generator seeded by the stage number and the search step.
/// </summary>
public sealed class StageSolver
{
    /// <summary>Sequences kept after every throw.</summary>
    public int BeamWidth { get; init; } = 4;
    /// <summary>Extensions tried for every kept sequence.</summary>
    public int Candidates { get; init; } = 30;
    /// <summary>Games played at most.</summary>
    public int Budget { get; init; } = 2400;
    public int Seed { get; init; }

    public sealed record Solution(IReadOnlyList<SolutionThrow> Throws, int Stars, int ClearFrame);

    public sealed record Result(Solution? Clear, Solution? ThreeStars, int Games, int BestCansLeft);

    sealed record Node(IReadOnlyList<SolutionThrow> Throws, int CansLeft, int Frame, IReadOnlyList<(Vector3 Position, float Diameter, float Height, bool Bomb)> Cans);

    sealed record Plan(Vector3 Point, int Frames, int Wait);

    readonly int stage;
    readonly string dataDir;
    readonly Action<string> progress;
    readonly StageFile file;
    int games;

    public StageSolver(int stage, string dataDir, Action<string> progress)
    {
        this.stage = stage;
        this.dataDir = dataDir;
        this.progress = progress;
        var path = StageCatalog.Files(StageCatalog.Folder).FirstOrDefault(f => f.Number == stage).Path
            ?? throw new ArgumentException($"there is no stage {stage} in {StageCatalog.Folder}");
        file = StageFileReader.Read(path, stage);
    }

    public Result Solve()
    {
        var start = Root();
        var beam = new List<Node> { start };
        Solution? clear = null, three = null;
        int best = start.CansLeft;
        for (int depth = 1; depth <= file.StageBallCount && beam.Count > 0 && games < Budget; depth++)
        {
            var next = new List<Node>();
            // HashCode is seeded per process; the search must not be.
            var rng = new Random(unchecked(Seed * 1_000_003 + stage * 1009 + depth));
            int tried = 0;
            foreach (var node in beam)
            {
                foreach (var plan in Plans(node, rng))
                {
                    if (games >= Budget) break;
                    var (child, solution) = Try(node, plan);
                    tried++;
                    if (solution is not null)
                    {
                        clear ??= solution;
                        if (solution.Stars >= 3)
                        {
                            three = solution;
                            progress($"stage {stage}: three stars with {solution.Throws.Count} throw(s) ({games} games)");
                            return new Result(clear, three, games, 0);
                        }
                    }
                    if (child is not null) next.Add(child);
                }
            }
            if (clear is not null && depth >= file.StageBallCount - 1) break;
            beam = next
                .OrderBy(n => n.CansLeft).ThenBy(n => n.Frame)
                .DistinctBy(n => (n.CansLeft, Signature(n)))
                .Take(BeamWidth)
                .ToList();
            if (beam.Count > 0) best = Math.Min(best, beam[0].CansLeft);
            progress($"stage {stage}: {depth} throw(s): {tried} tried, best leaves {(beam.Count > 0 ? beam[0].CansLeft : best)} of {start.CansLeft} can(s)" +
                (clear is not null ? $"; cleared with {clear.Stars} star(s)" : "") + $" ({games} games)");
        }
        return new Result(clear, three, games, clear is not null ? 0 : best);
    }

    /// <summary>Replays a sequence and says how it ends.</summary>
    public (bool Cleared, int Stars, int CansLeft, bool Failed) Replay(IReadOnlyList<SolutionThrow> throws)
    {
        using var run = StageRun.Start(stage, dataDir);
        foreach (var t in throws) run.Play(t);
        run.Settle(limit: 200);
        run.Run(10);
        return (run.Cleared, run.Stars, run.CansLeft, run.Failed);
    }

    Node Root()
    {
        using var run = StageRun.Start(stage, dataDir);
        games++;
        run.WaitForBall();
        return new Node([], run.CansLeft, run.Frame, run.Cans());
    }

    (Node? Child, Solution? Solution) Try(Node node, Plan plan)
    {
        games++;
        using var run = StageRun.Start(stage, dataDir);
        foreach (var t in node.Throws) run.Play(t);
        if (!run.WaitForBall()) return (null, null);
        run.Run(plan.Wait);
        if (run.FrontBall is null && !run.WaitForBall()) return (null, null);
        run.ThrowAt(plan.Point, plan.Frames);
        var throws = run.Throws.ToList();
        run.Settle();
        if (run.Failed) return (null, null);
        // The clearing check runs in the frame after the last can has gone.
        for (int i = 0; i < 3 && run.CansLeft == 0 && !run.Over; i++) run.Step();
        if (run.Cleared)
        {
            int clearFrame = run.Frame;
            run.Run(5);
            return (null, new Solution(throws, run.Stars, clearFrame));
        }
        if (run.Over || run.CansLeft >= node.CansLeft && node.Throws.Count > 0 && run.CansLeft > 0 && plan.Wait > 30) return (null, null);
        return (new Node(throws, run.CansLeft, run.Frame, run.Cans()), null);
    }

    /// <summary>Where the cans stand, coarsely: two sequences that leave the same picture are one.</summary>
    static string Signature(Node n) => string.Join(";", n.Cans
        .Select(c => ((int)MathF.Round(c.Position.X * 4), (int)MathF.Round(c.Position.Y * 4), (int)MathF.Round(c.Position.Z * 4)))
        .Order());

    List<Plan> Plans(Node node, Random rng)
    {
        bool moving = file.Obstacles.Count > 0;
        int[] waits = moving ? [0, 6, 12, 20, 30, 42, 56] : [0];
        var cans = node.Cans
            .OrderByDescending(c => c.Bomb)
            .ThenByDescending(c => c.Position.Y)
            .ThenBy(c => c.Position.Z)
            .ToList();
        // The most exposed cans first, then a few others picked at random.
        var picked = cans.Take(5).Concat(cans.Skip(5).OrderBy(_ => rng.Next()).Take(3)).ToList();
        var plans = new List<Plan>();
        foreach (var (p, d, h, bomb) in picked)
        {
            float r = d / 2f;
            var front = p + new Vector3(0, 0, -r);
            plans.Add(new Plan(front + new Vector3(0, 0.3f * h, 0), 5, 0));
            plans.Add(new Plan(front + new Vector3(-0.5f * r, 0.3f * h, 0), 5, 0));
            plans.Add(new Plan(front + new Vector3(0.5f * r, 0.3f * h, 0), 5, 0));
            plans.Add(new Plan(front + new Vector3(0, -0.2f * h, 0), 5, 0));
            plans.Add(new Plan(p + new Vector3(0, 0.5f * h + 0.25f, 0), 14, 0));
            plans.Add(new Plan(p + new Vector3(0, 0.5f * h + 0.2f, -r), 20, 0));
        }
        // Flicks into the gaps and a sweep along the table's front, for stacks hidden behind others.
        for (int i = 0; i < 4; i++)
            plans.Add(new Plan(new Vector3(-3f + 6f * (float)rng.NextDouble(), StageLayout.TableTop + 0.3f + 1.5f * (float)rng.NextDouble(), 6f + 4f * (float)rng.NextDouble()), 5, 0));

        var chosen = plans.OrderBy(_ => rng.Next()).Take(Candidates).ToList();
        if (moving) chosen = chosen.Select(c => c with { Wait = waits[rng.Next(waits.Length)] }).ToList();
        return chosen;
    }
}
