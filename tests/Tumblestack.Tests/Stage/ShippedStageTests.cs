using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Nodes;
using Tumblestack.Game.Content.Stage;
using Tumblestack.Tests.Window;

namespace Tumblestack.Tests.Stage;

/// <summary>
/// The shipped stages, proven by the game itself: every stored solution is played as the executable plays it and must
/// end in its result, the same every time it is played, and the stage validator passes them all.
/// </summary>
[LongRunning]
public class ShippedStageTests
{
    static readonly string Solutions = Path.Combine(StageCatalog.Folder, "solutions");
    /// <summary>
    /// Environment settings handed to each child process. The parallel runs share this one
    /// dictionary, so it must stay unchanged once built.
    /// </summary>
    static readonly Dictionary<string, string?> Quiet = new() { ["DISPLAY"] = null };

    /// <summary>
    /// Each solution is played twice in this process, as games side by side (the two runs of one solution among
    /// different neighbours), and the solutions of stages that between them bring in every idea once more by the
    /// executable in processes of their own: a proof holds only if every run of it is the same run, wherever it runs.
    /// </summary>
    [Fact]
    public void Every_stored_solution_clears_its_stage_and_the_three_star_one_earns_three_stars()
    {
        var files = StageCatalog.Files(StageCatalog.Folder);
        var stages = files.Select(f => StageFileReader.Read(f.Path, f.Number)).ToList();
        var runs = files.SelectMany(s => new[] { (s.Number, Stars: 1, File: $"stage{s.Number:000}.clear.json"), (s.Number, Stars: 3, File: $"stage{s.Number:000}.stars3.json") }).ToList();
        var failures = new ConcurrentBag<string>();
        using var dir = new TempDir();
        string[] Args(int i, string data) => ["--headless", "--scene", runs[i].Number.ToString(CultureInfo.InvariantCulture), "--script", Path.Combine(Solutions, runs[i].File),
            "--data-dir", Path.Combine(dir.Path, data), "--clock", "2026-06-01T12:00:00"];

        var states = new string?[2, runs.Count];
        // The second round in the opposite order, so each solution's two games run beside other games.
        var order = Enumerable.Range(0, runs.Count).Select(i => (Round: 0, Run: i)).Concat(Enumerable.Range(0, runs.Count).Reverse().Select(i => (Round: 1, Run: i))).ToList();
        BatchThreads.For(order.Count, k =>
        {
            var p = order[k];
            if (!File.Exists(Path.Combine(Solutions, runs[p.Run].File))) return;
            string name = $"{Path.GetFileNameWithoutExtension(runs[p.Run].File)}.{p.Round}", stateFile = Path.Combine(dir.Path, name + ".state.json");
            int code = Program.Run([.. Args(p.Run, name), "--state", stateFile]);
            states[p.Round, p.Run] = code == 0 ? File.ReadAllText(stateFile) : $"exit code {code}: {LastError(Path.Combine(dir.Path, name))}";
        });
        var sample = Sample(stages).ToHashSet();
        var again = Enumerable.Range(0, runs.Count).Where(i => sample.Contains(runs[i].Number) && states[0, i] is not null).ToList();
        var elsewhere = new GameProcess.Result[runs.Count];
        Parallel.ForEach(again, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
            elsewhere[i] = GameProcess.Run([.. Args(i, Path.GetFileNameWithoutExtension(runs[i].File) + ".process"), "--state", "-"], Quiet, TimeSpan.FromMinutes(2), batch: true));

        for (int i = 0; i < runs.Count; i++)
        {
            var (number, stars, file) = runs[i];
            if (states[0, i] is not { } state) { failures.Add($"{file}: missing"); continue; }
            if (!state.StartsWith('{')) { failures.Add($"{file}: {state}"); continue; }
            var problem = Judge(JsonNode.Parse(state)!, number, stars, Tumblestack.Hosting.Scripts.Script.Load(Path.Combine(Solutions, file)));
            if (problem is not null) failures.Add($"{file}: {problem}");
            else if (states[1, i] != state) failures.Add($"{file}: a second run of the same script in the same process ended differently");
            else if (elsewhere[i] is { } process && (process.ExitCode != 0 || Normal(process.Stdout) != Normal(state)))
                failures.Add($"{file}: the executable in a process of its own ended differently (exit code {process.ExitCode}) {process.Stderr}");
        }
        Assert.True(failures.IsEmpty, string.Join("\n", failures.Order(StringComparer.Ordinal)));
        Assert.Equal(100, stages.Count);
        Assert.True(again.Count >= 20, $"only {again.Count} solutions played in processes of their own");
    }

    /// <summary>
    /// The first stage, the last, and the first to bring in each idea (wind from either side, bomb cans, skull cans,
    /// each way an obstacle moves): between them, every kind of play the stages hold.
    /// </summary>
    static IEnumerable<int> Sample(List<StageFile> stages)
    {
        var seen = new HashSet<string>();
        yield return stages[0].Number;
        foreach (var s in stages)
        {
            var ideas = s.Obstacles.Select(Movement).Concat(s.Cans.Select(c => c.Kind.ToString()));
            if (s.WindLeft) ideas = ideas.Append("wind left");
            if (s.WindRight) ideas = ideas.Append("wind right");
            bool fresh = false;
            foreach (var idea in ideas) fresh |= seen.Add(idea);
            if (fresh) yield return s.Number;
        }
        yield return stages[^1].Number;
    }

    static string Normal(string json) => JsonNode.Parse(json)!.ToJsonString();

    /// <summary>The last error line of a game's log, which holds what it threw.</summary>
    static string LastError(string dataDir)
    {
        var log = Path.Combine(dataDir, "logs", "latest.log");
        return File.Exists(log) ? File.ReadLines(log).LastOrDefault(l => l.Contains("error", StringComparison.OrdinalIgnoreCase)) ?? "" : "no log";
    }

    static string? Judge(JsonNode state, int stage, int stars, Tumblestack.Hosting.Scripts.Script script)
    {
        var gm = state["gameManager"]!;
        var active = state["active"]!.AsArray().Select(n => (string)n!).ToHashSet();
        int stored = (int)state["record"]!["m_ClearStageInfo"]![stage - 1]!;
        int throws = script.Steps.Count(s => s is Tumblestack.Hosting.Scripts.SwipeStep);
        if (!(bool)gm["isShowResultPop"]!) return $"not cleared: {state["tags"]!["can"]} can(s) left";
        if (active.Contains("failPanel")) return "a skull fell: the stage is lost";
        if (active.Contains("countinuePanel")) return "ran out of balls";
        if (throws > (int)gm["stageBallCount"]!) return $"{throws} throws for {(int)gm["stageBallCount"]!} balls";
        if (stored < stars) return $"{stored} star(s), {stars} wanted";
        if ((int)state["record"]!["m_Gold"]! != 20 * stored) return $"paid {(int)state["record"]!["m_Gold"]!} gold for {stored} star(s)";
        return null;
    }

    /// <summary>A hundred stages, a gentle first one, and each idea arriving where the curve puts it, then staying in use.</summary>
    [Fact]
    public void The_hundred_stages_bring_in_their_ideas_one_at_a_time()
    {
        var files = StageCatalog.Files(StageCatalog.Folder);
        var stages = files.Select(f => StageFileReader.Read(f.Path, f.Number)).ToList();
        Assert.Equal(Enumerable.Range(1, 100), stages.Select(s => s.Number));
        // Obstacles say what they are; the older component names are for files made before kinds.
        Assert.DoesNotContain(files, f => File.ReadAllText(f.Path).Contains("\"component\"", StringComparison.Ordinal));
        Assert.True(stages[0].Obstacles.Count == 0 && !stages[0].WindLeft && !stages[0].WindRight && stages[0].Cans.All(c => c.Kind == CanKind.Can), "stage 1 is the gentle one");

        int First(Func<StageFile, bool> uses) => stages.First(uses).Number;
        bool Moves(StageFile s, params ObstacleKind[] kinds) => s.Obstacles.Any(o => kinds.Contains(o.Kind) && o.Kind.Moves);
        Assert.InRange(First(s => s.WindLeft || s.WindRight), 7, 10);
        Assert.InRange(First(s => s.Cans.Any(c => c.Kind == CanKind.Bomb)), 11, 14);
        Assert.InRange(First(s => s.Cans.Any(c => c.Kind == CanKind.Skull)), 15, 18);
        Assert.InRange(First(s => Moves(s, ObstacleKinds.Door, ObstacleKinds.Bouncer)), 20, 23);
        Assert.InRange(First(s => Moves(s, ObstacleKinds.Oscillator)), 29, 33);
        Assert.Contains(stages, s => s.WindLeft);
        Assert.Contains(stages, s => s.WindRight);

        // Every movement an obstacle can make turns up somewhere.
        var used = stages.SelectMany(s => s.Obstacles).Select(Movement).ToHashSet();
        foreach (var needed in new[] { "bouncer", "door left", "door right", "door left fast", "door right fast",
                     "oscillator x", "oscillator x tuned", "oscillator y", "oscillator z", "spinner z", "spinner y", "spinner y tuned", "wall" })
            Assert.Contains(needed, used);
    }

    /// <summary>Which of the obstacles' movements this one makes, in a word or three.</summary>
    static string Movement(StageObstacle o)
    {
        var s = o.Settings;
        return o.Kind.Name switch
        {
            "door" => "door " + s.Choice("side") + (s.Flag("fast") ? " fast" : ""),
            "oscillator" => "oscillator " + s.Choice("axis") + (s.Choice("axis") == "x" && (s.Has("delta") || s.Has("speed")) ? " tuned" : ""),
            "spinner" => "spinner " + s.Choice("axis") + (s.Has("turnSpeed") || s.Has("direction") ? " tuned" : ""),
            var name => name,
        };
    }

    [Fact]
    public void The_shipped_stages_pass_the_validator()
    {
        var result = GameProcess.Run(["validate-stages"], Quiet, TimeSpan.FromMinutes(3), batch: true);
        Assert.True(result.ExitCode == 0, result.Stdout + result.Stderr);
        Assert.Contains("all 100 stage files", result.Stdout);
    }

    /// <summary>
    /// A valid stage of six cans, used as the sound neighbour of the broken ones and as the
    /// solvable stage.
    /// </summary>
    const string Pyramid = """{ "format": 1, "stageBallCount": 5, "ballForce": 3, "mission": "m", "stacks": [ { "x": 0, "z": 7.5, "rows": ["ccc", "cc", "c"] } ] }""";

    /// <summary>A broken stage is refused with its file and the field that is at fault.</summary>
    [Theory]
    [InlineData("""{ "format": 1, "stageBallCount": 5, "ballForce": 3, "mission": "m", "stacks": [ { "x": 0, "z": 7, "rows": ["cc"] } ], "cans": [ { "position": [0, -0.5, 9], "rotation": [30, 0, 0] } ] }""",
        "stage002.json: cans[0] jumps")]
    [InlineData("""{ "format": 1, "stageBallCount": 5, "ballForce": 3, "mission": "m", "cans": [ { "position": [0, -0.8, 8] } ], "obstacles": [ { "kind": "oscillator", "position": [0, 1, 4], "size": [1, 1, 0.4], "settings": { "axis": "x", "delta": 25, "speed": 2 } } ] }""",
        "stage002.json: obstacles[0] (oscillator) leaves the room")]
    [InlineData("""{ "format": 1, "stageBallCount": 5, "ballForce": 3, "mission": "m", "cans": [ { "kind": "lid", "position": [0, -0.8, 8] } ] }""",
        "stage002.json: cans[0].kind \"lid\"")]
    [InlineData(null, "stage 2 is missing")]
    public void The_validator_names_the_file_and_the_field_of_each_problem(string? second, string expected)
    {
        using var folder = new TempDir();
        File.WriteAllText(folder.File("stage001.json"), Pyramid);
        // With no second text the valid stage is saved as number 3, which leaves a gap at 2 for
        // the validator to find.
        File.WriteAllText(folder.File(second is null ? "stage003.json" : "stage002.json"), second ?? Pyramid);
        var result = GameProcess.Run(["validate-stages", "--folder", folder.Path], Quiet, TimeSpan.FromMinutes(1));
        Assert.Equal(3, result.ExitCode);
        Assert.Contains(expected, result.Stdout);
        // The first stage is sound, so its name in the output would mean that a problem was blamed
        // on the wrong file.
        Assert.DoesNotContain("stage001.json", result.Stdout);
    }

    /// <summary>
    /// The solver writes a clear and a three-star script for a stage it can solve, the same ones every time, and says
    /// plainly that it found nothing for a stage walled off from the player.
    /// </summary>
    [Fact]
    public void The_solver_writes_repeatable_solutions_and_says_when_it_finds_none()
    {
        using var folder = new TempDir();
        File.WriteAllText(folder.File("stage001.json"), Pyramid);
        File.WriteAllText(folder.File("stage002.json"), """
            { "format": 1, "stageBallCount": 3, "ballForce": 3, "mission": "m", "cans": [ { "position": [0, -0.8, 8] } ],
              "obstacles": [ { "kind": "wall", "position": [0, 4, 4], "size": [20, 17, 0.5] } ] }
            """);
        var texts = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            var output = Path.Combine(folder.Path, "out" + i);
            var result = GameProcess.Run(["solve", "--stages", "1-2", "--folder", folder.Path, "--out", output, "--budget", "80"], Quiet, TimeSpan.FromMinutes(2), batch: true);
            Assert.True(result.ExitCode == 3, result.Stdout + result.Stderr);
            Assert.Contains("stage 2: NO SOLUTION for clear", result.Stdout);
            Assert.Contains("NO full solution for stage(s) 2", result.Stdout);
            Assert.False(File.Exists(Path.Combine(output, "stage002.clear.json")));
            texts.Add(File.ReadAllText(Path.Combine(output, "stage001.clear.json")) + File.ReadAllText(Path.Combine(output, "stage001.stars3.json")));
            Assert.Contains("\"swipe\"", texts[^1]);
        }
        Assert.Equal(texts[0], texts[1]);
    }
}
