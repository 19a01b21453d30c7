using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tumblestack.Platform.Storage;

/// <summary>
/// The engine's JSON object serializer for the game's data records. It writes public instance
/// fields (and fields marked <see cref="SerializeFieldAttribute"/>) with their names as keys, base
/// class fields first, then in declaration order: whole numbers, floats, bools, texts, enums (as
/// numbers), arrays and lists of those or of nested records, and nested plain classes and structs.
/// Properties, dictionaries, read-only fields and engine objects are left out. A null text is
/// written as "". Reading takes any whitespace and key order, leaves fields whose key is absent as
/// the constructor made them and skips keys the record does not have. A text that is not a JSON
/// object of the record's shape throws <see cref="ArgumentException"/>.
/// </summary>
public static class JsonUtility
{
    static readonly JsonWriterOptions CompactOptions = new()
    {
        // Keep Korean and other non-ASCII text readable in the files.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    static readonly JsonWriterOptions PrettyOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = true,
        IndentSize = 4,
        NewLine = "\n",
    };

    static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    internal static JsonWriterOptions WriterOptions(bool prettyPrint) => prettyPrint ? PrettyOptions : CompactOptions;

    /// <summary>The JSON text of a record's fields; "" for null.</summary>
    public static string ToJson(object? obj, bool prettyPrint = false)
    {
        if (obj is null) return "";
        var shape = SerializedType.Of(obj.GetType());
        var buffer = new ArrayBufferWriter<byte>(512);
        using (var w = new Utf8JsonWriter(buffer, prettyPrint ? PrettyOptions : CompactOptions))
            shape.Write(w, obj, 0);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>A new <typeparamref name="T"/> filled from the JSON text.</summary>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    public static object FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var shape = SerializedType.Of(type);
        using var doc = Parse(json, type);
        var obj = shape.Create();
        shape.Populate(doc.RootElement, obj, "");
        return obj;
    }

    /// <summary>
    /// A new <typeparamref name="T"/> filled from the JSON text field by field, for files a player keeps:
    /// a value of the wrong type leaves its field as the constructor made it (an element of an array takes
    /// the element's default) and is described in <paramref name="problems"/>, so one bad value never
    /// costs the others. A text that is not JSON, or not an object, throws <see cref="ArgumentException"/>.
    /// A key of the record given more than once is read each time, so the last one that reads wins; it is named in
    /// <paramref name="warnings"/>, when given.
    /// </summary>
    public static T FromJsonTolerant<T>(string json, List<string> problems, List<string>? warnings = null)
    {
        ArgumentNullException.ThrowIfNull(problems);
        var shape = SerializedType.Of(typeof(T));
        using var doc = Parse(json, typeof(T));
        var obj = shape.Create();
        shape.PopulateTolerant(doc.RootElement, obj, problems, warnings);
        return (T)obj;
    }

    /// <summary>
    /// Works out what the serializer needs to know of <paramref name="types"/> (their fields, found by reflection:
    /// some 2 ms for the saved record) on a worker, for a host to call at start, so that the game's first loads find
    /// it done; the writers' text encoder (its character tables, some 1 ms) is made there too, for the first saves.
    /// A type that is not a record is left for its first use to refuse.
    /// </summary>
    public static void Prepare(params Type[] types) => Task.Run(() =>
    {
        _ = WriterOptions(prettyPrint: true);
        foreach (var type in types)
            if (SerializedType.IsRecord(type)) SerializedType.Of(type);
    });

    /// <summary>
    /// Fills an existing object from the JSON text; fields whose key is absent keep their values.
    /// On an <see cref="ArgumentException"/> the object is left untouched.
    /// </summary>
    public static void FromJsonOverwrite(string json, object objectToOverwrite)
    {
        ArgumentNullException.ThrowIfNull(objectToOverwrite);
        var type = objectToOverwrite.GetType();
        if (type.IsValueType) throw new ArgumentException($"cannot overwrite a struct ({type.Name}) in place; use FromJson");
        var shape = SerializedType.Of(type);
        using var doc = Parse(json, type);
        // A trial run on a scratch object first, so a shape error half-way leaves the target as it was.
        shape.Populate(doc.RootElement, shape.Create(), "");
        shape.Populate(doc.RootElement, objectToOverwrite, "");
    }

    static JsonDocument Parse(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, ReadOptions); }
        catch (JsonException e) { throw new ArgumentException($"text is not valid JSON for {type.Name}: {e.Message}", e); }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            var kind = doc.RootElement.ValueKind.ToString().ToLowerInvariant();
            doc.Dispose();
            throw new ArgumentException($"JSON text for {type.Name} must be an object, found {kind}");
        }
        return doc;
    }
}
