using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Tumblestack.Game.Content.Stage;

namespace Tumblestack.Tools;

/// <summary>
/// Searches throws for one stage through the real game: a beam of the most promising throw sequences so far,
/// each extended by throws at the cans still standing (flicks and lobs at several points of each can, now or
/// after a short wait for the obstacles), every extension played from the stage's first frame. It keeps the
/// first sequence that clears the stage within its balls and the first that earns three stars.
/// Deterministic: the candidates come from a generator seeded by the stage number and the search step, the
/// extensions of a step are played side by side on the workers and weighed in the order they were made.
/// </summary>
internal sealed class StageSolver
{
    /// <summary>Sequences kept after every throw.</summary>
    public int BeamWidth { get; init; } = 4;
    /// <summary>Extensions tried for every kept sequence.</summary>
    public int Candidates { get; init; } = 30;
    /// <summary>Games played at most.</summary>
    public int Budget { get; init; } = 2400;
    public int Seed { get; init; }
    /// <summary>
    /// Only the throws any player makes: a flick at the middle of a can's front, now or after a wait. The search then
    /// stops at its first clear, whatever its stars: a stage such a search clears is within a first clear's reach.
    /// </summary>
    public bool Plain { get; init; }

    /// <summary>Frames a clear must hold after it is shown (a skull falling later loses the stage after all); the script runs this long.</summary>
    public const int AfterClear = 90;

    public sealed record Solution(IReadOnlyList<SolutionThrow> Throws, int Stars, int ClearFrame);

    public sealed record Result(Solution? Clear, Solution? ThreeStars, int Games, int BestCansLeft, IReadOnlyList<Vector3> BestLeft);

    sealed record Node(IReadOnlyList<SolutionThrow> Throws, int CansLeft, int Frame, IReadOnlyList<TargetCan> Cans);

    sealed record Plan(Vector3 Point, int Frames, int Wait);

    readonly int stage;
    readonly string dataDir;
    readonly Action<string> progress;
    readonly string? folder;
    readonly GameWorkers workers;
    readonly int rank;
    readonly StageFile file;
    readonly ConcurrentBag<string> freeFolders = new();
    int folders;
    int games;

    /// <param name="dataDir">A folder of this search's own, for the data folders of its games.</param>
    /// <param name="workers">Who plays the games; <paramref name="rank"/> orders this search's games among others' there.</param>
    /// <param name="folder">Where the stage file is; null for the shipped stages.</param>
    public StageSolver(int stage, string dataDir, Action<string> progress, GameWorkers workers, int rank = 0, string? folder = null)
    {
        this.stage = stage;
        this.dataDir = dataDir;
        this.progress = progress;
        this.workers = workers;
        this.rank = rank;
        this.folder = folder;
        var path = StageCatalog.Files(folder ?? StageCatalog.Folder).FirstOrDefault(f => f.Number == stage).Path
            ?? throw new ArgumentException($"there is no stage {stage} in {folder ?? StageCatalog.Folder}");
        file = StageFileReader.Read(path, stage);
    }

    public Result Solve()
    {
        var start = Root();
        var beam = new List<Node> { start };
        Solution? clear = null, three = null;
        var bestNode = start;
        for (int depth = 1; depth <= file.StageBallCount && beam.Count > 0 && games < Budget; depth++)
        {
            var next = new List<Node>();
            // HashCode is seeded per process; the search must not be.
            var rng = new Random(unchecked(Seed * 1_000_003 + stage * 1009 + depth));
            // Every extension of every kept sequence, in the order they are weighed; as many as the budget allows.
            var tries = beam.SelectMany(node => Plans(node, rng).Select(plan => (Node: node, Plan: plan))).ToList();
            var outcomes = Play(tries, Math.Min(tries.Count, Budget - games));
            int tried = 0;
            foreach (var (child, solution) in outcomes)
            {
                games++;
                tried++;
                if (solution is not null)
                {
                    clear ??= solution;
                    if (Plain)
                    {
                        progress($"stage {stage}: plain throws clear it with {solution.Throws.Count} throw(s), {solution.Stars} star(s) ({games} games)");
                        return new Result(clear, solution.Stars >= 3 ? solution : null, games, 0, []);
                    }
                    if (solution.Stars >= 3)
                    {
                        three = solution;
                        progress($"stage {stage}: three stars with {solution.Throws.Count} throw(s) ({games} games)");
                        return new Result(clear, three, games, 0, []);
                    }
                }
                if (child is not null) next.Add(child);
            }
            if (clear is not null && depth >= file.StageBallCount - 1) break;
            beam = next
                .OrderBy(n => n.CansLeft).ThenBy(n => n.Frame)
                .DistinctBy(n => (n.CansLeft, Signature(n)))
                .Take(BeamWidth)
                .ToList();
            if (beam.Count > 0 && beam[0].CansLeft < bestNode.CansLeft) bestNode = beam[0];
            progress($"stage {stage}: {depth} throw(s): {tried} tried, best leaves {(beam.Count > 0 ? beam[0].CansLeft : bestNode.CansLeft)} of {start.CansLeft} can(s)" +
                (clear is not null ? $"; cleared with {clear.Stars} star(s)" : "") + $" ({games} games)");
        }
        return new Result(clear, three, games, clear is not null ? 0 : bestNode.CansLeft, bestNode.Cans.Select(c => c.Position).ToList());
    }

    /// <summary>Replays each sequence, side by side, and says how each ends.</summary>
    public (bool Cleared, int Stars, int CansLeft, bool Failed)[] Replay(IReadOnlyList<IReadOnlyList<SolutionThrow>> sequences)
    {
        var endings = new (bool Cleared, int Stars, int CansLeft, bool Failed)[sequences.Count];
        workers.ForEach(sequences.Count, rank, i => endings[i] = InGame(run =>
        {
            foreach (var t in sequences[i]) run.Play(t);
            run.Settle(limit: 200);
            for (int f = 0; f < 200 && !run.Over; f++) run.Step();
            run.Run(AfterClear);
            return (run.Cleared, run.Stars, run.CansLeft, run.Failed);
        }));
        return endings;
    }

    Node Root()
    {
        games++;
        return workers.Run(rank, () => InGame(run =>
        {
            run.WaitForBall();
            return new Node([], run.CansLeft, run.Frame, run.Cans());
        }));
    }

    /// <summary>
    /// Plays the first <paramref name="count"/> tries side by side. Those after one that ends the search (a solution it
    /// stops at) are not played: their outcomes are never weighed, as the search stops there whichever thread is quicker.
    /// </summary>
    List<(Node? Child, Solution? Solution)> Play(List<(Node Node, Plan Plan)> tries, int count)
    {
        var outcomes = new (Node? Child, Solution? Solution)[count];
        int end = int.MaxValue;
        workers.ForEach(count, rank, i =>
        {
            if (i > Volatile.Read(ref end)) return;
            outcomes[i] = Try(tries[i].Node, tries[i].Plan);
            if (outcomes[i].Solution is { } s && (Plain || s.Stars >= 3))
                for (int seen = Volatile.Read(ref end); i < seen; seen = Volatile.Read(ref end))
                    if (Interlocked.CompareExchange(ref end, i, seen) == seen) break;
        });
        return outcomes.Take(Math.Min(count, end == int.MaxValue ? count : end + 1)).ToList();
    }

    /// <summary>One game of the stage on a fresh record, in a data folder no other game uses meanwhile.</summary>
    T InGame<T>(Func<StageRun, T> play)
    {
        if (!freeFolders.TryTake(out var data)) data = Path.Combine(dataDir, "game" + Interlocked.Increment(ref folders).ToString(CultureInfo.InvariantCulture));
        try
        {
            using var run = StageRun.Start(stage, data, folder);
            return play(run);
        }
        finally { freeFolders.Add(data); }
    }

    (Node? Child, Solution? Solution) Try(Node node, Plan plan) => InGame(run => Try(run, node, plan));

    static (Node? Child, Solution? Solution) Try(StageRun run, Node node, Plan plan)
    {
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
            // The result counts only if no skull falls after it either (that shows the lost panel over it).
            int clearFrame = run.Frame;
            run.Run(AfterClear);
            return run.Failed ? (null, null) : (null, new Solution(throws, run.Stars, clearFrame));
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
        int[] waits = [0, 6, 12, 20, 30, 42, 56, 75];
        var cans = node.Cans
            .OrderByDescending(c => c.Bomb)
            .ThenByDescending(c => c.Position.Y)
            .ThenBy(c => c.Position.Z)
            .ToList();
        // The most exposed cans first, then a few others picked at random.
        var picked = cans.Take(5).Concat(cans.Skip(5).OrderBy(_ => rng.Next()).Take(3)).ToList();
        var points = new List<(Vector3 Point, int Frames)>();
        if (Plain)
            foreach (var c in cans.Take(12))
                points.Add((c.Position + new Vector3(0, c.Lying ? 0.1f : 0.3f * c.Height, -c.Diameter / 2f), 5));
        foreach (var c in Plain ? [] : picked)
        {
            float r = c.Diameter / 2f, h = c.Height;
            var p = c.Position;
            var front = p + new Vector3(0, 0, -r);
            if (c.Lying)
            {
                // A can on its side: push it at its middle, off centre so that it rolls towards the nearer edge.
                float side = p.X >= 0 ? -1f : 1f;
                points.Add((front + new Vector3(0, 0.1f, 0), 5));
                points.Add((front + new Vector3(side * 0.6f * r, 0.1f, 0), 5));
                points.Add((front + new Vector3(-side * 0.3f * r, 0.25f, 0), 5));
                points.Add((p + new Vector3(0, r + 0.2f, 0), 14));
                points.Add((p + new Vector3(side * 0.3f, r + 0.1f, -r), 20));
                continue;
            }
            points.Add((front + new Vector3(0, 0.3f * h, 0), 5));
            points.Add((front + new Vector3(-0.5f * r, 0.3f * h, 0), 5));
            points.Add((front + new Vector3(0.5f * r, 0.3f * h, 0), 5));
            points.Add((front + new Vector3(0, -0.2f * h, 0), 5));
            points.Add((p + new Vector3(0, 0.5f * h + 0.25f, 0), 14));
            points.Add((p + new Vector3(0, 0.5f * h + 0.2f, -r), 20));
        }
        // Flicks into the gaps, for stacks hidden behind others.
        for (int i = 0; i < (Plain ? 0 : 4); i++)
            points.Add((new Vector3(-3f + 6f * (float)rng.NextDouble(), StageLayout.TableTop + 0.3f + 1.5f * (float)rng.NextDouble(), 6f + 4f * (float)rng.NextDouble()), 5));

        // With obstacles in the way the moment matters as much as the aim: every point is tried at two moments.
        var plans = moving
            ? points.SelectMany(p => new[] { new Plan(p.Point, p.Frames, waits[rng.Next(waits.Length)]), new Plan(p.Point, p.Frames, waits[rng.Next(waits.Length)]) })
            : points.Select(p => new Plan(p.Point, p.Frames, 0));
        return plans.OrderBy(_ => rng.Next()).Take(moving ? Candidates * 3 / 2 : Candidates).ToList();
    }
}
