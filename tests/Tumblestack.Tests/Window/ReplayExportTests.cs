using System.Text.Json.Nodes;
using ImageMagick;
using Tumblestack.Hosting.Replays;

namespace Tumblestack.Tests.Window;

/// <summary>
/// <c>export-replay</c>: the replay drawn by the game's own renderer in a hidden window, as an animated GIF; and the
/// replay viewer's "Save as GIF", which runs it from the game's window.
/// </summary>
[LongRunning]
public class ReplayExportTests
{
    /// <summary>
    /// Stage 1's clear with the sample throws, exported at 240 pixels wide: a looping GIF of many pictures, 15 a second, in
    /// which the pyramid stands at first and is gone by the end.
    /// </summary>
    [WindowFact]
    public void Export_replay_draws_the_throw_into_an_animated_gif()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempDir();
        var script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "samples", "throw.json"));
        using (var game = new TestGame(scene: 1, script: script, dataDir: dir.File("data"))) game.Run(200);
        var replay = new ReplayStore(dir.File("data")).LastFile(1);

        var run = GameProcess.Run(["export-replay", replay, "--gif", dir.File("throw.gif"), "--width", "240"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display }, TimeSpan.FromSeconds(120));
        Assert.True(run.ExitCode == 0, run.Stderr);

        using var film = new MagickImageCollection(dir.File("throw.gif"));
        Assert.InRange(film.Count, 60, 130);
        Assert.Equal(MagickFormat.Gif, film[0].Format);
        Assert.Equal(0u, film[0].AnimationIterations);
        // 15 a second: 7 and 6 hundredths in turn.
        Assert.InRange(film.Sum(f => (double)f.AnimationDelay) / film.Count, 6.4, 6.9);
        film.Coalesce();
        Assert.All(film, f => Assert.Equal((240u, 426u), (f.Width, f.Height)));
        // Where the pyramid stands on the table: there in the first picture, knocked down before the result card comes.
        var pyramid = new MagickGeometry(80, 180, 80, 110);
        using var first = film[0].CloneArea(pyramid);
        using var later = film[film.Count * 7 / 10].CloneArea(pyramid);
        Assert.True(first.Compare(later, ErrorMetric.RootMeanSquared) > 0.05, "the pyramid looks the same before and after the throws");
        // And each picture follows from the one before: the film moves.
        int moving = film.Zip(film.Skip(1), (a, b) => a.Compare(b, ErrorMetric.RootMeanSquared) > 0.001 ? 1 : 0).Sum();
        Assert.True(moving > film.Count / 3, $"only {moving} of {film.Count} pictures differ from the one before");
    }

    /// <summary>
    /// In the window, stage 1 cleared with the sample throws, its run watched and "Save as GIF" pressed: the game goes
    /// on drawing while the export runs beside it, the GIF (many pictures of the run) lands in the pictures folder the
    /// run is given, under the stage's name, and the viewer's line says where.
    /// </summary>
    [WindowFact]
    public void Save_as_gif_in_the_viewer_writes_the_watched_run_into_the_pictures_folder()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempDir();
        var steps = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "samples", "throw.json")))!.AsArray();
        steps.Add(new JsonObject { ["frame"] = 300, ["click"] = "B_WatchReplay" });
        steps.Add(new JsonObject { ["frame"] = 330, ["click"] = "B_SaveGif" });
        File.WriteAllText(dir.File("watch.json"), steps.ToJsonString());
        var pictures = dir.File("Pictures");

        // 60 s of window: the export beside it takes about 11 s on a quiet machine, a few times that under load.
        var run = GameProcess.Run(["--data-dir", dir.File("data"), "--scene", "1", "--script", dir.File("watch.json"), "--frames", "1800",
            "--state", dir.File("state.json")],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display, [PicturesFolder.OverrideVariable] = pictures }, TimeSpan.FromSeconds(300));
        Assert.True(run.ExitCode == 0, run.Stderr);

        var gif = Assert.Single(Directory.GetFiles(pictures));
        Assert.Matches(@"^Tumblestack stage 1 \d{4}-\d\d-\d\d \d\d-\d\d\.gif$", Path.GetFileName(gif));
        var labels = JsonNode.Parse(File.ReadAllText(dir.File("state.json")))!["labels"]!;
        Assert.Equal($"Saved to {gif}", (string?)labels["txt_watchGif"]);
        using var film = new MagickImageCollection(gif);
        Assert.InRange(film.Count, 60, 130);
        Assert.Equal(0u, film[0].AnimationIterations);
    }
}
