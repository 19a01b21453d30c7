/*
 * Fuzzes the game's preference file by comparing what went in with what the game leaves on disk.
 * CaseAsync plants the input, starts the game, forces a write of the store, then reads the file
 * back. Readable and CaseAsync both go through Entries, so the input and the saved file are
 * reduced to the same "section.key" texts and compare as plain strings. A null from Readable
 * switches the case from comparing values to looking for the original bytes.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tumblestack.Reliability.Fuzz.Readers;

/// <summary>
/// prefs.json, read by the real game as the lobby's check-in starts (its claim, its time, its interrupted claim).
/// A file whose every value reads keeps them (the game's own check-in keys may change by its rules); any other
/// file is kept byte for byte, in place or set aside, through the next write.
/// </summary>
internal sealed class PreferencesReader : FuzzReader
{
    /// <summary>
    /// The loop in CaseAsync walks the input's entries only, so this added key is never reported as
    /// a difference.
    /// </summary>
    const string Probe = "reliabilityProbe";
    static readonly string[] GameKeys = ["LastRewardTime", "LastReward", "DebugTime", "DailyClaimInProgress"];

    public override string Name => "prefs.json";

    /// <summary>
    /// The first sample has no interrupted claim, so its three check-in values must survive; the
    /// second has one, so only name, volume, big and none are compared.
    /// </summary>
    public override IReadOnlyList<byte[]> Samples { get; } =
    [
        Encoding.UTF8.GetBytes("""{ "strings": { "LastRewardTime": "2025-05-31T09:00:00.0000000+00:00" }, "ints": { "LastReward": 3, "DebugTime": 0 }, "floats": {} }"""),
        Encoding.UTF8.GetBytes("""
            {
              "strings": {
                "DailyClaimInProgress": "{\"day\":2,\"amount\":80,\"goldBefore\":140,\"time\":\"2025-05-31T09:00:01.0000000+00:00\",\"debugHours\":0}",
                "LastRewardTime": "2025-05-30T09:00:00.0000000+00:00",
                "name": "Ünïcødé 한국어"
              },
              "ints": { "DebugTime": 5, "LastReward": 1 },
              "floats": { "volume": 0.5, "big": "Infinity", "none": "NaN" }
            }
            """),
        Encoding.UTF8.GetBytes("""{ "strings": {}, "ints": {}, "floats": {} }"""),
    ];

    public override Task<string> CaseAsync(byte[] input, FuzzContext c)
    {
        var folder = c.Folder("game");
        // The file must be in the folder before the start, because the game reads it while
        // starting.
        File.WriteAllBytes(Path.Combine(folder, PreferenceStore.FileName), input);
        using var g = FuzzGame.Start(c, folder);
        if (g is null || !FuzzGame.Run(c, g, 10)) return Task.FromResult("threw");
        var readable = Readable(input);
        // A write of the store: whatever did not read must still be there after it.
        if (!FuzzGame.Do(c, "a preference write", () => g.Engine.PlayerPrefs.SetInt(Probe, 1)) || !FuzzGame.Run(c, g, 2)) return Task.FromResult("threw");
        FuzzGame.CheckLog(c);
        var path = Path.Combine(folder, PreferenceStore.FileName);
        // Stays null when the written file is missing or does not read, and the comparison below
        // is then skipped.
        Dictionary<string, string>? saved = null;
        try { saved = Entries(File.ReadAllText(path)); }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException) { c.Fail($"the prefs.json the game wrote does not read: {e.Message}"); }
        if (readable is null)
        {
            // An empty input has no bytes to look for, so it only gets its own outcome.
            if (input.Length > 0)
                c.Check(FuzzGame.KeptSomewhere(folder, PreferenceStore.FileName, input), () => "prefs.json did not read and is gone: no set-aside copy holds the original bytes");
            return Task.FromResult(input.Length == 0 ? "empty" : "set aside");
        }
        if (saved is not null)
        {
            bool claimWasThere = readable.ContainsKey("strings.DailyClaimInProgress");
            foreach (var (key, value) in readable)
            {
                // Cuts at the first dot only, so a key with dots in it stays whole: "ints.a.b"
                // gives "a.b".
                var name = key[(key.IndexOf('.') + 1)..];
                // With a claim in the input, all four check-in keys may change; without one,
                // LastRewardTime, LastReward and DebugTime must come back as they were.
                if (GameKeys.Contains(name) && (claimWasThere || name == "DailyClaimInProgress")) continue;
                c.Check(saved.TryGetValue(key, out var now) && now == value, () => $"the preference {key} = {value} is now {(saved.TryGetValue(key, out var n) ? n : "gone")}");
            }
        }
        return Task.FromResult("read");
    }

    /// <summary>Every entry as "section.key" → its value's text, when each is of its section's kind; null otherwise.</summary>
    static Dictionary<string, string>? Readable(byte[] input)
    {
        var text = FuzzGame.DataFileText(input);
        if (text is null) return null;
        try { return Entries(text); }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException) { return null; }
    }

    /// <summary>
    /// Throws on the first entry that does not fit, so a result is always the whole file. Missing
    /// sections are fine: {} gives an empty dictionary, which still counts as read.
    /// </summary>
    static Dictionary<string, string> Entries(string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not an object");
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var section in doc.RootElement.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException(section.Name);
            // A section of another name holds nothing the store keeps: only an empty one reads.
            if (section.Name is not ("strings" or "ints" or "floats") && section.Value.EnumerateObject().Any()) throw new InvalidDataException(section.Name);
            foreach (var p in section.Value.EnumerateObject())
            {
                var v = p.Value;
                // A key given twice keeps its last value. Numbers are rewritten in one form, so
                // 0.50 and 5e-1 both become "0.5", and NaN matches NaN as text where a float
                // comparison would not. An int outside 32 bits, such as 3000000000, falls through
                // to the throw.
                result[section.Name + "." + p.Name] = section.Name switch
                {
                    "strings" when v.ValueKind == JsonValueKind.String => v.GetString()!,
                    "ints" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) => i.ToString(CultureInfo.InvariantCulture),
                    "floats" when v.ValueKind == JsonValueKind.Number => v.GetSingle().ToString("R", CultureInfo.InvariantCulture),
                    "floats" when v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => f.ToString("R", CultureInfo.InvariantCulture),
                    _ => throw new InvalidDataException(p.Name),
                };
            }
        }
        return result;
    }
}
