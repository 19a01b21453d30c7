using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tumblestack.Game.Online;

/// <summary>
/// The daily challenge on the wire (docs/challenge.md): GET /challenge/today, POST /challenge/{date}/runs and
/// GET /challenge/{date}/board, JSON both ways. Every answer is read strictly: a member of the wrong type, a day
/// that is not YYYY-MM-DD or a rank below 1 makes the whole answer unusable, and nothing of it is believed.
/// </summary>
public static class ChallengeProtocol
{
    /// <summary>The header that carries the player's customer-service id on a board request.</summary>
    public const string CsidHeader = "X-Tumblestack-Csid";

    /// <summary>Largest answer read: a board of 50 is under 5 KB.</summary>
    public const int MaxAnswerBytes = 64 * 1024;

    /// <summary>Runs the panel shows.</summary>
    public const int TopShown = 10;

    public static string TodayUrl(string baseUrl) => baseUrl.TrimEnd('/') + "/challenge/today";

    public static string RunsUrl(string baseUrl, string date) => baseUrl.TrimEnd('/') + "/challenge/" + date + "/runs";

    public static string BoardUrl(string baseUrl, string date) => baseUrl.TrimEnd('/') + "/challenge/" + date + "/board";

    /// <summary>The submission's body: the id, the name and the replay file's own text.</summary>
    public static string SubmissionBody(string csid, string name, string replayJson) =>
        "{\"csid\":" + CsProtocol.JsonString(csid) + ",\"name\":" + CsProtocol.JsonString(name) + ",\"replay\":" + replayJson + "}";

    public static bool IsDay(string? text) => DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _);

    /// <summary>The day's challenge from GET /challenge/today; null when the answer is not one.</summary>
    public static ChallengeDay? ReadToday(byte[] body) => Read(body, root =>
        IsDay(Text(root, "date")) && Number(root, "stage") is >= 1 and <= 999 && Text(root, "build") is { Length: > 0 and <= 100 }
            ? new ChallengeDay(Text(root, "date")!, Number(root, "stage")!.Value, Text(root, "build")!)
            : null);

    /// <summary>The board from GET /challenge/{date}/board; null when the answer is not one.</summary>
    public static ChallengeBoard? ReadBoard(byte[] body) => Read(body, root =>
    {
        if (!IsDay(Text(root, "date")) || Number(root, "stage") is not >= 1 || !root.TryGetProperty("runs", out var runs) || runs.ValueKind != JsonValueKind.Array) return null;
        var list = new List<ChallengeEntry>();
        foreach (var run in runs.EnumerateArray())
        {
            if (Entry(run) is not { } e) return null;
            list.Add(e);
        }
        ChallengeEntry? own = null;
        if (root.TryGetProperty("you", out var you) && (own = Entry(you)) is null) return null;
        return new ChallengeBoard(Text(root, "date")!, Number(root, "stage")!.Value, list, own);
    });

    static ChallengeEntry? Entry(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object || Text(e, "name") is not { Length: <= 64 } name
            || Number(e, "balls") is not >= 0 || Number(e, "frames") is not >= 0 || Number(e, "rank") is not >= 1) return null;
        bool hidden = e.TryGetProperty("hidden", out var h) && h.ValueKind == JsonValueKind.True;
        bool cleared = !e.TryGetProperty("cleared", out var c) || c.ValueKind == JsonValueKind.True;
        return new ChallengeEntry(name, hidden, cleared, Number(e, "balls")!.Value, Number(e, "frames")!.Value, Number(e, "rank")!.Value);
    }

    /// <summary>
    /// What an answer to a submission says: 201 verified with the rank; 422 refused with the reason; 400 and 403 refused
    /// for good (the service will never take it). Anything else (no answer, 503, an answer that does not read) is not
    /// an answer: the run waits and is sent again.
    /// </summary>
    public static ChallengeVerdict? ReadVerdict(long status, byte[] body)
    {
        switch (status)
        {
            case 201:
                return Read(body, root => root.TryGetProperty("verified", out var v) && v.ValueKind == JsonValueKind.True && Number(root, "rank") is >= 1
                    ? new ChallengeVerdict(true, Number(root, "rank")!.Value, "") : null);
            case 422:
                return Read(body, root => root.TryGetProperty("verified", out var v) && v.ValueKind == JsonValueKind.False && Text(root, "reason") is { } reason
                    ? new ChallengeVerdict(false, 0, Shorten(reason)) : null);
            case 400:
                return new ChallengeVerdict(false, 0, Read(body, root => Text(root, "error")) is { } error ? Shorten(error) : "the service refused the submission");
            case 403:
                return new ChallengeVerdict(false, 0, "the service does not know this player's id");
            default:
                return null;
        }
    }

    static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "…";

    static T? Read<T>(byte[] body, Func<JsonElement, T?> read) where T : class
    {
        if (body.Length == 0 || body.Length > MaxAnswerBytes) return null;
        try
        {
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 8 });
            return doc.RootElement.ValueKind == JsonValueKind.Object ? read(doc.RootElement) : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or DecoderFallbackException) { return null; }
    }

    static string? Text(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    static int? Number(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : null;
}
