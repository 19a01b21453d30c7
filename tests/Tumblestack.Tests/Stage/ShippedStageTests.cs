using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Nodes;
using Tumblestack.Game.Content.Stage;
using Tumblestack.Tests.Window;

namespace Tumblestack.Tests.Stage;

/// <summary>
/// The shipped stages, proven by the game itself: every stored solution is played by the real executable
/// (one game per process, many processes at once) and must end in its result, the same in a second process,
/// and the stage validator passes them all.
/// </summary>
[LongRunning]
public class ShippedStageTests
{
    static readonly string Solutions = Path.Combine(StageCatalog.Folder, "solutions");
    static readonly Dictionary<string, string?> Quiet = new() { ["DISPLAY"] = null };

    [Fact]
    public void Every_stored_solution_clears_its_stage_and_the_three_star_one_earns_three_stars()
    {
        var stages = StageCatalog.Files(StageCatalog.Folder);
        var runs = stages.SelectMany(s => new[] { (s.Number, Stars: 1, File: $"stage{s.Number:000}.clear.json"), (s.Number, Stars: 3, File: $"stage{s.Number:000}.stars3.json") }).ToList();
        var failures = new ConcurrentBag<string>();
        using var dir = new TempDir();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, run =>
        {
            var script = Path.Combine(Solutions, run.File);
            if (!File.Exists(script)) { failures.Add($"{run.File}: missing"); return; }
            GameProcess.Result Play(string name) => GameProcess.Run(["--headless", "--scene", run.Number.ToString(CultureInfo.InvariantCulture), "--script", script,
                "--data-dir", Path.Combine(dir.Path, name), "--clock", "2026-06-01T12:00:00", "--state", "-"], Quiet, TimeSpan.FromMinutes(2), batch: true);
            var result = Play(Path.GetFileNameWithoutExtension(run.File));
            var problem = Judge(result, run.Number, run.Stars, Tumblestack.Hosting.Scripts.Script.Load(script));
            if (problem is not null) failures.Add($"{run.File}: {problem}");
            // A proof holds only if every run of it is the same run: a second process must end in the same state.
            else if (Play(Path.GetFileNameWithoutExtension(run.File) + ".again").Stdout != result.Stdout)
                failures.Add($"{run.File}: a second run of the same script ended differently");
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures.Order(StringComparer.Ordinal)));
        Assert.Equal(100, stages.Count);
    }

    static string? Judge(GameProcess.Result result, int stage, int stars, Tumblestack.Hosting.Scripts.Script script)
    {
        if (result.ExitCode != 0) return $"exit code {result.ExitCode}: {result.Stderr}";
        var state = JsonNode.Parse(result.Stdout)!;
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
        File.WriteAllText(folder.File(second is null ? "stage003.json" : "stage002.json"), second ?? Pyramid);
        var result = GameProcess.Run(["validate-stages", "--folder", folder.Path], Quiet, TimeSpan.FromMinutes(1));
        Assert.Equal(3, result.ExitCode);
        Assert.Contains(expected, result.Stdout);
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
