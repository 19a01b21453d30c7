using Tumblestack.Tests.Window;

namespace Tumblestack.Tests.EngineLayer;

/// <summary>Where log lines go: every one to logs/latest.log, warnings and errors to the terminal unless --verbose.</summary>
public class LogTests
{
    /// <summary>The real executable, headless, with a setting that warns: the game's debug lines stay off the terminal unless asked for.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_terminal_shows_warnings_and_errors_and_the_file_every_line(bool verbose)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("settings.json"), """{"adLoadDelaySeconds": "NaN"}""");
        var args = new List<string> { "--headless", "--data-dir", dir.Path, "--frames", "40", "--state", dir.File("state.json"), "--settings", dir.File("settings.json") };
        if (verbose) args.Add("--verbose");
        var run = GameProcess.Run(args, new Dictionary<string, string?>(), TimeSpan.FromSeconds(60));
        Assert.Equal(0, run.ExitCode);

        var log = File.ReadAllText(dir.File("logs/latest.log"));
        foreach (var line in new[] { "ReauestInterstitial", "====>> 광고 초기화", "Data loaded, dictionary contains: localization_en.json" })
        {
            Assert.Contains(line + "\n", log);
            Assert.Equal(verbose, run.Stderr.Contains(line));
        }
        const string warning = "[warn] settings: \"adLoadDelaySeconds\" should be a finite number";
        Assert.Contains(warning, log);
        Assert.Contains(warning, run.Stderr);
        Assert.Equal(verbose, run.Stderr.Split('\n').Any(l => l.Length > 0 && !l.StartsWith('[')));
    }

    /// <summary>A run that logs every frame keeps only the most recent lines in memory; the file keeps all.</summary>
    [Fact]
    public void The_lines_in_memory_are_a_ring_of_the_most_recent()
    {
        using var e = new BareEngine();
        int total = Debug.KeptLines + 2500;
        for (int i = 0; i < total; i++) Debug.Log("line " + i);
        var lines = Debug.Lines;
        Assert.Equal(Debug.KeptLines, lines.Count);
        Assert.Equal("line 2500", lines[0].Text);
        Assert.Equal("line " + (total - 1), lines[^1].Text);
        Assert.False(Debug.Contains("line 2499"));
        Assert.True(Debug.Contains("line 2500"));
        Assert.Equal(total, File.ReadLines(Path.Combine(e.DataDir, "logs", "latest.log")).Count(l => l.StartsWith("line ")));
    }
}
