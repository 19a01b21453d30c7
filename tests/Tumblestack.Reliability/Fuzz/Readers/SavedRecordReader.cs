using System.Text;
using System.Text.Json;
using Tumblestack.Game.Data;
using Tumblestack.Reliability.Kill;

namespace Tumblestack.Reliability.Fuzz.Readers;

/// <summary>
/// GD.json, read by the real game as it starts. A record whose every value reads keeps them all, values out of their
/// range brought into it (and the game saves them again); any other file is kept byte for byte, in place or set
/// aside, whatever the game saves later.
/// </summary>
internal sealed class SavedRecordReader : FuzzReader
{
    public override string Name => "GD.json";

    public override IReadOnlyList<byte[]> Samples { get; } = MakeSamples();

    static byte[][] MakeSamples()
    {
        // Language and toggle are fixed before the callback runs, so a sample may override them,
        // as the second one does.
        string Record(Action<GameDataControl.Game_Data> set)
        {
            var d = GameDataControl.FirstStartRecord();
            d.m_Language = "localization_en.json";
            d.m_LangToggleChk = 13;
            set(d);
            return JsonUtility.ToJson(d, true);
        }
        return
        [
            Encoding.UTF8.GetBytes(Record(_ => { })),
            Encoding.UTF8.GetBytes(Record(d =>
            {
                d.m_Gold = 12_345;
                d.m_CS_ID = "P2UAE66HKS4GLHN4";
                d.m_Language = "localization_ko.json";
                d.m_LangToggleChk = 0;
                d.review = 1;
                d.m_BGMSound = false;
                // Gives the first ten stages 1, 2, 3, 1, 2, 3... stars, so a shifted or dropped
                // slot shows up as a wrong number.
                for (int i = 0; i < 10; i++) d.m_ClearStageInfo[i] = 1 + i % 3;
            })),
            // A record of an older build: fewer stage slots.
            Encoding.UTF8.GetBytes("""{"m_LangToggleChk":13,"m_Gold":640,"m_Language":"localization_en.json","m_CS_ID":"","review":0,"result":0,"csid":"","noad":0,"jewel":0,"m_BGMSound":true,"m_bNoAD":false,"m_ClearStageInfo":[3,2,1,0,0]}"""),
            Encoding.UTF8.GetBytes("""{"m_Gold": 5}"""),
        ];
    }

    /// <summary>
    /// These three lists give the type Readable demands of a key. A record field missing from them
    /// is skipped as unknown, so its value would never be compared.
    /// </summary>
    static readonly string[] IntKeys = ["m_LangToggleChk", "m_Gold", "review", "result", "noad", "jewel"];
    static readonly string[] TextKeys = ["m_Language", "m_CS_ID", "csid"];
    static readonly string[] BoolKeys = ["m_BGMSound", "m_bNoAD"];

    public override Task<string> CaseAsync(byte[] input, FuzzContext c)
    {
        var folder = c.Folder("game");
        // Must be written before the start, because the game reads the record as it starts.
        File.WriteAllBytes(Path.Combine(folder, "GD.json"), input);
        using (var g = FuzzGame.Start(c, folder))
        {
            if (g is null) return Task.FromResult("threw");
            if (!FuzzGame.Run(c, g, 8)) return Task.FromResult("threw");
            var record = GameDataControl.Instance.game_Data;
            // Kept indexes this array up to StageSlots, so its length is checked first.
            c.Check(record.m_ClearStageInfo is { Length: >= GameDataControl.StageSlots }, () => "the record in memory has no room for every stage");
            c.Check(record.m_Language is not null && record.m_CS_ID is not null && record.csid is not null, () => "the record in memory has a text that is null");
            // Null means unreadable, while an empty dictionary means readable with nothing to
            // compare: {} counts as "read".
            var readable = Readable(input);
            if (readable is { } values) Kept(c, values, record);
            // Any later save: whatever did not read must still be there after it.
            if (!FuzzGame.Do(c, "a save", () => GameDataControl.Instance.SaveData()) || !FuzzGame.Run(c, g, 2)) return Task.FromResult("threw");
            FuzzGame.CheckLog(c);
            // An empty input has no bytes to lose, so it gets its own outcome and skips the
            // set-aside check below.
            var outcome = readable is not null ? "read" : input.Length == 0 ? "empty" : "set aside";
            if (readable is null && input.Length > 0)
                c.Check(FuzzGame.KeptSomewhere(folder, "GD.json", input), () => "GD.json did not read and is gone: neither it nor a set-aside copy holds the original bytes");
            try { SavedRecord.Parse(File.ReadAllText(Path.Combine(folder, "GD.json"))); }
            catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException)
            {
                c.Fail($"the GD.json the game saved is not a whole record: {e.Message}");
            }
            return Task.FromResult(outcome);
        }
    }

    /// <summary>
    /// The record's values in the file (the last of a key given twice; null for a value given as null, which means
    /// "nothing here"), when every one of them reads as its field's type; null when one does not.
    /// </summary>
    static Dictionary<string, JsonElement?>? Readable(byte[] input)
    {
        var text = FuzzGame.DataFileText(input);
        if (text is null) return null;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            var values = new Dictionary<string, JsonElement?>(StringComparer.Ordinal);
            foreach (var p in root.EnumerateObject())
            {
                var name = FuzzGame.Name(p);
                if (name is null) return null;
                var v = p.Value;
                bool known = IntKeys.Contains(name) || TextKeys.Contains(name) || BoolKeys.Contains(name) || name == "m_ClearStageInfo";
                if (!known) continue;
                if (v.ValueKind == JsonValueKind.Null) { values[name] = null; continue; }
                bool ok = IntKeys.Contains(name) ? FuzzGame.WholeInt(v, out _)
                    : TextKeys.Contains(name) ? v.ValueKind == JsonValueKind.String && FuzzGame.String(v) is not null
                    : BoolKeys.Contains(name) ? v.ValueKind is JsonValueKind.True or JsonValueKind.False
                    : v.ValueKind == JsonValueKind.Array && v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Null || FuzzGame.WholeInt(e, out _));
                if (!ok) return null;
                values[name] = v.Clone();
            }
            return values;
        }
        catch (JsonException) { return null; }
    }

    static void Kept(FuzzContext c, Dictionary<string, JsonElement?> file, GameDataControl.Game_Data record)
    {
        var saved = JsonDocument.Parse(JsonUtility.ToJson(record)).RootElement;
        foreach (var (name, value) in file)
        {
            if (value is not { } v) continue;
            if (name == "m_ClearStageInfo")
            {
                // Every slot is kept, past the stages this build has too; stars outside 0 to 3 are taken as near as they can be.
                var stars = v.EnumerateArray().Select(e => FuzzGame.WholeInt(e, out var n) ? Math.Clamp(n, 0, GameDataControl.MaxStars) : 0).ToArray();
                if (record.m_ClearStageInfo.Length < stars.Length) { c.Fail($"{stars.Length} stage slots read as {record.m_ClearStageInfo.Length}"); return; }
                for (int i = 0; i < stars.Length; i++)
                    if (record.m_ClearStageInfo[i] != stars[i]) { c.Fail($"stage {i + 1}'s {stars[i]} stars read as {record.m_ClearStageInfo[i]}"); return; }
                continue;
            }
            // The table name goes back to the first-run choice when it names no shipped table; that is the rule, not a loss.
            if (name is "m_Language" or "m_LangToggleChk" && !Shipped(file)) continue;
            if (!saved.TryGetProperty(name, out var now)) continue;
            bool same = v.ValueKind switch
            {
                JsonValueKind.String => now.ValueKind == JsonValueKind.String && now.GetString() == FuzzGame.String(v),
                // Gold is never a debt: a negative balance is taken as none.
                JsonValueKind.Number => FuzzGame.WholeInt(v, out var n) && now.GetInt32() == (name == "m_Gold" ? Math.Max(n, 0) : n),
                _ => now.GetRawText() == v.GetRawText(),
            };
            c.Check(same, () => $"{name} {v.GetRawText()} read as {now.GetRawText()}");
        }
    }

    /// <summary>
    /// A missing or null m_Language gives false, so {"m_LangToggleChk":13} alone is not compared.
    /// The name must be a bare file name: "../a.json" differs from its GetFileName, "a.json", and
    /// fails before the disk is asked.
    /// </summary>
    static bool Shipped(Dictionary<string, JsonElement?> file) =>
        file.TryGetValue("m_Language", out var l) && l is { } v && FuzzGame.String(v) is { Length: > 0 } name
        && name == Path.GetFileName(name) && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && File.Exists(Path.Combine(Common.Repo.StreamingAssets, name));
}
