using Tumblestack.Game.Content.Stage;

namespace Tumblestack.Bench;

/// <summary>Where things are: the repository, the game's build beside the bench, the stages and their stored solutions.</summary>
internal static class Repo
{
    public static string Root
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Tumblestack.sln"))) return d.FullName;
            return Directory.GetCurrentDirectory();
        }
    }

    /// <summary>Where the programs a fresh process runs are: the published folder once <see cref="Published"/> made it, else beside the bench.</summary>
    public static string ProgramFolder { get; set; } = AppContext.BaseDirectory;

    /// <summary>The game's executable assembly.</summary>
    public static string GameDll => Path.Combine(ProgramFolder, "Tumblestack.dll");
    public static string BenchDll => Path.Combine(ProgramFolder, "Tumblestack.Bench.dll");
    public static string BackendDll => Path.Combine(ProgramFolder, "Tumblestack.Backend.dll");

    /// <summary>The backend's runtime settings (server garbage collection among them), for the bare server beside it.</summary>
    public static string BackendRuntimeConfig => Path.Combine(ProgramFolder, "Tumblestack.Backend.runtimeconfig.json");

    /// <summary>The stage with the most bodies (cans and obstacles) among the shipped ones.</summary>
    public static StageFile HeaviestStage()
    {
        StageFile? best = null;
        foreach (var (number, path) in StageCatalog.Files(StageCatalog.Folder))
        {
            StageFile stage;
            try { stage = StageFileReader.Read(path, number); }
            catch (StageFileException) { continue; }
            if (best is null || stage.Cans.Count + stage.Obstacles.Count > best.Cans.Count + best.Obstacles.Count) best = stage;
        }
        return best ?? throw new InvalidOperationException("no playable stage file");
    }

    /// <summary>The stage's stored solution (the scripted throws that clear it), or null.</summary>
    public static string? Solution(int stage)
    {
        var path = Path.Combine(Root, "assets", "stages", "solutions", $"stage{stage:000}.clear.json");
        return File.Exists(path) ? path : null;
    }
}
