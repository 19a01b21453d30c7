using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tumblestack.Reliability.Kill;

/// <summary>
/// Reads every file of a player's data folder as it is after a kill: each must parse (strictly, by readers of its
/// own here), nothing may have been set aside as unreadable, and nothing may be there that the game does not write.
/// </summary>
internal static partial class DataFolderCheck
{
    /// <summary>What a kill may leave: a write's temporary file, which the next start removes.</summary>
    [GeneratedRegex(@"^\..+\.[0-9a-f]{32}\.tmp$")]
    public static partial Regex Leftover();

    static readonly HashSet<string> Known = new(StringComparer.Ordinal) { "GD.json", "prefs.json", "notifications.json", "db", "tumblestack.lock" };

    static readonly Lazy<List<byte[]>> ShippedTables = new(() =>
        Directory.GetFiles(Common.Repo.StreamingAssets, "localization_*.json").Select(File.ReadAllBytes).ToList());

    public sealed record Contents(SavedRecord? Record, SavedPrefs Prefs, int Leftovers, IReadOnlyList<string> Problems);

    /// <param name="earliest">The earliest device time the folder's reminders may have been scheduled at.</param>
    /// <param name="latest">The latest device time a run on it has reached.</param>
    public static Contents Read(string folder, DateTime earliest, DateTime latest)
    {
        var problems = new List<string>();
        SavedRecord? record = null;
        SavedPrefs prefs = SavedPrefs.Empty;
        int leftovers = 0;
        foreach (var path in Directory.EnumerateFileSystemEntries(folder))
        {
            var name = Path.GetFileName(path);
            if (name == "logs" && Directory.Exists(path)) continue;
            if (name == Hosting.Replays.ReplayStore.FolderName && Directory.Exists(path))
            {
                leftovers += Replays(path, problems);
                continue;
            }
            if (Leftover().IsMatch(name)) { leftovers++; continue; }
            if (!Known.Contains(name)) { problems.Add($"{name} is in the data folder" + (name.Contains(".bad", StringComparison.Ordinal) ? " (a file was set aside as unreadable)" : "")); continue; }
            try
            {
                switch (name)
                {
                    case "GD.json": record = SavedRecord.Parse(File.ReadAllText(path)); break;
                    case "prefs.json": prefs = SavedPrefs.Parse(File.ReadAllText(path)); break;
                    case "notifications.json": Notifications(File.ReadAllText(path), earliest, latest, problems); break;
                    case "db":
                        var bytes = File.ReadAllBytes(path);
                        if (!ShippedTables.Value.Any(t => t.AsSpan().SequenceEqual(bytes))) problems.Add($"db ({bytes.Length} bytes) is not a copy of a shipped localization table");
                        break;
                }
            }
            catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException or KeyNotFoundException or IOException)
            {
                problems.Add($"{name} does not read: {e.Message}");
            }
        }
        return new Contents(record, prefs, leftovers, problems);
    }

    /// <summary>The replays a run keeps: stageNNN-last.json and -best.json, each a replay the game reads; returns the leftovers.</summary>
    static int Replays(string folder, List<string> problems)
    {
        int leftovers = 0;
        foreach (var path in Directory.EnumerateFileSystemEntries(folder))
        {
            var name = Path.GetFileName(path);
            if (Leftover().IsMatch(name)) { leftovers++; continue; }
            if (!ReplayName().IsMatch(name)) { problems.Add($"replays/{name} is in the data folder"); continue; }
            try { _ = Hosting.Scripts.Replay.Load(path); }
            catch (Hosting.Scripts.ReplayFormatException e) { problems.Add($"replays/{name} does not read: {e.Message}"); }
        }
        return leftovers;
    }

    [GeneratedRegex(@"^stage\d{3}-(last|best)\.json$")]
    private static partial Regex ReplayName();

    /// <summary>The two reminders a lobby start schedules, 2 h 24 min and 7 h 12 min after a moment a run reached.</summary>
    static void Notifications(string text, DateTime earliest, DateTime latest, List<string> problems)
    {
        using var doc = JsonDocument.Parse(text);
        var pending = doc.RootElement.GetProperty("pending");
        foreach (var n in pending.EnumerateArray())
        {
            var names = n.EnumerateObject().Select(p => p.Name).ToList();
            if (!names.SequenceEqual(["id", "title", "body", "scheduled", "due", "badge"])) { problems.Add($"notifications.json: an entry has keys {string.Join(",", names)}"); continue; }
            int id = n.GetProperty("id").GetInt32();
            var scheduled = DateTimeOffset.ParseExact(n.GetProperty("scheduled").GetString()!, "O", CultureInfo.InvariantCulture);
            var due = DateTimeOffset.ParseExact(n.GetProperty("due").GetString()!, "O", CultureInfo.InvariantCulture);
            _ = n.GetProperty("badge").GetInt32();
            var delay = id switch { 2 => TimeSpan.FromSeconds(8640), 3 => TimeSpan.FromSeconds(25920), _ => TimeSpan.MinValue };
            if (delay == TimeSpan.MinValue) problems.Add($"notifications.json: reminder #{id} is not one the lobby schedules");
            else if (due - scheduled != delay) problems.Add($"notifications.json: reminder #{id} is due {due - scheduled} after it was scheduled, not {delay}");
            if (scheduled.UtcDateTime < earliest.ToUniversalTime().AddSeconds(-1) || scheduled.UtcDateTime > latest.ToUniversalTime().AddSeconds(1))
                problems.Add($"notifications.json: reminder #{id} was scheduled at {scheduled:O}, outside the runs' device times {earliest:O} to {latest:O}");
            if (n.GetProperty("title").GetString()!.Trim().Length == 0 || n.GetProperty("body").GetString()!.Trim().Length == 0)
                problems.Add($"notifications.json: reminder #{id} has no text");
        }
    }

    /// <summary>Copies the folder's files (not its logs or lock) to <paramref name="to"/>, which is emptied first.</summary>
    public static void Copy(string from, string to)
    {
        if (Directory.Exists(to)) Directory.Delete(to, recursive: true);
        Directory.CreateDirectory(to);
        foreach (var path in Directory.EnumerateFiles(from))
            if (Path.GetFileName(path) != "tumblestack.lock") File.Copy(path, Path.Combine(to, Path.GetFileName(path)));
    }
}
