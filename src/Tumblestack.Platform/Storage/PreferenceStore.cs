using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tumblestack.Platform.Storage;

/// <summary>
/// The key-value preference store of one data folder, kept in "prefs.json". Every change is written
/// through at once (atomically), so nothing is lost when the game is killed. A key holds one kind of
/// value at a time: a text, a whole number or a float.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    enum Kind { String, Int, Float }

    // A class, not a struct: a table of objects runs on code the framework ships compiled, one of structs on code
    // compiled at every start. Values change seldom (a check-in claim), so the allocation is no matter.
    sealed record Entry(Kind Kind, string Text, int Int, float Float);

    readonly string path;
    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    readonly UnsavedData unsaved;
    bool dirty;

    PreferenceStore(Engine engine)
    {
        path = Path.Combine(engine.Options.DataDir, FileName);
        unsaved = UnsavedData.For(engine);
        Load();
        // A write that failed (a full disk) is tried once more as the game quits; what still fails the host reports.
        engine.QuitSteps += Save;
    }

    /// <summary>The game's store, loaded from its data folder on first use.</summary>
    public static PreferenceStore For(Engine engine)
    {
        var store = engine.GetService<PreferenceStore>();
        if (store is null) engine.AddService(store = new PreferenceStore(engine));
        return store;
    }

    public string FilePath => path;

    public bool HasKey(string key) => entries.ContainsKey(Checked(key));

    public string GetString(string key, string defaultValue) =>
        entries.TryGetValue(Checked(key), out var e) && e.Kind == Kind.String ? e.Text : defaultValue;

    public int GetInt(string key, int defaultValue) =>
        entries.TryGetValue(Checked(key), out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        entries.TryGetValue(Checked(key), out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public void SetString(string key, string? value) => Set(key, new Entry(Kind.String, value ?? "", 0, 0));
    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, "", value, 0));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, "", 0, value));

    public void DeleteKey(string key)
    {
        if (entries.Remove(Checked(key))) Changed();
    }

    public void DeleteAll()
    {
        if (entries.Count == 0) return;
        entries.Clear();
        Changed();
    }

    /// <summary>Writes the store if an earlier write failed; changes are otherwise on disk already.</summary>
    public void Save()
    {
        if (dirty) Write();
    }

    void Set(string key, Entry entry)
    {
        if (entries.TryGetValue(Checked(key), out var old) && old == entry && !dirty) return;
        entries[key] = entry;
        Changed();
    }

    void Changed()
    {
        dirty = true;
        Write();
    }

    static string Checked(string key) => key ?? throw new ArgumentNullException(nameof(key));

    // ---- The file ----
    // { "strings": { key: text }, "ints": { key: number }, "floats": { key: number or "NaN"/"Infinity" } }

    void Write()
    {
        try
        {
            var buffer = new ArrayBufferWriter<byte>(256);
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n", Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                w.WriteStartObject();
                WriteSection(w, "strings", Kind.String);
                WriteSection(w, "ints", Kind.Int);
                WriteSection(w, "floats", Kind.Float);
                w.WriteEndObject();
            }
            var bytes = buffer.WrittenSpan.ToArray();
            AtomicFile.WriteAllBytes(path, bytes);
            dirty = false;
            unsaved.Saved(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory; the next change or Save tries again.
            Debug.LogError($"prefs: could not write {path}: {StorageFault.Describe(e)}");
            unsaved.Failed(path, e);
        }
    }

    void WriteSection(Utf8JsonWriter w, string name, Kind kind)
    {
        w.WriteStartObject(name);
        var keys = new List<string>();
        foreach (var (k, e) in entries) if (e.Kind == kind) keys.Add(k);
        keys.Sort(StringComparer.Ordinal);
        foreach (var k in keys)
        {
            var e = entries[k];
            switch (kind)
            {
                case Kind.String: w.WriteString(k, e.Text); break;
                case Kind.Int: w.WriteNumber(k, e.Int); break;
                case Kind.Float:
                    if (float.IsFinite(e.Float)) w.WriteNumber(k, e.Float);
                    else w.WriteString(k, e.Float.ToString(CultureInfo.InvariantCulture));
                    break;
            }
        }
        w.WriteEndObject();
    }

    void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            var loaded = Parse(AtomicFile.ReadAllText(path, out bool whole));
            foreach (var (k, e) in loaded) entries[k] = e;
            if (!whole) KeepAndRewrite();
        }
        // A text can escape half a surrogate pair, which the reader refuses to turn into a string.
        // A FIFO, a device or a file far too large in its place does not read either, and is kept the same way.
        catch (Exception e) when (e is InvalidDataException or JsonException or FormatException or InvalidOperationException or RefusedFileException)
        {
            string where;
            try
            {
                where = $"moved aside as {Path.GetFileName(AtomicFile.SetAside(path))}";
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                where = $"could not be moved aside ({moveError.Message})";
            }
            Debug.LogError($"prefs: {path} is corrupt ({e.Message}); {where}; starting with no preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable but maybe fine: leave it for the next run rather than moving it.
            Debug.LogError($"prefs: could not read {path}: {e.Message}; starting with no preferences");
        }
    }

    /// <summary>
    /// A file with bytes that are not text: its values read (those bytes as U+FFFD), but the next write would lose
    /// the bytes. The file is set aside as it is and the values are written afresh.
    /// </summary>
    void KeepAndRewrite()
    {
        try
        {
            var kept = AtomicFile.SetAside(path);
            Debug.LogError($"prefs: {path} has bytes that are not UTF-8 text; its values are kept and the file is set aside as {Path.GetFileName(kept)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left in place, it is read the same way next time rather than overwritten now.
            Debug.LogError($"prefs: {path} has bytes that are not UTF-8 text and could not be set aside ({e.Message})");
            return;
        }
        Write();
    }

    static Dictionary<string, Entry> Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a JSON object");
        var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var section in root.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"\"{section.Name}\" is not an object");
            foreach (var p in section.Value.EnumerateObject())
            {
                var v = p.Value;
                result[p.Name] = section.Name switch
                {
                    "strings" when v.ValueKind == JsonValueKind.String => new Entry(Kind.String, v.GetString()!, 0, 0),
                    "ints" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) => new Entry(Kind.Int, "", i, 0),
                    "floats" when v.ValueKind == JsonValueKind.Number => new Entry(Kind.Float, "", 0, v.GetSingle()),
                    "floats" when v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => new Entry(Kind.Float, "", 0, f),
                    "strings" or "ints" or "floats" => throw new InvalidDataException($"\"{section.Name}.{p.Name}\" has a value of the wrong kind"),
                    _ => throw new InvalidDataException($"unknown section \"{section.Name}\""),
                };
            }
        }
        return result;
    }
}
