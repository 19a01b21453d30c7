using System.Text.Json;

namespace Tumblestack.Game.Services;

/// <summary>
/// A claim being paid, kept in the preference store from just before its gold is saved until the claim itself
/// is stored. If the game dies in between, the next start finds it: the claim is stored from it and the gold
/// is paid unless the saved balance shows it was paid already. So a kill at any moment neither pays a day
/// twice nor loses one.
/// </summary>
public sealed record ClaimRecord(int Day, int Amount, int GoldBefore, string Time, int DebugHours)
{
    public const string Key = "DailyClaimInProgress";

    static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>The preference store of the game in this context.</summary>
    static PlayerPrefs PlayerPrefs => EngineContext.Current.PlayerPrefs;

    public void Store() => PlayerPrefs.SetString(Key, JsonSerializer.Serialize(this, Json));

    public static void Forget() => PlayerPrefs.DeleteKey(Key);

    /// <summary>The record left by an interrupted claim, if any. One that cannot be read is logged and dropped.</summary>
    public static ClaimRecord? Find()
    {
        var text = PlayerPrefs.GetString(Key);
        if (text.Length == 0) return null;
        try
        {
            var record = JsonSerializer.Deserialize<ClaimRecord>(text, Json);
            if (record is { Day: >= 1, Time.Length: > 0 }) return record;
        }
        catch (JsonException) { }
        Debug.LogError($"the record of an interrupted check-in claim cannot be read and is dropped: {text}");
        Forget();
        return null;
    }
}
