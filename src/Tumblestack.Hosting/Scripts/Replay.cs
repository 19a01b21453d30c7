using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tumblestack.Game.Stage;
using Tumblestack.Platform.Storage;

namespace Tumblestack.Hosting.Scripts;

/// <summary>
/// A replay file: one attempt at a stage as the input the player made, frame by frame (frame 0 is the stage's first),
/// in the script format, with the build and the stage file it was played on and how it ended (see docs/replays.md).
/// The reader is bounded (size, steps, frames) and refuses anything it does not understand with a one-line reason.
/// </summary>
public sealed partial record Replay(string Build, int Stage, string StageHash, ReplayStart Start, Script Script, StageOutcome Outcome)
{
    public const int Format = 1;

    /// <summary>The largest replay file read: an hour of steps, every frame moving the pointer, is some 5 MB.</summary>
    public const int MaxFileBytes = 8 << 20;

    public const int MaxSteps = 300_000;

    /// <summary>An hour at 30 frames a second: an attempt that runs longer is not kept.</summary>
    public const int MaxFrames = 108_000;

    /// <summary>More throws than any stage's balls with every continue bought.</summary>
    public const int MaxBalls = 10_000;

    public const int LastStage = 999;

    static readonly string[] TopKeys = ["format", "build", "stage", "stageHash", "start", "steps", "outcome"];

    public static Replay Load(string path)
    {
        string text;
        try { text = BoundedFile.ReadAllText(path, MaxFileBytes); }
        catch (RefusedFileException e) { throw new ReplayFormatException($"replay {path} {e.Problem}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ReplayFormatException($"cannot read replay {path}: {e.Message}"); }
        try { return Parse(text); }
        catch (ReplayFormatException e) { throw new ReplayFormatException($"replay {path}: {e.Message}"); }
    }

    public static Replay Parse(string json)
    {
        if (json.Length > MaxFileBytes) throw new ReplayFormatException($"is larger than {MaxFileBytes / 1024} KB");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new ReplayFormatException($"is not valid JSON ({e.Message.Split('.')[0]})"); }
        using (doc)
        {
            try { return Read(doc.RootElement); }
            // JSON can escape half a surrogate pair, which no text holds: the reader throws on reading it.
            catch (InvalidOperationException) { throw new ReplayFormatException("holds a text that is not valid text"); }
        }
    }

    static Replay Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new ReplayFormatException("must be a JSON object");
        Keys(root, "the replay", TopKeys);
        int format = Int(root, "format", 0, int.MaxValue, "the replay");
        if (format != Format) throw new ReplayFormatException($"is of format {format}; this build reads format {Format}");
        var build = Text(root, "build", "the replay");
        if (!BuildName().IsMatch(build)) throw new ReplayFormatException("has a \"build\" that is not a build id (letters, digits, '.', '_' or '-', at most 100)");
        int stage = Int(root, "stage", 1, LastStage, "the replay");
        var stageHash = Text(root, "stageHash", "the replay");
        if (!HashForm().IsMatch(stageHash)) throw new ReplayFormatException("has a \"stageHash\" that is not \"sha256:\" and 64 lowercase hex digits");

        var start = ReplayStart.NewPlayer;
        if (root.TryGetProperty("start", out var s))
        {
            if (s.ValueKind != JsonValueKind.Object) throw new ReplayFormatException("has a \"start\" that is not an object");
            Keys(s, "\"start\"", ["gold", "noad"]);
            start = new ReplayStart(
                s.TryGetProperty("gold", out _) ? Int(s, "gold", 0, int.MaxValue, "\"start\"") : 0,
                s.TryGetProperty("noad", out _) ? Int(s, "noad", 0, 1, "\"start\"") : 0);
        }

        if (!root.TryGetProperty("outcome", out var o) || o.ValueKind != JsonValueKind.Object)
            throw new ReplayFormatException("needs an \"outcome\" object");
        var outcome = ReadOutcome(o);

        if (!root.TryGetProperty("steps", out var st) || st.ValueKind != JsonValueKind.Array)
            throw new ReplayFormatException("needs \"steps\", an array in the script format");
        Script script;
        try { script = Script.Parse(st, MaxSteps); }
        catch (UsageException e) { throw new ReplayFormatException($"steps: {e.Message}"); }
        foreach (var step in script.Steps)
            if (step.Frame >= outcome.Frames)
                throw new ReplayFormatException($"has a step at frame {step.Frame}, after the attempt's last frame ({outcome.Frames - 1})");
        return new Replay(build, stage, stageHash, start, script, outcome);
    }

    static StageOutcome ReadOutcome(JsonElement o)
    {
        const string Where = "\"outcome\"";
        Keys(o, Where, ["cleared", "stars", "balls", "frames", "ended"]);
        if (!o.TryGetProperty("cleared", out var c) || c.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw new ReplayFormatException($"{Where} needs \"cleared\": true or false");
        bool cleared = c.GetBoolean();
        int stars = cleared ? Int(o, "stars", 1, 3, Where) : Int(o, "stars", 0, 0, Where);
        int balls = Int(o, "balls", 0, MaxBalls, Where);
        int frames = Int(o, "frames", 1, MaxFrames, Where);
        var end = cleared ? StageEnd.Cleared : StageEnd.Lost;
        if (o.TryGetProperty("ended", out _))
        {
            end = Text(o, "ended", Where) switch
            {
                "cleared" => StageEnd.Cleared,
                "lost" => StageEnd.Lost,
                "left" => StageEnd.Left,
                var other => throw new ReplayFormatException($"{Where}: \"ended\" is \"cleared\", \"lost\" or \"left\", not {ScriptWriter.Quoted(Shorten(other))}"),
            };
            if ((end == StageEnd.Cleared) != cleared) throw new ReplayFormatException($"{Where}: \"ended\" and \"cleared\" disagree");
        }
        return new StageOutcome(end, stars, balls, frames);
    }

    /// <summary>Refuses keys not in <paramref name="known"/>, and a key given twice (which one would count?).</summary>
    static void Keys(JsonElement obj, string where, string[] known)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            if (Array.IndexOf(known, p.Name) < 0) throw new ReplayFormatException($"{where} has an unknown key {ScriptWriter.Quoted(Shorten(p.Name))}");
            if (!seen.Add(p.Name)) throw new ReplayFormatException($"{where} gives \"{p.Name}\" twice");
        }
    }

    static int Int(JsonElement obj, string name, int min, int max, string where)
    {
        if (obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n >= min && n <= max) return n;
        throw new ReplayFormatException(min == max ? $"{where} needs \"{name}\": {min}" : $"{where} needs \"{name}\": a whole number of {min} to {max}");
    }

    static string Text(JsonElement obj, string name, string where)
        => obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ReplayFormatException($"{where} needs \"{name}\": a text");

    static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    [GeneratedRegex("^[A-Za-z0-9._-]{1,100}$")]
    private static partial Regex BuildName();

    [GeneratedRegex("^sha256:[0-9a-f]{64}$")]
    private static partial Regex HashForm();

    /// <summary>
    /// Why this build cannot re-play the replay, naming what differs (the build, or the stage file); null when it can.
    /// The same input makes the same run only with the same code and the same stage.
    /// </summary>
    public string? Refusal()
    {
        if (Build != BuildId.Current)
            return $"it was recorded by another build of the game (build {Build}; this is build {BuildId.Current})";
        var hash = Game.Content.Stage.StageHash.OfShipped(Stage);
        if (hash is null) return $"this build has no stage {Stage} to play it on";
        if (hash != StageHash) return $"the file of stage {Stage} has changed since it was recorded (it was {StageHash}, it is {hash} now)";
        return null;
    }

    /// <summary>The replay file's text: the header on the first line, then one step to a line.</summary>
    public string ToJson()
    {
        var text = new StringBuilder(256 + Script.Steps.Count * 48);
        var n = CultureInfo.InvariantCulture;
        text.Append("{\"format\": ").Append(Format.ToString(n))
            .Append(", \"build\": ").Append(ScriptWriter.Quoted(Build))
            .Append(", \"stage\": ").Append(Stage.ToString(n))
            .Append(", \"stageHash\": ").Append(ScriptWriter.Quoted(StageHash))
            .Append(", \"start\": {\"gold\": ").Append(Start.Gold.ToString(n)).Append(", \"noad\": ").Append(Start.Noad.ToString(n)).Append('}')
            .Append(", \"steps\": ");
        ScriptWriter.WriteArray(text, Script.Steps);
        text.Append(",\n\"outcome\": {\"cleared\": ").Append(Outcome.Cleared ? "true" : "false")
            .Append(", \"stars\": ").Append(Outcome.Stars.ToString(n))
            .Append(", \"balls\": ").Append(Outcome.Balls.ToString(n))
            .Append(", \"frames\": ").Append(Outcome.Frames.ToString(n))
            .Append(", \"ended\": \"").Append(Outcome.End switch { StageEnd.Cleared => "cleared", StageEnd.Lost => "lost", _ => "left" })
            .Append("\"}}\n");
        return text.ToString();
    }

    /// <summary>Whether this (cleared) attempt beats <paramref name="other"/>: more stars, then fewer balls, then fewer frames.</summary>
    public bool Beats(Replay other)
    {
        if (!Outcome.Cleared) return false;
        if (!other.Outcome.Cleared) return true;
        if (Outcome.Stars != other.Outcome.Stars) return Outcome.Stars > other.Outcome.Stars;
        if (Outcome.Balls != other.Outcome.Balls) return Outcome.Balls < other.Outcome.Balls;
        return Outcome.Frames < other.Outcome.Frames;
    }
}
