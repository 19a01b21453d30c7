/*
 * Covers what happens to a replay as a file: which attempt the store keeps as best, what the
 * parser refuses, and what a well-formed replay is refused for when this build cannot play it.
 * Made builds small replays that this build accepts, and tests spoil one field at a time with
 * "with". The parser judges form alone, throwing ReplayFormatException, while Refusal compares the
 * build and the stage file and answers with a text, or null when the replay can be played. Both
 * kinds end the command line with GameRun.Refused.
 */
using System.Diagnostics;
using Tumblestack.Game.Content.Stage;
using Tumblestack.Game.Stage;
using Tumblestack.Hosting;
using Tumblestack.Hosting.Replays;
using Tumblestack.Hosting.Scripts;

namespace Tumblestack.Tests.Replays;

/// <summary>Replay files: the best-of rule, the reader's refusals, and replays this build cannot play.</summary>
public class ReplayFileTests
{
    /// <summary>
    /// The mark becomes the X of the only step, so two replays with equal outcomes still differ as
    /// JSON and a test can tell which one was kept. Build and stage hash default to the current
    /// ones, so nothing but the outcome decides between them.
    /// </summary>
    static Replay Made(StageEnd end, int stars, int balls, int frames, int mark, string? build = null)
        => new(build ?? BuildId.Current, 1, StageHash.OfShipped(1)!, ReplayStart.NewPlayer,
            new Script([new PointerStep(0, "move", new Vector2(mark, 100))]), new StageOutcome(end, stars, balls, frames));

    /// <summary>Attempts kept one after another ("C" a clear with stars/balls/frames, "L" a loss, "X" a stage left): which one is the best.</summary>
    [Theory]
    [InlineData("C 2 3 300, C 3 3 400", 1)] // more stars
    [InlineData("C 3 3 300, C 3 2 400", 1)] // then fewer balls
    [InlineData("C 3 2 300, C 3 2 250", 1)] // then fewer frames
    [InlineData("C 3 2 250, C 3 2 250", 0)] // a tie keeps the first
    [InlineData("C 3 2 250, C 2 1 100", 0)] // stars before balls
    [InlineData("C 2 4 500, C 3 5 900, C 3 5 800, C 1 1 50", 2)]
    [InlineData("C 1 5 900, L 0 3 100, X 0 0 10", 0)] // a loss or a stage left is never the best
    [InlineData("L 0 3 100, X 0 1 40", -1)]
    public void The_best_is_the_clear_with_most_stars_then_fewest_balls_then_fewest_frames(string attempts, int best)
    {
        using var dir = new TempDir();
        var store = new ReplayStore(dir.Path);
        // Each attempt's index is its mark. In "C 3 2 250, C 3 2 250" the outcomes are the same,
        // and only mark 0 or 1 shows that the first stayed.
        var made = attempts.Split(", ").Select((a, i) =>
        {
            var p = a.Split(' ');
            var end = p[0] switch { "C" => StageEnd.Cleared, "L" => StageEnd.Lost, _ => StageEnd.Left };
            return Made(end, int.Parse(p[1]), int.Parse(p[2]), int.Parse(p[3]), i);
        }).ToList();
        // The order matters, as each attempt is weighed against the best so far. In "C 2 4 500, C
        // 3 5 900, C 3 5 800, C 1 1 50" the second wins on stars, the third on frames, and the
        // fourth loses on stars in spite of its single ball.
        foreach (var r in made) store.Keep(r);
        // The last file follows the latest attempt however it ended, a loss or a stage left
        // included.
        Assert.Equal(made[^1].ToJson(), File.ReadAllText(store.LastFile(1)));
        if (best < 0) Assert.False(File.Exists(store.BestFile(1)));
        else Assert.Equal(made[best].ToJson(), File.ReadAllText(store.BestFile(1)));
        // One file without a clear, two with one: the count also catches a temporary file left
        // behind by a save.
        Assert.Equal(best < 0 ? 1 : 2, Directory.GetFileSystemEntries(store.Folder).Length);
    }

    /// <summary>A best that cannot be re-played any more (another build, another stage file, a file that does not read) gives way to any clear.</summary>
    [Theory]
    [InlineData("another build")]
    [InlineData("another stage file")]
    [InlineData("not a replay")]
    [InlineData("a FIFO")]
    public void A_best_this_build_cannot_play_gives_way_to_a_worse_clear(string kept)
    {
        using var dir = new TempDir();
        var store = new ReplayStore(dir.Path);
        // The best file is planted before the store has kept anything, so its folder has to be
        // made here.
        Directory.CreateDirectory(store.Folder);
        // Better on all three counts (3 stars to 1, 1 ball to 5, 100 frames to 900), so it can
        // lose only because it cannot be played.
        var better = Made(StageEnd.Cleared, 3, 1, 100, 1);
        switch (kept)
        {
            case "another build": File.WriteAllText(store.BestFile(1), (better with { Build = "0000" }).ToJson()); break;
            case "another stage file": File.WriteAllText(store.BestFile(1), (better with { StageHash = "sha256:" + new string('0', 64) }).ToJson()); break;
            // Cut off in the middle of a key, as a half-written file would be.
            case "not a replay": File.WriteAllText(store.BestFile(1), "{\"format\": 1, \"bu"); break;
            default:
                if (OperatingSystem.IsWindows()) return;
                // Opening a pipe that nobody writes to blocks a plain read, so a store that simply
                // opened the file would hang here. The wait makes sure the pipe exists before Keep
                // looks for it.
                Process.Start("mkfifo", store.BestFile(1))!.WaitForExit();
                break;
        }
        var worse = Made(StageEnd.Cleared, 1, 5, 900, 2);
        var warnings = new List<string>();
        Assert.True(store.Keep(worse, warnings.Add));
        // For the pipe this also shows that a regular file took its place, since the text can be
        // read back.
        Assert.Equal(worse.ToJson(), File.ReadAllText(store.BestFile(1)));
        // A file that does not read is worth one warning; a sound replay of another build or stage
        // file is replaced without a word.
        Assert.Equal(kept is "not a replay" or "a FIFO" ? 1 : 0, warnings.Count);
    }

    /// <summary>
    /// Most cases are sound up to the one fault they name, so the reason must be about that fault.
    /// An attempt of 5 frames has frames 0 to 4, which is why a step at frame 9 comes after the
    /// last one.
    /// </summary>
    [Theory]
    [InlineData("not json", "is not valid JSON")]
    [InlineData("[]", "must be a JSON object")]
    [InlineData("""{"format": 2}""", "is of format 2; this build reads format 1")]
    [InlineData("""{"format": 1, "build": 7}""", "needs \"build\": a text")]
    [InlineData("""{"format": 1, "build": "a\u001b[31m"}""", "not a build id")]
    [InlineData("""{"format": 1, "build": "b", "stage": 0}""", "\"stage\": a whole number of 1 to 999")]
    [InlineData("""{"format": 1, "build": "b", "stage": 1, "stageHash": "md5:00"}""", "\"stageHash\" that is not")]
    [InlineData("""{"format": 1, "build": "b", "stage": 1, "stageHash": "H", "extra": 1}""", "unknown key \"extra\"")]
    [InlineData("""{"format": 1, "format": 1}""", "gives \"format\" twice")]
    [InlineData("""{"format": 1, "build": "b", "stage": 1, "stageHash": "H", "start": {"gold": -1}, "steps": [], "outcome": {"cleared": false, "stars": 0, "balls": 0, "frames": 5}}""", "\"start\" needs \"gold\"")]
    [InlineData("""{"format": 1, "build": "b", "stage": 1, "stageHash": "H", "start": {"noad": 2}, "steps": [], "outcome": {"cleared": false, "stars": 0, "balls": 0, "frames": 5}}""", "\"start\" needs \"noad\": a whole number of 0 to 1")]
    [InlineData("""{"format": 1, "build": "b", "stage": 1, "stageHash": "H", "steps": []}""", "needs an \"outcome\" object")]
    [InlineData("""{"format": 1, "build": "b", "stage": 1, "stageHash": "H", "steps": {}, "outcome": {"cleared": false, "stars": 0, "balls": 0, "frames": 5}}""", "needs \"steps\"")]
    [InlineData("""{"format": 1, "build": "b", "stage": 1, "stageHash": "H", "steps": [{"frame": 1, "key": "hyper"}], "outcome": {"cleared": false, "stars": 0, "balls": 0, "frames": 5}}""", "steps: step 0: unknown key 'hyper'")]
    [InlineData("""{"format": 1, "build": "b", "stage": 1, "stageHash": "H", "steps": [{"frame": 9, "key": "back"}], "outcome": {"cleared": false, "stars": 0, "balls": 0, "frames": 5}}""", "a step at frame 9, after the attempt's last frame (4)")]
    [InlineData("""{"format": 1, "build": "b", "stage": 1, "stageHash": "H", "steps": [], "outcome": {"cleared": true, "stars": 0, "balls": 0, "frames": 5}}""", "\"stars\": a whole number of 1 to 3")]
    [InlineData("""{"format": 1, "build": "b", "stage": 1, "stageHash": "H", "steps": [], "outcome": {"cleared": false, "stars": 2, "balls": 0, "frames": 5}}""", "\"stars\": 0")]
    [InlineData("""{"format": 1, "build": "b", "stage": 1, "stageHash": "H", "steps": [], "outcome": {"cleared": false, "stars": 0, "balls": 0, "frames": 5, "ended": "cleared"}}""", "\"ended\" and \"cleared\" disagree")]
    [InlineData("""{"format": 1, "build": "b", "stage": 1, "stageHash": "H", "steps": [], "outcome": {"cleared": false, "stars": 0, "balls": 0, "frames": 108001}}""", "\"frames\": a whole number of 1 to 108000")]
    [InlineData("""{"format": 1, "build": "b", "stage": 1, "stageHash": "H", "steps": [], "outcome": {"cleared": "yes"}}""", "needs \"cleared\": true or false")]
    public void A_malformed_replay_is_refused_with_its_reason(string json, string reason)
    {
        // "H" stands for a well-formed hash. Without the swap these cases would be refused for
        // their hash and never reach the fault they are about.
        json = json.Replace("\"H\"", $"\"sha256:{new string('a', 64)}\"", StringComparison.Ordinal);
        var e = Assert.Throws<ReplayFormatException>(() => Replay.Parse(json));
        Assert.Contains(reason, e.Message);
        using var dir = new TempDir();
        File.WriteAllText(dir.File("r.json"), json);
        // The same text given as a file must end the program with the refusal code, not with an
        // unhandled exception.
        Assert.Equal(GameRun.Refused, Program.Run(["--headless", "--replay", dir.File("r.json")]));
    }

    /// <summary>What a script can say, written and read back: the same steps, every coordinate to its last bit.</summary>
    [Fact]
    public void Steps_written_in_the_script_format_read_back_the_same()
    {
        // The values are ones a careless writer would spoil: floats that need all their digits, an
        // exponent, a negative, quotes, a backslash and Hangul in a name, and a time in the
        // background of over a day, which a clock format would wrap from 25 hours to 1.
        ScriptStep[] steps =
        [
            new PointerStep(0, "move", new Vector2(360.12345f, 1e-7f)),
            new PointerStep(3, "down", new Vector2(719.99994f, 166.66667f)),
            new PointerStep(4, "up", new Vector2(-0.5f, 1280f)),
            new KeyStep(5, "back", 7),
            new KeyStep(6, "f11"),
            new ClickStep(8, "B_\"quoted\" \\ 한글"),
            new SwipeStep(9, new Vector2(360, 167), new Vector2(413.25f, 495), 5),
            new BackgroundStep(20, new TimeSpan(25, 0, 0) + TimeSpan.FromMilliseconds(500)),
        ];
        var back = Script.Parse(ScriptWriter.Write(steps));
        Assert.Equal(steps, back.Steps);
        // The last step is at frame 20 of 21, the latest the parser takes. The build and hash are
        // made up, which does not matter here because parsing does not ask whether this build can
        // play the replay.
        var replay = new Replay("b", 7, "sha256:" + new string('c', 64), new ReplayStart(650, 1), new Script(steps), new StageOutcome(StageEnd.Left, 0, 3, 21));
        Assert.Equal(replay.ToJson(), Replay.Parse(replay.ToJson()).ToJson());
        Assert.Equal(steps, Replay.Parse(replay.ToJson()).Script.Steps);
    }

    /// <summary>A replay of another build, or of a stage file that changed, is refused with exit 2 and a message that names which.</summary>
    [Fact]
    public void A_replay_of_another_build_or_a_changed_stage_file_is_refused_naming_which()
    {
        using var dir = new TempDir();
        var good = Made(StageEnd.Cleared, 3, 2, 192, 0);
        var otherBuild = good with { Build = "0123456789abcdef0123456789abcdef" };
        var otherStage = good with { StageHash = "sha256:" + new string('f', 64) };
        // 999 is still within the range the format allows, so it is the missing stage that refuses
        // it and not the parser.
        var noStage = good with { Stage = 999 };
        // Null means playable, which shows that each refusal below comes from the one field
        // changed.
        Assert.Null(good.Refusal());
        Assert.Equal($"it was recorded by another build of the game (build {otherBuild.Build}; this is build {BuildId.Current})", otherBuild.Refusal());
        Assert.Contains("the file of stage 1 has changed since it was recorded", otherStage.Refusal());
        Assert.Equal("this build has no stage 999 to play it on", noStage.Refusal());
        foreach (var (name, replay) in new[] { ("build", otherBuild), ("stage", otherStage) })
        {
            File.WriteAllText(dir.File(name + ".json"), replay.ToJson());
            Assert.Equal(GameRun.Refused, Program.Run(["--headless", "--replay", dir.File(name + ".json"), "--data-dir", dir.File("data")]));
            // The verifier reports such a replay as not reproduced instead of throwing.
            Assert.False(Replayer.Verify(replay).Reproduced);
        }
        // The executable itself says it on its terminal.
        var run = Window.GameProcess.Run(["--headless", "--replay", dir.File("build.json")], new Dictionary<string, string?>(), TimeSpan.FromSeconds(60));
        // The bare 2 pins the number a calling shell sees, so changing GameRun.Refused would fail
        // here.
        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"another build of the game (build {otherBuild.Build}; this is build {BuildId.Current})", run.Stderr);
        Assert.Equal(GameRun.Refused, Program.Run(["--headless", "--replay", dir.File("build.json"), "--scene", "1"]));
    }
}
