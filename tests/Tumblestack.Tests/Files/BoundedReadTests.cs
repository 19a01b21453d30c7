using Tumblestack.Game.Content.Stage;
using Tumblestack.Hosting;
using Tumblestack.Tests.Stage;
using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;

namespace Tumblestack.Tests.Files;

/// <summary>
/// Files that are not what they are named: a FIFO (whose opening waited for a writer for ever) and a link to
/// /dev/zero (which never ends) among the stage files, in the data folder and given on the command line. Each is
/// refused for itself, by its name, and the game starts as ever.
/// </summary>
public class BoundedReadTests
{
    /// <summary>What a regression would do is hang: every case runs against this limit rather than for ever.</summary>
    static readonly TimeSpan Hang = TimeSpan.FromSeconds(60);

    static T Within<T>(Func<T> work)
    {
        var task = Task.Run(work);
        Assert.True(task.Wait(Hang), $"still reading after {Hang.TotalSeconds} s");
        return task.Result;
    }

    /// <summary>Puts a file of the kind in place: "fifo", "zero" (a link to /dev/zero), "folder", or a regular file of that many bytes.</summary>
    internal static void Plant(string path, string kind)
    {
        switch (kind)
        {
            case "fifo":
                using (var p = Process.Start("mkfifo", [path])!) p.WaitForExit();
                Assert.True(File.Exists(path), "mkfifo made no FIFO");
                break;
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            default: File.WriteAllBytes(path, new byte[int.Parse(kind, System.Globalization.CultureInfo.InvariantCulture)]); break;
        }
    }

    [Theory]
    [InlineData("fifo", "is a FIFO (a named pipe), not a regular file")]
    [InlineData("zero", "is a character device, not a regular file")]
    [InlineData("folder", "is a folder, not a regular file")]
    [InlineData("1025", "is larger than 1 KB")]
    [InlineData("1024", null)]
    [InlineData("0", null)]
    public void Only_a_regular_file_within_its_limit_is_read(string kind, string? refusal)
    {
        using var dir = new TempDir();
        var path = dir.File("file");
        Plant(path, kind);
        var link = dir.File("link");
        File.CreateSymbolicLink(link, path);
        foreach (var name in new[] { path, link })
        {
            var read = Within(() =>
            {
                try { return ((byte[]?)BoundedFile.ReadAllBytes(name, 1024), (RefusedFileException?)null); }
                catch (RefusedFileException e) { return ((byte[]?)null, (RefusedFileException?)e); }
            });
            var (bytes, error) = read;
            if (refusal is null) Assert.Equal(int.Parse(kind, System.Globalization.CultureInfo.InvariantCulture), bytes!.Length);
            else
            {
                Assert.Equal(refusal, error!.Problem);
                Assert.Contains(name, error.Message);
            }
        }
    }

    /// <summary>A FIFO and a /dev/zero link among the stage files cost their own stages: the others play, the start goes on.</summary>
    [Fact]
    public void A_fifo_and_a_device_among_the_stage_files_cost_only_their_own_stages()
    {
        using var folder = new TempDir();
        File.WriteAllText(folder.File("stage041.json"), StageRig.OneCan);
        Plant(folder.File("stage042.json"), "fifo");
        Plant(folder.File("stage043.json"), "zero");
        using (var game = Within(() => new TestGame(scene: 41, install: e => StageCatalog.Install(e, folder.Path))))
        {
            game.Run(2);
            Assert.Equal(41, game.Scene);
            Assert.Contains(Debug.Lines, l => l.Level == LogLevel.Error && l.Text == "stage file stage042.json: is a FIFO (a named pipe), not a regular file");
            Assert.Contains(Debug.Lines, l => l.Level == LogLevel.Error && l.Text == "stage file stage043.json: is a character device, not a regular file");
        }
        foreach (int scene in new[] { 42, 43 })
        {
            using var game = Within(() => new TestGame(scene: scene, install: e => StageCatalog.Install(e, folder.Path)));
            game.Run(2);
            Assert.Equal(0, game.Scene);
        }
    }

    /// <summary>
    /// The real executable with a FIFO and a /dev/zero link among its shipped stage files (a copy of the build whose
    /// stage folder holds them): the lobby starts, the run ends with 0 and names both files.
    /// </summary>
    [Fact]
    public async Task The_executable_starts_with_a_fifo_and_a_device_among_its_stage_files()
    {
        using var build = new TempDir();
        using var data = new TempDir();
        var app = BuildWithStages(build.Path, stages => { Plant(Path.Combine(stages, "stage101.json"), "fifo"); Plant(Path.Combine(stages, "stage102.json"), "zero"); });
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { app, "--headless", "--data-dir", data.Path, "--frames", "30" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(Hang))
        {
            try { await p.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException) { p.Kill(entireProcessTree: true); }
        }
        var err = await stderr;
        Assert.True(p.HasExited && p.ExitCode == 0, err);
        Assert.Contains("stage file stage101.json: is a FIFO (a named pipe), not a regular file", err);
        Assert.Contains("stage file stage102.json: is a character device, not a regular file", err);
        Assert.Equal(0, (int)System.Text.Json.Nodes.JsonNode.Parse(await stdout)!["scene"]!);
    }

    /// <summary>
    /// A copy of the game's build in <paramref name="folder"/>: its own Tumblestack.dll (so the build's folder is this
    /// one), links to everything else, and a stage folder of links to the shipped stages that <paramref name="plant"/>
    /// adds to. Returns the copy's Tumblestack.dll.
    /// </summary>
    static string BuildWithStages(string folder, Action<string> plant)
    {
        var from = AppContext.BaseDirectory;
        foreach (var entry in Directory.EnumerateFileSystemEntries(from))
        {
            var name = Path.GetFileName(entry);
            if (name is "assets" or "Tumblestack.dll") continue;
            File.CreateSymbolicLink(Path.Combine(folder, name), entry);
        }
        File.Copy(Path.Combine(from, "Tumblestack.dll"), Path.Combine(folder, "Tumblestack.dll"));
        var assets = Directory.CreateDirectory(Path.Combine(folder, "assets")).FullName;
        foreach (var entry in Directory.EnumerateFileSystemEntries(Path.Combine(from, "assets")))
            if (Path.GetFileName(entry) != "stages") File.CreateSymbolicLink(Path.Combine(assets, Path.GetFileName(entry)), entry);
        var stages = Directory.CreateDirectory(Path.Combine(assets, "stages")).FullName;
        foreach (var entry in Directory.EnumerateFileSystemEntries(Path.Combine(from, "assets", "stages")))
            File.CreateSymbolicLink(Path.Combine(stages, Path.GetFileName(entry)), entry);
        plant(stages);
        return Path.Combine(folder, "Tumblestack.dll");
    }

    /// <summary>
    /// The game's own files in the data folder, each planted as a FIFO or a /dev/zero link: the game starts, says which
    /// file it could not read, keeps what was there aside (the table copy is only replaced), and saves afresh.
    /// </summary>
    [Theory]
    [InlineData("GD.json", "fifo")]
    [InlineData("GD.json", "zero")]
    [InlineData("prefs.json", "fifo")]
    [InlineData("prefs.json", "zero")]
    [InlineData("notifications.json", "fifo")]
    [InlineData("notifications.json", "zero")]
    [InlineData("desktop.json", "fifo")]
    [InlineData("desktop.json", "zero")]
    [InlineData("db", "fifo")]
    [InlineData("db", "zero")]
    public void A_fifo_or_a_device_in_place_of_a_data_file_is_refused_and_set_aside(string file, string kind)
    {
        using var dir = new TempDir();
        Plant(dir.File(file), kind);
        using var game = Within(() => TestGame.Lobby(dataDir: dir.Path, giftClaimed: file != "prefs.json"));
        // Without the check-in's record the day's gift opens by itself first.
        if (file == "prefs.json") game.Click("buttonCloseWindow");
        game.Click("B_Option");
        game.Click("fullScreenToggle");
        game.Click("soundOnOff");
        Assert.Equal(0, game.Scene);
        if (file != "db")
        {
            Assert.Contains(Debug.Lines, l => l.Level >= LogLevel.Warning && l.Text.Contains(file, StringComparison.Ordinal)
                && l.Text.Contains(kind == "fifo" ? "is a FIFO" : "is a character device", StringComparison.Ordinal));
            var kept = new FileInfo(dir.File(file + ".bad"));
            Assert.True(kind == "fifo" ? kept.Exists && kept.Length == 0 : kept.LinkTarget == "/dev/zero", $"{file} was not set aside");
        }
        // What stands under the name now is a regular file the game wrote, or nothing yet.
        var now = new FileInfo(dir.File(file));
        Assert.Null(now.LinkTarget);
        if (now.Exists) Assert.NotEmpty(Within(() => AtomicFile.ReadAllBytes(now.FullName)));
        Assert.True(File.Exists(dir.File("GD.json")));
    }

    /// <summary>A script or a settings file that is a FIFO or a /dev/zero link is a bad argument (2), said at once.</summary>
    [Theory]
    [InlineData("--script", "fifo")]
    [InlineData("--script", "zero")]
    [InlineData("--settings", "fifo")]
    [InlineData("--settings", "zero")]
    public void A_script_or_settings_file_that_is_no_file_is_a_bad_argument(string option, string kind)
    {
        using var dir = new TempDir();
        Plant(dir.File("given.json"), kind);
        int code = Within(() => Program.Run(["--headless", "--data-dir", dir.File("data"), option, dir.File("given.json"), "--frames", "3", "--state", dir.File("state.json")]));
        Assert.Equal(2, code);
        Assert.False(File.Exists(dir.File("state.json")));
    }

    /// <summary>A localization table that is a FIFO costs its texts, not the start: the lobby runs (its labels empty).</summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("zero")]
    public void A_table_that_is_no_file_costs_its_texts_only(string kind)
    {
        using var tables = new TempDir();
        using var data = new TempDir();
        foreach (var table in Directory.EnumerateFiles(Platform.Core.EngineOptions.ShippedStreamingAssetsDir))
            if (Path.GetFileName(table) != "localization_en.json") File.Copy(table, Path.Combine(tables.Path, Path.GetFileName(table)));
        Plant(tables.File("localization_en.json"), kind);
        using var host = Within(() => HeadlessHost.Start(new GameLaunch
        {
            DataDir = data.Path,
            Language = "English",
            StreamingAssetsDir = tables.Path,
            LogToStderr = false,
        }));
        host.Run(30);
        Assert.Equal(0, host.Engine.Scenes.Active.BuildIndex);
        Assert.Contains(Debug.Lines, l => l.Level == LogLevel.Error && l.Text == "Cannot find file!");
    }
}
