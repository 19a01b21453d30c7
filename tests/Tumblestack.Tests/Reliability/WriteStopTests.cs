using System.Text.Json.Nodes;
using Tumblestack.Tests.Window;

namespace Tumblestack.Tests.Reliability;

/// <summary>
/// The crash tests put a kill between any two saves by stopping the real executable right after its N-th
/// whole-file write. Every way the storage layer writes a file must count, the record's own saves first of all.
/// </summary>
public class WriteStopTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public async Task A_clearing_run_stops_right_after_its_nth_write_with_every_file_whole(int n)
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        var script = Path.Combine(AppContext.BaseDirectory, "assets", "stages", "solutions", "stage001.clear.json");
        var stopAt = StopPoint.WritePrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var game = GameProcess.Start(["--headless", "--scene", "1", "--data-dir", data, "--script", script, "--frames", "400"],
            new Dictionary<string, string?> { [StopPoint.Variable] = stopAt });
        _ = game.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(Timeout);
        bool reached = false;
        while (!reached && await game.StandardError.ReadLineAsync(limit.Token) is { } line) reached = line == StopPoint.Marker(stopAt);
        Assert.True(reached, $"the run ended without stopping after write {n}");
        game.Kill(entireProcessTree: true);
        await game.WaitForExitAsync(limit.Token);

        var written = Directory.GetFiles(data).Select(Path.GetFileName).Where(f => f is "GD.json" or "db" or "prefs.json").ToList();
        Assert.NotEmpty(written);
        foreach (var file in written) JsonNode.Parse(File.ReadAllText(Path.Combine(data, file!)));
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }
}
