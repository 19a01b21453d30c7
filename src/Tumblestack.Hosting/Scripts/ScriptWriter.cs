using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tumblestack.Platform.Input;

namespace Tumblestack.Hosting.Scripts;

/// <summary>
/// Writes steps in the script format, one step to a line, so that <see cref="Script.Parse(string)"/> reads back the
/// same steps: coordinates are written in the shortest form that reads back as the same number.
/// </summary>
internal static class ScriptWriter
{
    /// <summary>The steps as a script: a JSON array, one step to a line.</summary>
    public static string Write(IEnumerable<ScriptStep> steps)
    {
        var text = new StringBuilder();
        WriteArray(text, steps);
        return text.Append('\n').ToString();
    }

    /// <summary>Appends the steps as a JSON array, one step to a line.</summary>
    public static void WriteArray(StringBuilder text, IEnumerable<ScriptStep> steps)
    {
        text.Append('[');
        bool first = true;
        foreach (var step in steps)
        {
            text.Append(first ? "\n  " : ",\n  ");
            first = false;
            WriteStep(text, step);
        }
        text.Append(first ? "]" : "\n]");
    }

    static void WriteStep(StringBuilder text, ScriptStep step)
    {
        text.Append("{\"frame\": ").Append(step.Frame.ToString(CultureInfo.InvariantCulture));
        switch (step)
        {
            case PointerStep p:
                text.Append(", \"pointer\": \"").Append(p.Action).Append("\", \"x\": ").Append(Number(p.Position.X))
                    .Append(", \"y\": ").Append(Number(p.Position.Y));
                break;
            case KeyStep k:
                text.Append(", \"key\": ").Append(Quoted(k.Key));
                if (k.Frames != 1) text.Append(", \"frames\": ").Append(k.Frames.ToString(CultureInfo.InvariantCulture));
                break;
            case PadStep p:
                text.Append(", \"pad\": ").Append(Quoted(p.Button));
                if (p.Frames != 1) text.Append(", \"frames\": ").Append(p.Frames.ToString(CultureInfo.InvariantCulture));
                break;
            case StickStep st:
                text.Append(", \"stick\": ").Append(Pair(st.Lean));
                if (st.Side == Stick.Right) text.Append(", \"side\": \"right\"");
                text.Append(", \"frames\": ").Append(st.Frames.ToString(CultureInfo.InvariantCulture));
                break;
            case ClickStep c:
                text.Append(", \"click\": ").Append(Quoted(c.Target));
                break;
            case SwipeStep s:
                text.Append(", \"swipe\": {\"from\": ").Append(Pair(s.From)).Append(", \"to\": ").Append(Pair(s.To))
                    .Append(", \"frames\": ").Append(s.Frames.ToString(CultureInfo.InvariantCulture)).Append('}');
                break;
            case BackgroundStep b:
                text.Append(", \"background\": \"").Append(Span(b.Span)).Append('"');
                break;
            default:
                throw new ArgumentException($"no script form for {step.GetType().Name}", nameof(step));
        }
        text.Append('}');
    }

    /// <summary>The shortest text that reads back as the same single-precision number.</summary>
    public static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    static string Pair(Vector2 v) => $"[{Number(v.X)}, {Number(v.Y)}]";

    /// <summary>The text as a JSON string, quotes included.</summary>
    public static string Quoted(string text) => "\"" + JsonEncodedText.Encode(text, JavaScriptEncoder.UnsafeRelaxedJsonEscaping) + "\"";

    static string Span(TimeSpan span)
        => $"{(long)span.TotalHours:00}:{span.Minutes:00}:{(span.Seconds + span.Milliseconds / 1000.0).ToString("00.###", CultureInfo.InvariantCulture)}";
}
