using System.Globalization;
using System.Text.Json;

namespace Tumblestack.Platform.Storage;

/// <summary>
/// The build settings: the shipped assets/settings.json with the keys of an optional override file
/// (--settings) laid over it one by one. Values are JSON scalars; a null value means "not set".
/// </summary>
public sealed class Settings
{
    public static string ShippedFile => Path.Combine(AppContext.BaseDirectory, "assets", "settings.json");

    /// <summary>A settings file is a few hundred bytes; anything past this is not one.</summary>
    public const int MaxFileBytes = 1 << 20;

    // The values boxed: a table of objects runs on code the framework ships compiled, one of JSON values on code
    // compiled at every start (a millisecond of it).
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    readonly HashSet<string> warned = new(StringComparer.Ordinal);

    Settings() { }

    /// <summary>The settings of the game in this context, read on first use from the shipped file and the engine's override file.</summary>
    public static Settings Current => For(EngineContext.Current);

    public static Settings For(Engine engine)
    {
        var s = engine.GetService<Settings>();
        if (s is null)
        {
            s = Load(ShippedFile, engine.Options.SettingsFile);
            engine.AddService(s);
        }
        return s;
    }

    /// <summary>
    /// Reads the shipped file (a missing one is logged and leaves an empty table) and lays the override
    /// file over it. A missing or malformed override file, or a malformed shipped file, throws
    /// <see cref="InvalidDataException"/> naming the file.
    /// </summary>
    public static Settings Load(string shippedFile, string? overrideFile = null)
    {
        var s = new Settings();
        if (File.Exists(shippedFile)) s.Merge(shippedFile);
        else Debug.LogError($"settings: the shipped settings file {shippedFile} is missing; using built-in defaults");
        if (overrideFile is not null)
        {
            if (!File.Exists(overrideFile)) throw new InvalidDataException($"settings file {overrideFile} does not exist");
            s.Merge(overrideFile);
        }
        return s;
    }

    void Merge(string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(BoundedFile.ReadAllText(file, MaxFileBytes), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"settings file {file} must hold one JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array)
                    throw new InvalidDataException($"settings file {file}: \"{p.Name}\" must be a text, number, true/false or null");
                // A text can escape half a surrogate pair: no text at all. Found now, not when a getter reads it.
                if (p.Value.ValueKind == JsonValueKind.String) _ = p.Value.GetString();
                values[p.Name] = p.Value.Clone();
            }
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"settings file {file} is not valid JSON: {e.Message}", e);
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidDataException($"settings file {file} has a key or text that is not valid text: {e.Message}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"settings file {file} cannot be read: {e.Message}", e);
        }
    }

    /// <summary>True when the key has a value other than null.</summary>
    public bool Has(string key) => TryGet(key, out var v) && v.ValueKind != JsonValueKind.Null;

    public IEnumerable<string> Keys => values.Keys;

    bool TryGet(string key, out JsonElement value)
    {
        bool found = values.TryGetValue(key, out var boxed);
        value = found ? (JsonElement)boxed! : default;
        return found;
    }

    /// <summary>A text value; numbers and true/false come back as written.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        if (!TryGet(key, out var v)) return defaultValue;
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString()!,
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
            _ => defaultValue,
        };
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!TryGet(key, out var v) || v.ValueKind == JsonValueKind.Null) return defaultValue;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)) return n;
        if (v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out n)) return n;
        return Mistyped(key, "a whole number", defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!TryGet(key, out var v) || v.ValueKind == JsonValueKind.Null) return defaultValue;
        // NaN, infinities and numbers beyond a float's range would stall whatever waits or scales by them.
        if (v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle())) return v.GetSingle();
        if (v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
        return Mistyped(key, "a finite number", defaultValue);
    }

    public bool GetBool(string key, bool defaultValue = false)
    {
        if (!TryGet(key, out var v) || v.ValueKind == JsonValueKind.Null) return defaultValue;
        if (v.ValueKind == JsonValueKind.True) return true;
        if (v.ValueKind == JsonValueKind.False) return false;
        if (v.ValueKind == JsonValueKind.String && bool.TryParse(v.GetString(), out var b)) return b;
        return Mistyped(key, "true or false", defaultValue);
    }

    T Mistyped<T>(string key, string expected, T defaultValue)
    {
        // Once per key: a getter may be asked every frame.
        if (warned.Add(key)) Debug.LogWarning($"settings: \"{key}\" should be {expected}; using {defaultValue}");
        return defaultValue;
    }
}
