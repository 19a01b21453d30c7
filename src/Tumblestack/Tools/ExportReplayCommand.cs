using ImageMagick;
using Tumblestack.Hosting;
using Tumblestack.Hosting.Scripts;
using Tumblestack.Platform.Storage;
using Tumblestack.Window;

namespace Tumblestack.Tools;

/// <summary>
/// <c>export-replay</c>: draws a replay with the game's own renderer (<see cref="ReplayFilm"/>, a hidden window) and
/// writes the throw as an animated GIF through ImageMagick: from half a second before the first press (at most
/// <see cref="MaxSeconds"/> s before the attempt's end) to a second and a half after it, 15 pictures a second, looping.
/// Exit codes: 0 written; 1 the game threw; 2 bad arguments, no display, or a replay this build cannot play; 3 the
/// re-play did not end as the replay says (the GIF is written all the same).
/// </summary>
internal static class ExportReplayCommand
{
    public const string Usage = """
        usage: Tumblestack export-replay FILE --gif OUT.gif [--width W] [--language NAME]
          FILE           a replay (replays/stageNNN-last.json or -best.json in the data folder)
          --gif OUT.gif  the animated GIF to write
          --width W      its width in pixels, 120 to 1080 (default 360); the height is W x 16/9
          --language N   the language of the stage's texts (default English)
        It draws in a hidden window of the game's own, which needs a display: an X server, or Xvfb
        (xvfb-run -a Tumblestack export-replay ...). Nothing is saved in the player's data folder.
        """;

    /// <summary>The longest film: the end of a long attempt, with its last throws.</summary>
    public const int MaxSeconds = 8;

    const int Every = 2, Before = 15, After = 45;

    public static int Run(IReadOnlyList<string> args)
    {
        string? file = null, gif = null, language = "English";
        int width = 360;
        Replay replay;
        try
        {
            var read = new ToolArguments("export-replay", args);
            while (read.Next(out var a))
            {
                switch (a)
                {
                    case "--gif": gif = read.Value(); break;
                    case "--width": width = read.Int(120); break;
                    case "--language": language = read.Value(); break;
                    case "--help" or "-h": Console.Out.WriteLine(Usage); return GameRun.Done;
                    case var f when !f.StartsWith("--", StringComparison.Ordinal) && file is null: file = f; break;
                    default: throw read.Fail($"unknown option '{a}'\n{Usage}");
                }
            }
            if (file is null) throw read.Fail($"which replay? \n{Usage}");
            if (gif is null) throw read.Fail("--gif names the GIF to write");
            if (width > 1080) throw read.Fail($"--width is at most 1080, not {width}");
            var folder = Path.GetDirectoryName(Path.GetFullPath(gif));
            if (folder is not null && !Directory.Exists(folder)) throw read.Fail($"no folder {folder} to write {gif} in");
            try { replay = Replay.Load(file); }
            catch (ReplayFormatException e) { throw read.Fail(e.Message); }
            if (replay.Refusal() is { } why) throw read.Fail($"replay {file} cannot be played: {why}");
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            return GameRun.Refused;
        }

        int end = replay.Outcome.Frames;
        int first = replay.Script.Steps.FirstOrDefault(s => s is not PointerStep { Action: "move" })?.Frame ?? 0;
        int from = Math.Max(Math.Max(0, first - Before), end - MaxSeconds * 30);
        int to = end + After;
        var data = Directory.CreateTempSubdirectory("tumblestack-export-");
        int code;
        using var film = new MagickImageCollection();
        try
        {
            var launch = new GameLaunch { DataDir = data.FullName, Language = language, LogToStderr = true }.WithReplay(replay);
            int shown = 0;
            code = ReplayFilm.Shoot(launch, width, from, to, Every, (_, rgba) =>
            {
                var picture = new MagickImage(rgba, new PixelReadSettings((uint)width, (uint)(width * 16 / 9), StorageType.Char, PixelMapping.RGBA));
                // 15 pictures a second in hundredths: 7, 6, 7, 7, 6, ...
                picture.AnimationDelay = (uint)(Centiseconds(shown + 1) - Centiseconds(shown));
                picture.GifDisposeMethod = GifDisposeMethod.None;
                film.Add(picture);
                shown++;
            });
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"export-replay: {e.Message}");
            return GameRun.Refused;
        }
        finally
        {
            try { data.Delete(recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (film.Count == 0)
        {
            Console.Error.WriteLine("export-replay: the game drew no frame of the replay");
            return code == GameRun.Done ? GameRun.Threw : code;
        }
        film[0].AnimationIterations = 0;
        film.Optimize();
        film.OptimizeTransparency();
        try { AtomicFile.Write(gif, stream => film.Write(stream, MagickFormat.Gif)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or MagickException)
        {
            Console.Error.WriteLine($"export-replay: cannot write {gif}: {e.Message}");
            return GameRun.Refused;
        }
        Console.Out.WriteLine($"export-replay: {gif}: {film.Count} pictures, {width} x {width * 16 / 9}, {film.Count * Every / 30.0:0.0} s of stage {replay.Stage} (frames {from} to {to - 1})");
        return code;
    }

    /// <summary>Hundredths of a second to the start of picture <paramref name="n"/> at 15 a second.</summary>
    static int Centiseconds(int n) => (int)Math.Round(n * 100.0 * Every / 30);
}
