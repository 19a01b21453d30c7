using System.Text;
using System.Text.Json;

namespace Tumblestack.Game.Online;

/// <summary>
/// The challenge runs not yet answered by the service, kept in the data folder's challenge-queue.json until they are:
/// written whole and atomically (private to the player) after every change, read with a size limit. A run stays
/// until the service verifies or refuses it, so a run finished offline, or whose answer was lost, is sent at the
/// next start. A file that does not read is set aside as challenge-queue.json.bad, never overwritten.
/// </summary>
public sealed class ChallengeQueue
{
    public const string FileName = "challenge-queue.json";

    /// <summary>Runs kept at most: a player plays one challenge a day, and a run two days old is refused anyway.</summary>
    public const int MaxRuns = 4;

    /// <summary>The largest replay kept for sending: the service reads submissions up to 1 MB.</summary>
    public const int MaxReplayBytes = (1 << 20) - 4096;

    public const int MaxFileBytes = MaxRuns * (MaxReplayBytes + 4096);

    readonly List<ChallengeQueuedRun> runs = [];

    public ChallengeQueue(string dataDir, Action<string> warn)
    {
        Path = System.IO.Path.Combine(dataDir, FileName);
        Load(warn);
    }

    public string Path { get; }

    public IReadOnlyList<ChallengeQueuedRun> Runs => runs;

    void Load(Action<string> warn)
    {
        if (!File.Exists(Path)) return;
        string? problem;
        try { problem = Parse(BoundedFile.ReadAllText(Path, MaxFileBytes)); }
        catch (RefusedFileException e) { problem = e.Problem; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }
        if (problem is null) return;
        runs.Clear();
        try { warn($"{FileName} {problem}; it is set aside as {System.IO.Path.GetFileName(AtomicFile.SetAside(Path))}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { warn($"{FileName} {problem}, and it cannot be set aside ({e.Message})"); }
    }

    string? Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("runs", out var list) || list.ValueKind != JsonValueKind.Array)
                return "is not {\"runs\":[…]}";
            foreach (var run in list.EnumerateArray())
            {
                if (run.ValueKind != JsonValueKind.Object
                    || !run.TryGetProperty("date", out var date) || date.ValueKind != JsonValueKind.String || !ChallengeProtocol.IsDay(date.GetString())
                    || !run.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String || ChallengeName.Problem(name.GetString()) is not null
                    || !run.TryGetProperty("replay", out var replay) || replay.ValueKind != JsonValueKind.Object)
                    return "holds a run that is not {\"date\",\"name\",\"replay\"}";
                if (runs.Count < MaxRuns) runs.Add(new ChallengeQueuedRun(date.GetString()!, name.GetString()!, replay.GetRawText()));
            }
            return null;
        }
        catch (JsonException e) { return $"is not valid JSON ({e.Message.Split('.')[0]})"; }
        catch (InvalidOperationException) { return "holds a text that is not valid text"; }
    }

    /// <summary>Keeps a run for sending (the oldest goes when there are too many). False when its replay is too large to send.</summary>
    public bool Add(ChallengeQueuedRun run)
    {
        if (Encoding.UTF8.GetByteCount(run.Replay) > MaxReplayBytes) return false;
        runs.Add(run);
        while (runs.Count > MaxRuns) runs.RemoveAt(0);
        Save();
        return true;
    }

    /// <summary>The service answered for this run: it goes.</summary>
    public void Remove(ChallengeQueuedRun run)
    {
        if (runs.Remove(run)) Save();
    }

    /// <summary>Writes the queue (or removes the file when it is empty). Throws IOException when the disk refuses.</summary>
    void Save()
    {
        if (runs.Count == 0)
        {
            File.Delete(Path);
            return;
        }
        var text = new StringBuilder("{\"runs\": [");
        for (int i = 0; i < runs.Count; i++)
        {
            text.Append(i == 0 ? "\n" : ",\n").Append("{\"date\": ").Append(CsProtocol.JsonString(runs[i].Date))
                .Append(", \"name\": ").Append(CsProtocol.JsonString(runs[i].Name)).Append(", \"replay\": ").Append(runs[i].Replay.TrimEnd()).Append('}');
        }
        text.Append("\n]}\n");
        AtomicFile.WriteAllText(Path, text.ToString());
    }
}
