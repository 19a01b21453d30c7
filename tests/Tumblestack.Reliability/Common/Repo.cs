using Tumblestack.Headless;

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

    /// <summary>The throws of a stage's stored solution (the scripted throws that clear it), or null when it has none.</summary>
    public static IReadOnlyList<SwipeStep>? Solution(int stage)
    {
        var path = Path.Combine(Root, "tests", "Tumblestack.Tests", "Stage", "Scripts", $"stage{stage:000}.json");
        if (!File.Exists(path)) return null;
        return Script.Parse(File.ReadAllText(path)).Steps.OfType<SwipeStep>().ToList();
    }
}
