using Tumblestack.Hosting.Scripts;

namespace Tumblestack.Reliability.Common;

/// <summary>Where things are: the repository, the game's build beside this program, the stages' stored solutions.</summary>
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

    /// <summary>The game's executable assembly, built beside this program.</summary>
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Tumblestack.dll");

    /// <summary>The shipped localization tables of the build.</summary>
    public static string StreamingAssets => Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets");

    /// <summary>
    /// The steps of a stage's stored solution, frames counted from the stage's first: the script that clears it, or
    /// (<paramref name="threeStars"/>) the one that earns three stars; null when there is none.
    /// </summary>
    public static IReadOnlyList<ScriptStep>? Solution(int stage, bool threeStars = false)
    {
        var path = Path.Combine(Root, "assets", "stages", "solutions", $"stage{stage:000}.{(threeStars ? "stars3" : "clear")}.json");
        if (!File.Exists(path)) return null;
        return Script.Parse(File.ReadAllText(path)).Steps;
    }
}
