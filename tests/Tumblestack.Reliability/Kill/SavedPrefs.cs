/*
 * Turns preferences text into an immutable record, and throws when the text does not have the
 * expected shape. Parse walks the sections in turn, fills one local per known key and builds the
 * record last, so a caller gets a whole result or an exception. The claim is JSON held inside a
 * string value, so it takes a second parse.
 */
using System.Text.Json;

namespace Tumblestack.Reliability.Kill;

/// <summary>A check-in claim recorded as being paid (the preference the game keeps from just before the gold is saved until the claim is stored).</summary>
internal sealed record ClaimInProgress(int Day, int Amount, int GoldBefore, string Time, int DebugHours);

/// <summary>
/// prefs.json as read here, strictly: the three sections, and of the keys only those the game uses, each of its
/// kind. Absent keys are null.
/// </summary>
internal sealed record SavedPrefs(int? LastReward, string? LastRewardTime, int? DebugTime, ClaimInProgress? Claim)
{
    public const string ClaimKey = "DailyClaimInProgress";

    public static SavedPrefs Empty { get; } = new(null, null, null, null);

    /// <summary>
    /// Maps GoldBefore to goldBefore, and makes a member that ClaimInProgress lacks throw instead
    /// of being dropped.
    /// </summary>
    static readonly JsonSerializerOptions ClaimJson = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow };

    public static SavedPrefs Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a JSON object");
        var sections = root.EnumerateObject().Select(p => p.Name).ToList();
        // Order counts as well as names: ints before strings throws, as does a repeated or extra
        // section. Past this check the GetProperty calls below cannot miss.
        if (!sections.SequenceEqual(["strings", "ints", "floats"])) throw new InvalidDataException($"sections {string.Join(",", sections)}");
        int? lastReward = null, debug = null;
        string? time = null;
        ClaimInProgress? claim = null;
        foreach (var p in root.GetProperty("strings").EnumerateObject())
        {
            var v = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new InvalidDataException($"strings.{p.Name} is not a text");
            // A claim whose text is the JSON literal null deserializes to null, which is why that
            // branch has its own throw.
            if (p.Name == "LastRewardTime") time = v;
            else if (p.Name == ClaimKey) claim = JsonSerializer.Deserialize<ClaimInProgress>(v, ClaimJson) ?? throw new InvalidDataException("an empty claim record");
            else throw new InvalidDataException($"unknown preference strings.{p.Name}");
        }
        foreach (var p in root.GetProperty("ints").EnumerateObject())
        {
            // A fraction such as 1.5, or a number beyond 32 bits, throws here before the key is
            // looked at.
            int v = p.Value.GetInt32();
            if (p.Name == "LastReward") lastReward = v;
            else if (p.Name == "DebugTime") debug = v;
            else throw new InvalidDataException($"unknown preference ints.{p.Name}");
        }
        // No float key is known, so the first entry throws and only an empty section passes.
        foreach (var p in root.GetProperty("floats").EnumerateObject()) throw new InvalidDataException($"unknown preference floats.{p.Name}");
        return new SavedPrefs(lastReward, time, debug, claim);
    }

    public override string ToString() => $"LastReward {LastReward?.ToString() ?? "-"}, LastRewardTime {LastRewardTime ?? "-"}, DebugTime {DebugTime?.ToString() ?? "-"}"
        + (Claim is null ? "" : $", claim in progress (day {Claim.Day}, {Claim.Amount} gold, gold before {Claim.GoldBefore})");
}
