using System.Text.RegularExpressions;

namespace Tumblestack.Game.Content.Stage;

/// <summary>
/// The stage files shipped in assets/stages ("stage001.json" is stage 1, scene 1). Every file found becomes its
/// scene; a file that cannot be played is reported (file and problem) and its scene shows the lobby instead.
/// </summary>
public static partial class StageCatalog
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets", "stages");

    [GeneratedRegex(@"^stage(\d{3})\.json$")]
    private static partial Regex FileNamePattern();

    /// <summary>Stage numbers and files in the folder, in stage order.</summary>
    public static IReadOnlyList<(int Number, string Path)> Files(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        var found = new List<(int, string)>();
        foreach (var path in Directory.EnumerateFiles(folder, "stage*.json"))
        {
            var m = FileNamePattern().Match(Path.GetFileName(path));
            if (m.Success && int.TryParse(m.Groups[1].Value, out var n) && n >= 1) found.Add((n, path));
        }
        found.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return found;
    }

    /// <summary>Registers scene N for every stage file N.</summary>
    public static void Install(Engine engine, string? folder = null)
    {
        foreach (var (number, path) in Files(folder ?? Folder))
        {
            StageFile? stage = null;
            string? problem = null;
            try { stage = StageFileReader.Read(path, number); }
            catch (StageFileException e) { problem = e.Message; }
            if (problem is not null) Debug.LogError(problem);

            engine.Scenes.Register(number, "Stage" + number, () =>
            {
                if (stage is not null)
                {
                    StageSceneBuilder.Build(stage);
                    return;
                }
                // Not playable as shipped: say why, and go back to the lobby rather than stop the game.
                Debug.LogError(problem + "; showing the lobby instead");
                Engine.Current.Scenes.LoadScene(0);
            });
        }
    }
}
