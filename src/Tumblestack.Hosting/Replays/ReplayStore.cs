using System.Globalization;
using Tumblestack.Hosting.Scripts;
using Tumblestack.Platform.Storage;

namespace Tumblestack.Hosting.Replays;

/// <summary>
/// The replays a data folder keeps, two a stage at most: replays/stageNNN-last.json, the latest attempt at the stage,
/// and replays/stageNNN-best.json, its best clear (most stars, then fewest balls, then fewest frames). Each is written
/// whole and atomically, private to the player, like the game's other files.
/// </summary>
public sealed class ReplayStore(string dataDir)
{
    public const string FolderName = "replays";

    public string Folder { get; } = Path.Combine(dataDir, FolderName);

    public string LastFile(int stage) => Path.Combine(Folder, Name(stage, "last"));

    public string BestFile(int stage) => Path.Combine(Folder, Name(stage, "best"));

    static string Name(int stage, string which) => "stage" + stage.ToString("000", CultureInfo.InvariantCulture) + "-" + which + ".json";

    /// <summary>
    /// Keeps the attempt as the stage's last and, when it is a clear that beats the best kept (or the best kept cannot be
    /// read or re-played by this build any more), as its best too. True when it became the best. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when a file cannot be written.
    /// </summary>
    public bool Keep(Replay replay, Action<string>? warn = null)
    {
        DataFolder.Create(Folder);
        var text = replay.ToJson();
        AtomicFile.WriteAllText(LastFile(replay.Stage), text);
        if (!replay.Outcome.Cleared) return false;
        var best = BestFile(replay.Stage);
        if (File.Exists(best) || new FileInfo(best).LinkTarget is not null)
        {
            Replay kept;
            try { kept = Replay.Load(best); }
            catch (ReplayFormatException e)
            {
                warn?.Invoke($"{e.Message}; it is replaced by this clear");
                AtomicFile.WriteAllText(best, text);
                return true;
            }
            // A best this build cannot re-play any more is only a claim: a clear that can be watched takes its place.
            bool current = kept.Build == replay.Build && kept.StageHash == replay.StageHash && kept.Stage == replay.Stage;
            if (current && !replay.Beats(kept)) return false;
        }
        AtomicFile.WriteAllText(best, text);
        return true;
    }

    /// <summary>The stage's best replay, or null when there is none or it does not read.</summary>
    public Replay? Best(int stage) => Read(BestFile(stage));

    /// <summary>The stage's last replay, or null when there is none or it does not read.</summary>
    public Replay? Last(int stage) => Read(LastFile(stage));

    static Replay? Read(string path)
    {
        if (!File.Exists(path)) return null;
        try { return Replay.Load(path); }
        catch (ReplayFormatException) { return null; }
    }
}
