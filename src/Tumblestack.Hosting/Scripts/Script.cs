using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tumblestack.Platform.Input;
using Tumblestack.Platform.Storage;

namespace Tumblestack.Hosting.Scripts;

/// <summary>A scripted-input file: a JSON array of steps (see the README).</summary>
public sealed class Script
{
    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>The largest script read; a step is some 60 bytes, so this is hours of steps.</summary>
    public const int MaxFileBytes = 16 << 20;

    public Script(IEnumerable<ScriptStep> steps) => Steps = steps.OrderBy(s => s.Frame).ToList();

    /// <summary>The frame after the script's last effect (a swipe ends its frames later, a held key, button or stick lets go its frames later, a click lifts one later).</summary>
    public int LastFrame => Steps.Count == 0 ? 0 : Steps.Max(s => s switch
    {
        SwipeStep sw => sw.Frame + sw.Frames,
        KeyStep k => k.Frame + k.Frames,
        PadStep p => p.Frame + p.Frames,
        StickStep st => st.Frame + st.Frames,
        ClickStep => s.Frame + 1,
        _ => s.Frame,
    });

    /// <summary>
    /// The steps as a script file says them, one to a line, in frame order: what <see cref="Parse(string)"/> reads back as the
    /// same steps (a recorder writes what a player did with it).
    /// </summary>
    public string ToJson() => ScriptWriter.Write(Steps);

    public static Script Load(string path)
    {
        string text;
        try { text = BoundedFile.ReadAllText(path, MaxFileBytes); }
        catch (Exception e) { throw new UsageException($"cannot read script {path}: {e.Message}"); }
        try { return Parse(text); }
        catch (UsageException e) { throw new UsageException($"script {path}: {e.Message}"); }
    }

    public static Script Parse(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new UsageException($"not valid JSON ({e.Message.Split('.')[0]})"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new UsageException("must be a JSON array of steps");
            return Parse(doc.RootElement);
        }
    }

    /// <summary>The steps of a JSON array (a script's whole text, or a replay's "steps"); at most <paramref name="maxSteps"/> of them.</summary>
    public static Script Parse(JsonElement array, int maxSteps = int.MaxValue)
    {
        if (array.GetArrayLength() > maxSteps) throw new UsageException($"has more than {maxSteps} steps");
        var steps = new List<ScriptStep>(array.GetArrayLength());
        int index = 0;
        foreach (var el in array.EnumerateArray())
        {
            // JSON can escape half a surrogate pair, which no text holds: the reader throws on reading it.
            try { steps.Add(ParseStep(el, index)); }
            catch (InvalidOperationException) { throw new UsageException($"step {index} has a text that is not valid text"); }
            index++;
        }
        return new Script(steps);
    }

    static ScriptStep ParseStep(JsonElement el, int index)
    {
        string Where() => $"step {index}";
        if (el.ValueKind != JsonValueKind.Object) throw new UsageException($"{Where()} is not an object");
        if (!el.TryGetProperty("frame", out var f) || f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out var frame) || frame < 0 || frame > MaxFrame)
            throw new UsageException($"{Where()} needs a \"frame\" of 0 to {MaxFrame}");
        if (el.TryGetProperty("click", out var click))
            return new ClickStep(frame, Text(click, $"{Where()}: click names an object"));
        if (el.TryGetProperty("key", out var key))
        {
            var name = Text(key, $"{Where()}: key names a key");
            try { Keys.Parse(name); }
            catch (UsageException e) { throw new UsageException($"{Where()}: {e.Message}"); }
            return new KeyStep(frame, name, HoldFrames(el, Where()));
        }
        if (el.TryGetProperty("pad", out var pad))
        {
            var name = Text(pad, $"{Where()}: pad names a gamepad button");
            try { Pads.Parse(name); }
            catch (UsageException e) { throw new UsageException($"{Where()}: {e.Message}"); }
            return new PadStep(frame, name, HoldFrames(el, Where()));
        }
        if (el.TryGetProperty("stick", out _))
        {
            var lean = Pair(el, "stick", Where(), "stick");
            if (MathF.Abs(lean.X) > 1 || MathF.Abs(lean.Y) > 1) throw new UsageException($"{Where()}: a stick leans -1 to 1 each way");
            var side = Stick.Left;
            if (el.TryGetProperty("side", out var sideEl))
                side = (sideEl.ValueKind == JsonValueKind.String ? sideEl.GetString() : null) switch
                {
                    "left" => Stick.Left,
                    "right" => Stick.Right,
                    _ => throw new UsageException($"{Where()}: a stick's side is \"left\" or \"right\""),
                };
            if (!el.TryGetProperty("frames", out _)) throw new UsageException($"{Where()}: stick needs \"frames\" of 1 to {MaxHoldFrames}");
            return new StickStep(frame, lean, HoldFrames(el, Where()), side);
        }
        if (el.TryGetProperty("pointer", out var p))
        {
            var action = p.ValueKind == JsonValueKind.String ? p.GetString() : null;
            if (action is not ("down" or "move" or "up")) throw new UsageException($"{Where()}: pointer is down, move or up");
            return new PointerStep(frame, action, new Vector2(Number(el, "x", Where()), Number(el, "y", Where())));
        }
        if (el.TryGetProperty("swipe", out var sw))
        {
            if (sw.ValueKind != JsonValueKind.Object) throw new UsageException($"{Where()}: swipe is an object with \"from\", \"to\" and \"frames\"");
            var from = Pair(sw, "from", Where());
            var to = Pair(sw, "to", Where());
            int frames = sw.TryGetProperty("frames", out var n) && n.ValueKind == JsonValueKind.Number && n.TryGetInt32(out var nf) && nf is >= 1 and <= MaxSwipeFrames ? nf
                : throw new UsageException($"{Where()}: swipe needs \"frames\" of 1 to {MaxSwipeFrames}");
            return new SwipeStep(frame, from, to, frames);
        }
        if (el.TryGetProperty("background", out var bg))
            return new BackgroundStep(frame, ParseSpan(bg.ValueKind == JsonValueKind.String ? bg.GetString() : null, Where()));
        throw new UsageException($"{Where()} has no known action (click, key, pad, stick, pointer, swipe, background)");
    }

    /// <summary>A key, button or stick step's "frames": how long it is held (1 when not given: up in the next frame).</summary>
    static int HoldFrames(JsonElement el, string where)
    {
        if (!el.TryGetProperty("frames", out var n)) return 1;
        return n.ValueKind == JsonValueKind.Number && n.TryGetInt32(out var frames) && frames is >= 1 and <= MaxHoldFrames ? frames
            : throw new UsageException($"{where}: \"frames\" holds for 1 to {MaxHoldFrames} frames");
    }

    /// <summary>An hour of frames: longer than any player holds a key.</summary>
    const int MaxHoldFrames = 108_000;

    static string Text(JsonElement el, string problem)
        => el.ValueKind == JsonValueKind.String ? el.GetString()! : throw new UsageException(problem);

    static bool Finite(JsonElement el, out float value)
    {
        value = 0;
        return el.ValueKind == JsonValueKind.Number && el.TryGetSingle(out value) && float.IsFinite(value);
    }

    static float Number(JsonElement el, string name, string where)
        => el.TryGetProperty(name, out var v) && Finite(v, out var f) ? f : throw new UsageException($"{where} needs a number \"{name}\"");

    static Vector2 Pair(JsonElement el, string name, string where, string action = "swipe")
    {
        if (!el.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2
            || !Finite(v[0], out var x) || !Finite(v[1], out var y))
            throw new UsageException($"{where}: {action} needs \"{name}\": [x, y]");
        return new Vector2(x, y);
    }

    /// <summary>Over a year of frames: the last frame of any script, its swipes' frames after it included, stays a whole number.</summary>
    const int MaxFrame = 1_000_000_000;

    /// <summary>A swipe is a gesture: 100 s of one is more than any. Its frames are laid out when it starts.</summary>
    const int MaxSwipeFrames = 3_000;

    /// <summary>Ten years: longer than any reason to step the clock, and far from the calendar's end.</summary>
    const int MaxBackgroundHours = 87_600;

    /// <summary>"HH:MM:SS" with any number of hours up to ten years (e.g. "25:00:00").</summary>
    static TimeSpan ParseSpan(string? text, string where)
    {
        var parts = text?.Split(':');
        if (parts is { Length: 3 }
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var m) && m < 60
            && double.TryParse(parts[2], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && s < 60
            && h <= MaxBackgroundHours)
            return new TimeSpan(h, m, 0) + TimeSpan.FromSeconds(s);
        throw new UsageException($"{where}: background takes a span \"HH:MM:SS\" of at most {MaxBackgroundHours} hours, not '{text}'");
    }
}
