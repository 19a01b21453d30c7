using System.Collections;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tumblestack.Platform.Core;

namespace Tumblestack.Hosting;

/// <summary>The final state of a run as one JSON object (frame, scene, clocks, active objects, and what the game reports).</summary>
internal static class StateWriter
{
    const int MaxDepth = 64;

    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static JsonObject Capture(Engine engine)
    {
        // The providers read the game through its ambient names.
        using var inGame = engine.Enter();
        var state = new JsonObject
        {
            ["frame"] = engine.Clock.FrameCount,
            ["scene"] = engine.Scenes.Active.BuildIndex,
            ["timeScale"] = engine.Clock.TimeScale,
        };
        // Counted in a list rather than a sorted dictionary, whose code would be compiled at every start.
        var tagged = new List<string>();
        var active = new JsonArray();
        foreach (var go in engine.Objects)
        {
            if (!go.ActiveInHierarchy) continue;
            active.Add(JsonValue.Create(go.Name));
            if (go.Tag != "Untagged") tagged.Add(go.Tag);
        }
        tagged.Sort(StringComparer.Ordinal);
        var tags = new JsonObject();
        for (int i = 0, n; i < tagged.Count; i += n)
        {
            for (n = 1; i + n < tagged.Count && tagged[i + n] == tagged[i]; n++) { }
            tags[tagged[i]] = n;
        }
        state["tags"] = tags;
        state["active"] = active;
        foreach (var (key, read) in engine.StateProviders)
        {
            try { state[key] = ToNode(read(), 0); }
            catch (Exception e) { state[key] = $"unavailable: {e.Message}"; }
        }
        return state;
    }

    /// <summary>
    /// The value as the serializer writes it (numbers, text, flags, enums as numbers, named non-finite floats,
    /// lists as arrays, dictionaries as objects), built by hand for the plain shapes the game reports: the
    /// serializer's first use costs a headless run a fifth of its start (its metadata, made by reflection,
    /// for every type it meets). Any other value goes through the serializer.
    /// </summary>
    static JsonNode? ToNode(object? value, int depth)
    {
        // The serializer's own limit, which also stops a list that holds itself.
        if (depth > MaxDepth) throw new JsonException($"the value nests deeper than {MaxDepth} levels");
        switch (value)
        {
            case null: return null;
            case JsonNode node: return node.Parent is null ? node : node.DeepClone();
            case string s: return JsonValue.Create(s);
            case bool b: return JsonValue.Create(b);
            case int i: return JsonValue.Create(i);
            case long l: return JsonValue.Create(l);
            case float f: return float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(f.ToString(CultureInfo.InvariantCulture));
            case double d: return double.IsFinite(d) ? JsonValue.Create(d) : JsonValue.Create(d.ToString(CultureInfo.InvariantCulture));
            case Enum e:
                // As its number, as the serializer writes an enum without a converter of its own.
                return Type.GetTypeCode(Enum.GetUnderlyingType(e.GetType())) is TypeCode.UInt32 or TypeCode.UInt64
                    ? JsonValue.Create(Convert.ToUInt64(e, CultureInfo.InvariantCulture))
                    : JsonValue.Create(Convert.ToInt64(e, CultureInfo.InvariantCulture));
            case IDictionary dictionary:
                if (!TextKeyed(dictionary)) break;
                var obj = new JsonObject();
                foreach (DictionaryEntry entry in dictionary) obj[(string)entry.Key] = ToNode(entry.Value, depth + 1);
                return obj;
            case IEnumerable sequence:
                var array = new JsonArray();
                foreach (var item in sequence) array.Add(ToNode(item, depth + 1));
                return array;
        }
        return JsonSerializer.SerializeToNode(value, value.GetType(), Options);
    }

    /// <summary>A dictionary of text keys, which the serializer writes as they stand, in the dictionary's order.</summary>
    static bool TextKeyed(IDictionary dictionary)
    {
        var type = dictionary.GetType();
        if (!type.IsGenericType || type.GetGenericArguments()[0] != typeof(string)) return false;
        var definition = type.GetGenericTypeDefinition();
        return definition == typeof(Dictionary<,>) || definition == typeof(SortedDictionary<,>);
    }

    public static string ToText(JsonObject state) => state.ToJsonString(Options);

    /// <summary>Writes the state to a file, or to stdout for "-".</summary>
    public static void Write(JsonObject state, string target)
    {
        var text = ToText(state);
        if (target == "-") Console.Out.WriteLine(text);
        else File.WriteAllText(target, text + "\n");
    }
}
