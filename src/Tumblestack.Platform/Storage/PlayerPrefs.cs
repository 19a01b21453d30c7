namespace Tumblestack.Platform.Storage;

/// <summary>
/// One game's key-value preference store as game code reads it (a component's <c>PlayerPrefs</c>; see
/// <see cref="PreferenceStore"/>): texts, whole numbers and floats under text keys, kept in prefs.json in the data folder.
/// </summary>
public sealed class PlayerPrefs
{
    readonly Engine engine;

    internal PlayerPrefs(Engine engine) => this.engine = engine;

    PreferenceStore S => PreferenceStore.For(engine);

    public bool HasKey(string key) => S.HasKey(key);

    public string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);

    public void SetString(string key, string value) => S.SetString(key, value);
    public void SetInt(string key, int value) => S.SetInt(key, value);
    public void SetFloat(string key, float value) => S.SetFloat(key, value);

    public void DeleteKey(string key) => S.DeleteKey(key);
    public void DeleteAll() => S.DeleteAll();

    /// <summary>Changes are written as they happen; this only retries a write that failed.</summary>
    public void Save() => S.Save();
}
