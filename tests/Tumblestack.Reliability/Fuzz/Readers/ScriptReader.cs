using System.Text;
using Tumblestack.Hosting;
using Tumblestack.Hosting.Scripts;
using Tumblestack.Reliability.Common;

namespace Tumblestack.Reliability.Fuzz.Readers;

/// <summary>
/// A script file, through the script reader the command line uses: it either reads or is refused as a bad
/// argument (nothing else may leave it); a script that reads is then played in the real game, from the lobby.
/// </summary>
internal sealed class ScriptReader : FuzzReader
{
    const int MaxFrames = 240;
    PlayedGame? game;
    int cases;

    public override string Name => "script";

    public override IReadOnlyList<byte[]> Samples { get; } = MakeSamples();

    static List<byte[]> MakeSamples()
    {
        var tests = Path.Combine(Repo.Root, "tests", "Tumblestack.Tests");
        var files = Directory.Exists(tests) ? Directory.GetFiles(tests, "*.json", SearchOption.AllDirectories).Where(f => f.Contains("Scripts", StringComparison.Ordinal)).ToList() : [];
        files.Add(Path.Combine(Repo.Root, "samples", "throw.json"));
        var solutions = Path.Combine(Repo.Root, "assets", "stages", "solutions");
        if (Directory.Exists(solutions)) files.AddRange(Directory.GetFiles(solutions, "*.json").Order(StringComparer.Ordinal).Take(20));
        var samples = files.Where(File.Exists).Select(File.ReadAllBytes).ToList();
        samples.Add(Encoding.UTF8.GetBytes("""[{"frame": 3, "pointer": "down", "x": 360, "y": 167}, {"frame": 4, "pointer": "move", "x": 360, "y": 400}, {"frame": 6, "pointer": "up", "x": 360, "y": 600}, {"frame": 8, "key": "back"}, {"frame": 9, "background": "25:00:00"}]"""));
        return samples;
    }

    public override Task<string> CaseAsync(byte[] input, FuzzContext c)
    {
        var file = Path.Combine(c.Scratch, "script.json");
        File.WriteAllBytes(file, input);
        Script script;
        try { script = Script.Load(file); }
        catch (UsageException) { return Task.FromResult("refused"); }

        if (game is null || cases++ % 100 == 0 || game.Engine.QuitRequested)
        {
            game?.Dispose();
            game = FuzzGame.Start(c, c.Folder("game"));
            if (game is null) return Task.FromResult("threw");
        }
        // The script's steps from the coming frame on, as its own run would play them from frame 0.
        int start = game.Frame;
        var player = new ScriptPlayer(new Script(script.Steps.Select(s => s with { Frame = s.Frame + start })), game.Driver);
        int logFrom = Debug.Lines.Count;
        int frames = Math.Min(script.LastFrame + 2, MaxFrames);
        for (int f = 0; f < frames && !game.Engine.QuitRequested; f++)
        {
            if (!FuzzGame.Do(c, "a script step", () => player.Apply(game.Frame)) || !FuzzGame.Run(c, game, 1))
            {
                game.Dispose();
                game = null;
                return Task.FromResult("threw");
            }
        }
        FuzzGame.CheckLog(c, Math.Min(logFrom, Debug.Lines.Count));
        return Task.FromResult("read and played");
    }

    public override Task TearDownAsync(FuzzContext context)
    {
        game?.Dispose();
        game = null;
        return Task.CompletedTask;
    }
}
