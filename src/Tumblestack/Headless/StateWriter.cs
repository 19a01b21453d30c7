using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tumblestack.Platform.Core;

namespace Tumblestack.Headless;

/// <summary>The final state of a run as one JSON object (frame, scene, clocks, active objects, and what the game reports).</summary>
internal static class StateWriter
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static JsonObject Capture(Engine engine)
    {
        var state = new JsonObject
        {
            ["frame"] = engine.Clock.FrameCount,
            ["scene"] = engine.Scenes.Active.BuildIndex,
            ["timeScale"] = engine.Clock.TimeScale,
        };
        var tags = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var active = new JsonArray();
        foreach (var go in engine.Objects)
        {
            if (!go.ActiveInHierarchy) continue;
            active.Add(go.Name);
            if (go.Tag != "Untagged") tags[go.Tag] = tags.GetValueOrDefault(go.Tag) + 1;
        }
        state["tags"] = JsonSerializer.SerializeToNode(tags, Options);
        state["active"] = active;
        foreach (var (key, read) in engine.StateProviders)
        {
            // By the value's own type: serializing through object makes the serializer look for a polymorphic
            // base of every type it meets, a third of a headless run's start.
            try { state[key] = read() is { } value ? JsonSerializer.SerializeToNode(value, value.GetType(), Options) : null; }
            catch (Exception e) { state[key] = $"unavailable: {e.Message}"; }
        }
        return state;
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
