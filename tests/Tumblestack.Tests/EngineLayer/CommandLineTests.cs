/*
 * Runs the game's command line and checks its exit code, state file and logs: 0 for a finished
 * run, 1 for an exception from game code, 2 for arguments, input files or a data folder it cannot
 * use. Most tests call Program.Run inside this process through Run, which also registers scenes
 * that throw at known moments. Tests of the folder lock, of repeatable physics and of standard
 * output start Tumblestack.dll as a process of its own. A TempDir per test keeps data, logs and
 * locks apart.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Tumblestack.Tests.EngineLayer;

public class CommandLineTests
{
    /// <summary>
    /// The throwing scenes are registered on every run but are built only when --scene names one,
    /// so ordinary runs are not affected.
    /// </summary>
    static int Run(params string[] args) => Program.Run(args, ThrowingScene);

    /// <summary>Scene 99 throws from a frame step in its fifth frame; scene 98 while it is built; scene 97 when the game quits.</summary>
    static void ThrowingScene(Platform.Core.Engine e)
    {
        e.Scenes.Register(99, "Throws", () => new GameObject("bomb").AddComponent<Thrower>());
        e.Scenes.Register(98, "Throws while built", () => new GameObject("bomb").AddComponent<ThrowsWhenCreated>());
        e.Scenes.Register(97, "Throws on quit", () => new GameObject("bomb").AddComponent<ThrowsOnQuit>());
    }

    /// <summary>
    /// Awake runs inside AddComponent, so this fails while the scene is still being built, before
    /// any frame has been counted.
    /// </summary>
    sealed class ThrowsWhenCreated : Behaviour
    {
        protected override void Awake() => throw new InvalidOperationException("boom while the scene is built");
    }

    sealed class ThrowsOnQuit : Behaviour
    {
        protected override void OnApplicationQuit() => throw new InvalidOperationException("boom on quit");
    }

    sealed class Thrower : Behaviour
    {
        protected override void Update()
        {
            // Testing for exactly 5 gives the tests a known frame to look for in the state file.
            if (Time.FrameCount == 5) throw new InvalidOperationException("boom from a frame step");
        }
    }

    /// <summary>
    /// Covers an unknown option, counts that are zero or not numbers, a missing value, paths and a
    /// scene that do not exist, and a screenshot asked of a headless run. The second clock value is
    /// a valid date, but it lies within a second of the end of what DateTime can hold, leaving no
    /// room for time to pass.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--headless", "--frames", "0")]
    [InlineData("--headless", "--frames", "many")]
    [InlineData("--headless", "--scene")]
    [InlineData("--headless", "--clock", "yesterday")]
    [InlineData("--headless", "--script", "/no/such/script.json")]
    [InlineData("--headless", "--settings", "/no/such/settings.json")]
    [InlineData("--headless", "--scene", "4242")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--headless", "--clock", "9999-12-31T23:59:59")]
    [InlineData("--headless", "--state", "/no/such/folder/state.json")]
    public void Bad_arguments_exit_with_two(params string[] args)
    {
        using var dir = new TempDir();
        // The data folder comes after the arguments under test, so the bare --scene is followed by
        // another option, not by the end of the line, and must still be refused.
        Assert.Equal(2, Run([.. args, "--data-dir", dir.Path]));
    }

    [Theory]
    [InlineData("[{\"frame\": 1}]")]
    [InlineData("{\"frame\": 1}")]
    [InlineData("[{\"frame\": 1, \"key\": \"hyper\"}]")]
    [InlineData("[{\"frame\": 1, \"background\": \"tomorrow\"}]")]
    [InlineData("not json")]
    [InlineData("[{\"frame\": \"10\", \"click\": \"B_Start\"}]")]
    [InlineData("[{\"frame\": 1, \"click\": 5}]")]
    [InlineData("[{\"frame\": 1, \"pointer\": \"down\", \"x\": \"a\", \"y\": 3}]")]
    [InlineData("[{\"frame\": 1, \"pointer\": 5, \"x\": 1, \"y\": 3}]")]
    [InlineData("[{\"frame\": 1, \"swipe\": 5}]")]
    [InlineData("[{\"frame\": 1, \"swipe\": {\"from\": [1, 2], \"to\": [1, \"a\"], \"frames\": 2}}]")]
    [InlineData("[{\"frame\": 1, \"key\": true}]")]
    [InlineData("[{\"frame\": 1, \"background\": \"99999999:00:00\"}]")]
    [InlineData("[{\"frame\": 1, \"click\": \"\\udfff\"}]")]
    [InlineData("[{\"frame\": 1, \"swipe\": {\"from\": [360, 167], \"to\": [360, 600], \"frames\": 2147483647}}]")]
    [InlineData("[{\"frame\": 2147483647, \"click\": \"B_Start\"}]")]
    public void An_unusable_script_exits_with_two(string script)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("s.json"), script);
        // With only 3 frames asked for, the entries at frame 10 and frame 2147483647 would not be
        // reached by playing, so the refusal has to come from checking the script as it is read.
        int code = Run("--headless", "--data-dir", dir.Path, "--script", dir.File("s.json"), "--frames", "3", "--state", dir.File("state.json"));
        Assert.Equal(2, code);
    }

    /// <summary>
    /// The second text has the shape of JSON, but its escape is a lone surrogate that cannot be
    /// turned into a string.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{ \"StorePageUrl\": \"\\udfff\" }")]
    public void A_settings_file_that_is_not_json_exits_with_two(string content)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("settings.json"), content);
        Assert.Equal(2, Run("--headless", "--data-dir", dir.Path, "--settings", dir.File("settings.json"), "--frames", "1"));
    }

    [Fact]
    public void An_exception_from_game_code_is_logged_with_its_stack_and_the_state_is_still_written()
    {
        using var dir = new TempDir();
        int code = Run("--headless", "--data-dir", dir.Path, "--scene", "99", "--frames", "20", "--state", dir.File("state.json"));
        Assert.Equal(1, code);
        var state = JsonNode.Parse(File.ReadAllText(dir.File("state.json")))!;
        // 20 frames were asked for, so a 5 shows that the run stopped at the frame that threw and
        // that the state was written after it.
        Assert.Equal(5, (int)state["frame"]!);
        var log = File.ReadAllText(Path.Combine(dir.Path, "logs", "latest.log"));
        Assert.Contains("boom from a frame step", log);
        Assert.Contains("Thrower.Update", log);
    }

    [Fact]
    public void An_exception_while_the_first_scene_is_built_exits_with_one_and_the_state_is_still_written()
    {
        using var dir = new TempDir();
        int code = Run("--headless", "--data-dir", dir.Path, "--scene", "98", "--frames", "20", "--state", dir.File("state.json"));
        Assert.Equal(1, code);
        var state = JsonNode.Parse(File.ReadAllText(dir.File("state.json")))!;
        // Zero, because the build failed before the first frame; the state must be written even
        // so.
        Assert.Equal(0, (int)state["frame"]!);
        var log = File.ReadAllText(Path.Combine(dir.Path, "logs", "latest.log"));
        Assert.Contains("boom while the scene is built", log);
        Assert.Contains("ThrowsWhenCreated.Awake", log);
    }

    [Fact]
    public void A_quit_step_that_throws_exits_with_one_and_still_releases_the_engine_and_the_folder()
    {
        using var dir = new TempDir();
        // The three frames finish normally and only the quit step throws, yet that alone must turn
        // the exit code from 0 to 1.
        Assert.Equal(1, Run("--headless", "--data-dir", dir.Path, "--scene", "97", "--frames", "3", "--state", dir.File("a.json")));
        Assert.Contains("boom on quit", File.ReadAllText(Path.Combine(dir.Path, "logs", "latest.log")));
        // The next game in this process starts on the same folder: the engine and the folder's lock were let go.
        Assert.Equal(0, Run("--headless", "--data-dir", dir.Path, "--frames", "3", "--state", dir.File("b.json")));
    }

    /// <summary>
    /// An empty path, a path already taken by a file, and a path below a file, where no folder can
    /// be created.
    /// </summary>
    public static TheoryData<string> UnusableFolders => new() { "", "file", "file/below" };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void An_unusable_data_folder_exits_with_two_before_the_first_frame(string folder)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("file"), "not a folder");
        // The empty name is passed on as it is, to test an empty --data-dir value and not a path
        // inside the temporary folder.
        string data = folder.Length == 0 ? "" : dir.File(folder);
        Assert.Equal(2, Run("--headless", "--data-dir", data, "--frames", "3", "--state", dir.File("state.json")));
        Assert.False(File.Exists(dir.File("state.json")));
    }

    [Fact]
    public async Task A_second_copy_on_the_same_data_folder_exits_with_two_until_the_first_is_gone()
    {
        using var dir = new TempDir();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // A hundred million frames keep the first copy alive for as long as the test needs it; it
        // is ended by Kill, not by finishing.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Tumblestack.dll"), "--headless", "--data-dir", dir.Path, "--frames", "100000000" })
            psi.ArgumentList.Add(a);
        using (var first = Process.Start(psi)!)
        {
            var lockFile = Path.Combine(dir.Path, Hosting.DataFolderLock.FileName);
            // Waits up to 15 seconds, 300 times 50 ms, until the lock file exists and has content.
            // Without this the second copy could start first and take the folder itself.
            for (int i = 0; i < 300 && !(File.Exists(lockFile) && new FileInfo(lockFile).Length > 0); i++) await Task.Delay(50);
            Assert.Equal(2, Run("--headless", "--data-dir", dir.Path, "--frames", "3", "--state", dir.File("state.json")));
            // Killing gives the first copy no chance to tidy up. Waiting for its exit matters,
            // because the system releases its open files only as the process ends.
            first.Kill(entireProcessTree: true);
            await first.WaitForExitAsync();
        }
        // A copy that was killed leaves nothing held.
        Assert.Equal(0, Run("--headless", "--data-dir", dir.Path, "--frames", "3", "--state", dir.File("state.json")));
    }

    [Fact]
    public void The_log_of_the_previous_run_is_kept()
    {
        using var dir = new TempDir();
        Assert.Equal(0, Run("--headless", "--data-dir", dir.Path, "--frames", "2", "--state", dir.File("a.json")));
        // The second run on the same folder is needed because a first run has no earlier log to
        // keep.
        Assert.Equal(0, Run("--headless", "--data-dir", dir.Path, "--frames", "2", "--state", dir.File("b.json")));
        Assert.True(File.Exists(Path.Combine(dir.Path, "logs", "previous.log")));
        Assert.True(File.Exists(Path.Combine(dir.Path, "logs", "latest.log")));
    }

    [Fact]
    public void A_scripted_run_gives_the_same_state_twice()
    {
        using var dir = new TempDir();
        // Mixes a held pointer, a swipe, a key and time in the background. The 25 hours take the
        // clock from 10:00 to past 11:00 on the next day, so the change of day is covered too.
        File.WriteAllText(dir.File("s.json"), """
            [ {"frame": 2, "pointer": "down", "x": 360, "y": 200},
              {"frame": 4, "swipe": {"from": [360, 200], "to": [380, 900], "frames": 4}},
              {"frame": 20, "key": "back"},
              {"frame": 25, "background": "25:00:00"} ]
            """);
        string RunOnce(string name)
        {
            // Each run gets its own data folder, so the second cannot load what the first saved,
            // and the fixed clock keeps the real time out of the state.
            var data = Path.Combine(dir.Path, name);
            Assert.Equal(0, Run("--headless", "--data-dir", data, "--script", dir.File("s.json"), "--frames", "90",
                "--clock", "2026-12-01T10:00:00", "--state", dir.File(name + ".json")));
            return File.ReadAllText(dir.File(name + ".json"));
        }
        Assert.Equal(RunOnce("one"), RunOnce("two"));
    }

    /// <summary>Physics must not differ between processes: a stage played twice by the real executable ends alike.</summary>
    [Fact]
    public async Task Two_separate_runs_of_a_scripted_stage_end_in_the_same_state()
    {
        using var dir = new TempDir();
        var script = Path.Combine(AppContext.BaseDirectory, "assets", "stages", "solutions", "stage003.clear.json");
        var states = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            var state = dir.File($"state{i}.json");
            var (code, _, err) = await RunExecutable("--headless", "--scene", "3", "--data-dir", dir.File($"data{i}"),
                "--script", script, "--frames", "400", "--clock", "2026-12-01T10:00:00", "--state", state);
            // The child's error output serves as the failure message, since its exit code alone
            // would not tell what went wrong.
            Assert.True(code == 0, err);
            states.Add(File.ReadAllText(state));
        }
        // The files are compared as whole text, so any difference between them fails the test,
        // however small.
        Assert.Equal(states[0], states[1]);
    }

    static async Task<(int Code, string Out, string Err)> RunExecutable(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tumblestack.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are read while the child runs. If the wait came first, a child that filled an
        // unread pipe would block on writing and not exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // When the time is up the wait throws, so a stuck game fails the test and does not hang
        // the test run.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        await p.WaitForExitAsync(timeout.Token);
        return (p.ExitCode, await stdout, await stderr);
    }

    [Fact]
    public async Task The_executable_prints_the_state_on_stdout_when_headless()
    {
        using var dir = new TempDir();
        var exe = Path.Combine(AppContext.BaseDirectory, "Tumblestack.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { exe, "--headless", "--data-dir", dir.Path, "--frames", "30" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(timeout.Token);
        Assert.True(p.ExitCode == 0, await stderr);
        // No --state was given, so the state goes to standard output. Parsing all of that output
        // also proves that no log line is mixed into it.
        var state = JsonNode.Parse(await stdout)!.AsObject();
        Assert.Equal(30, (int)state["frame"]!);
        Assert.Equal(0, (int)state["scene"]!);
        Assert.True(state.ContainsKey("active") && state.ContainsKey("tags") && state.ContainsKey("timeScale"));
    }
}
