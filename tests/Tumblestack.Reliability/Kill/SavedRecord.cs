using System.Text.Json;

namespace Tumblestack.Reliability.Kill;

/// <summary>
/// GD.json as read here, independently of the game's reader and strictly: one JSON object with exactly the
/// record's keys, each of its type. A file that is torn, has a key missing or a value of another type does not read.
/// </summary>
internal sealed record SavedRecord(int LangToggle, int Gold, string Language, string CsId, int Review, int Result, string Csid,
    int Noad, int Jewel, bool Sound, bool NoAd, int[] Stars, long Receipt)
{
    public const int Slots = 500;

    static readonly string[] Keys =
        ["m_LangToggleChk", "m_Gold", "m_Language", "m_CS_ID", "review", "result", "csid", "noad", "jewel", "m_BGMSound", "m_bNoAD", "m_ClearStageInfo", "m_CS_Receipt"];

    /// <summary>A first start's record as the game saves it: English, sound on, no stars.</summary>
    public static SavedRecord FirstStart => new(13, 0, "localization_en.json", "", 0, 0, "", 0, 0, true, false, new int[Slots], 0);

    public static SavedRecord Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a JSON object");
        var names = root.EnumerateObject().Select(p => p.Name).ToList();
        if (!names.SequenceEqual(Keys)) throw new InvalidDataException($"keys {string.Join(",", names)} are not the record's");
        int Int(string k) => root.GetProperty(k).GetInt32();
        string Str(string k) => root.GetProperty(k).ValueKind == JsonValueKind.String ? root.GetProperty(k).GetString()! : throw new InvalidDataException($"{k} is not a text");
        bool Bool(string k) => root.GetProperty(k).GetBoolean();
        var stars = root.GetProperty("m_ClearStageInfo").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        // A record from a build with more stages keeps its slots: only fewer than every stage is wrong.
        if (stars.Length < Slots) throw new InvalidDataException($"m_ClearStageInfo has {stars.Length} slots, fewer than {Slots}");
        return new SavedRecord(Int("m_LangToggleChk"), Int("m_Gold"), Str("m_Language"), Str("m_CS_ID"), Int("review"), Int("result"),
            Str("csid"), Int("noad"), Int("jewel"), Bool("m_BGMSound"), Bool("m_bNoAD"), stars, root.GetProperty("m_CS_Receipt").GetInt64());
    }

    public int StarsOf(int stage) => Stars[stage - 1];

    public SavedRecord WithStars(int stage, int stars)
    {
        var copy = (int[])Stars.Clone();
        copy[stage - 1] = stars;
        return this with { Stars = copy };
    }

    public bool SameAs(SavedRecord other) => this with { Stars = other.Stars } == other && Stars.AsSpan().SequenceEqual(other.Stars);

    /// <summary>The fields in which <paramref name="other"/> differs, for a failure message.</summary>
    public string Difference(SavedRecord other)
    {
        var d = new List<string>();
        if (Gold != other.Gold) d.Add($"m_Gold {Gold} / {other.Gold}");
        if (LangToggle != other.LangToggle) d.Add($"m_LangToggleChk {LangToggle} / {other.LangToggle}");
        if (Language != other.Language) d.Add($"m_Language {Language} / {other.Language}");
        if (CsId != other.CsId) d.Add($"m_CS_ID '{CsId}' / '{other.CsId}'");
        if (Receipt != other.Receipt) d.Add($"m_CS_Receipt {Receipt} / {other.Receipt}");
        if (Review != other.Review) d.Add($"review {Review} / {other.Review}");
        if (Sound != other.Sound) d.Add($"m_BGMSound {Sound} / {other.Sound}");
        if (Result != other.Result || Csid != other.Csid || Noad != other.Noad || Jewel != other.Jewel || NoAd != other.NoAd) d.Add("untouched fields changed");
        for (int i = 0; i < Slots; i++)
            if (Stars[i] != other.Stars[i]) d.Add($"stage {i + 1} stars {Stars[i]} / {other.Stars[i]}");
        return d.Count == 0 ? "the same" : string.Join(", ", d);
    }

    public int TotalStars => Stars.Sum();
}
