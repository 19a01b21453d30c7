namespace Tumblestack.Platform.Storage;

/// <summary>
/// The key-value preference store of the running game (see <see cref="PreferenceStore"/>):
/// texts, whole numbers and floats under text keys, kept in prefs.json in the data folder.
/// </summary>
public static class PlayerPrefs
{
    static PreferenceStore S => PreferenceStore.Current;

    public static bool HasKey(string key) => S.HasKey(key);

    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);

    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);

    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();

    /// <summary>Changes are written as they happen; this only retries a write that failed.</summary>
    public static void Save() => S.Save();
}
