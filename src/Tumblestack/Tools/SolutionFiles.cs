using System.Text;

namespace Tumblestack.Tools;

/// <summary>
/// The stored solutions of the stages: assets/stages/solutions/stageNNN.clear.json (a sequence that clears the
/// stage within its balls) and stageNNN.stars3.json (one that earns three stars), each a script file.
/// </summary>
internal static class SolutionFiles
{
    public const string FolderName = "solutions";

    public static string ClearFile(int stage) => $"stage{stage:000}.clear.json";
    public static string ThreeStarsFile(int stage) => $"stage{stage:000}.stars3.json";

    /// <summary>
    /// The stage folder of the source tree when run from inside it (so the solver writes where the files are kept),
    /// else the one beside the executable.
    /// </summary>
    public static string DefaultFolder()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            var stages = Path.Combine(dir.FullName, "assets", "stages");
            if (File.Exists(Path.Combine(dir.FullName, "Tumblestack.sln")) && Directory.Exists(stages))
                return Path.Combine(stages, FolderName);
        }
        return Path.Combine(AppContext.BaseDirectory, "assets", "stages", FolderName);
    }

    /// <summary>
    /// The script of a solution: its swipes, then a pointer move (no press) a little after the clear, so that
    /// a run of the script alone lasts until the result is shown.
    /// </summary>
    public static string Script(IReadOnlyList<SolutionThrow> throws, int endFrame)
    {
        var sb = new StringBuilder("[\n");
        foreach (var t in throws) sb.Append("  ").Append(t.ToScriptStep()).Append(",\n");
        sb.Append("  {\"frame\": ").Append(endFrame).Append(", \"pointer\": \"move\", \"x\": 360, \"y\": 1000}\n]\n");
        return sb.ToString();
    }

    public static void Write(string folder, string name, IReadOnlyList<SolutionThrow> throws, int endFrame)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        var temp = path + ".tmp";
        File.WriteAllText(temp, Script(throws, endFrame));
        File.Move(temp, path, overwrite: true);
    }
}
