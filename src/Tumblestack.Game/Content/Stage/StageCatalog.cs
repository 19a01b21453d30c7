namespace Tumblestack.Game.Content.Stage;

/// <summary>
/// The stage files shipped in assets/stages ("stage001.json" is stage 1, scene 1). Every file found becomes its
/// scene; a file that cannot be played is reported (file and problem) and its scene shows the lobby instead.
/// </summary>
public static class StageCatalog
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets", "stages");

    /// <summary>The file name of stage <paramref name="stage"/> (1 to 999): "stage001.json" for stage 1.</summary>
    public static string FileName(int stage) => "stage" + stage.ToString("000", System.Globalization.CultureInfo.InvariantCulture) + ".json";

    /// <summary>Stage numbers and files in the folder, in stage order.</summary>
    public static IReadOnlyList<(int Number, string Path)> Files(string folder) => Found(folder);

    static (int Number, string Path)[] Found(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        // Plain lists of text and a check by hand: a pattern, a list of tuples and its sort would each have code
        // compiled at every start, where ahead-of-time code covers these.
        var paths = new List<string>();
        foreach (var path in Directory.EnumerateFiles(folder, "stage*.json"))
            if (StageNumber(Path.GetFileName(path)) >= 1) paths.Add(path);
        // One folder and "stageNNN.json" names of three digits each: the paths sort as the numbers do.
        paths.Sort(StringComparer.Ordinal);
        var found = new (int Number, string Path)[paths.Count];
        for (int i = 0; i < found.Length; i++) found[i] = (StageNumber(Path.GetFileName(paths[i])), paths[i]);
        return found;
    }

    /// <summary>N of a file named "stageNNN.json" (three digits); -1 for any other name.</summary>
    static int StageNumber(string name)
    {
        const string Prefix = "stage", Suffix = ".json";
        if (name.Length != Prefix.Length + 3 + Suffix.Length || !name.StartsWith(Prefix, StringComparison.Ordinal) || !name.EndsWith(Suffix, StringComparison.Ordinal)) return -1;
        int n = 0;
        for (int i = Prefix.Length; i < Prefix.Length + 3; i++)
        {
            if (!char.IsAsciiDigit(name[i])) return -1;
            n = n * 10 + (name[i] - '0');
        }
        return n;
    }

    /// <summary>
    /// Starts listing and reading the stage files of <paramref name="folder"/> (the shipped ones by default) on a worker, for
    /// an <see cref="Install(Engine, string?)"/> of that folder: a host calls it before it builds the engine, so the reading runs while
    /// the engine starts.
    /// </summary>
    internal static StageFileBatch BeginReading(string? folder = null) => new(folder ?? Folder, Found);

    /// <summary>
    /// Registers scene N for every stage file N. The files are read on a worker meanwhile; the ones that cannot be
    /// played are reported when the first scene has loaded (or when a stage's scene wants its file first).
    /// </summary>
    public static void Install(Engine engine, string? folder = null) => Install(engine, folder, null);

    /// <summary>As <see cref="Install(Engine, string?)"/>, taking <paramref name="early"/> when it is a reading of the folder begun before.</summary>
    internal static void Install(Engine engine, string? folder, StageFileBatch? early)
    {
        folder ??= Folder;
        var batch = early is not null && early.Folder == folder ? early : new StageFileBatch(folder, Found);
        var files = batch.Files;
        void ReportOnce(Scene scene, LoadSceneMode mode)
        {
            engine.Scenes.SceneLoaded -= ReportOnce;
            batch.Report();
        }
        engine.Scenes.SceneLoaded += ReportOnce;

        for (int i = 0; i < files.Length; i++)
        {
            int index = i;
            engine.Scenes.Register(files[i].Number, "Stage" + files[i].Number, () =>
            {
                var (stage, problem) = batch[index];
                if (stage is not null)
                {
                    StageSceneBuilder.Build(stage);
                    return;
                }
                // Not playable as shipped: say why, and go back to the lobby rather than stop the game.
                engine.Log.Error(problem + "; showing the lobby instead");
                engine.Scenes.LoadScene(0);
            });
        }
    }
}
