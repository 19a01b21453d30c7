using Tumblestack.Game.Content.Stage;
using Tumblestack.Reliability.Common;

namespace Tumblestack.Reliability.Fuzz.Readers;

/// <summary>
/// A stage file, through the stage-file reader: it either reads or is refused with a stage-file error (nothing
/// else may leave it); a stage that reads is then built and played in the real game (a throw, a few seconds).
/// </summary>
internal sealed class StageReader : FuzzReader
{
    const int Scene = 901;
    PlayedGame? game;
    StageFile? current;
    int cases;

    public override string Name => "stage";

    public override IReadOnlyList<byte[]> Samples { get; } =
        StageCatalog.Files(StageCatalog.Folder).Select(f => File.ReadAllBytes(f.Path)).ToList();

    public override Task<string> CaseAsync(byte[] input, FuzzContext c)
    {
        var file = Path.Combine(c.Scratch, "stage001.json");
        File.WriteAllBytes(file, input);
        StageFile stage;
        try { stage = StageFileReader.Read(file, 1); }
        catch (StageFileException) { return Task.FromResult("refused"); }

        // One game plays every stage that reads, each in a scene of its own; a fresh game now and then.
        if (game is null || cases++ % 200 == 0)
        {
            game?.Dispose();
            game = FuzzGame.Start(c, c.Folder("game"), install: e => e.Scenes.Register(Scene, "FuzzStage", () => StageSceneBuilder.Build(current!)));
            if (game is null) return Task.FromResult("threw");
        }
        current = stage;
        int logFrom = Debug.Lines.Count;
        if (!FuzzGame.Do(c, "loading the stage", () => game.Engine.Scenes.LoadScene(Scene)) || !FuzzGame.Run(c, game, 3)) { Drop(); return Task.FromResult("threw"); }
        if (!FuzzGame.Do(c, "a throw", () => game.Swipe(new(360, 167), new(380, 560), 5)) || !FuzzGame.Run(c, game, 60)) { Drop(); return Task.FromResult("threw"); }
        FuzzGame.CheckLog(c, Math.Min(logFrom, Debug.Lines.Count));
        return Task.FromResult("read and played");
    }

    void Drop()
    {
        game?.Dispose();
        game = null;
    }

    public override Task TearDownAsync(FuzzContext context)
    {
        Drop();
        return Task.CompletedTask;
    }
}
