using System.Globalization;
using Tumblestack.Hosting;

namespace Tumblestack.Tools;

/// <summary>Reads a tool command's options one by one; a missing or wrong value is a <see cref="UsageException"/> naming the command.</summary>
internal sealed class ToolArguments(string command, IReadOnlyList<string> args)
{
    int next;
    string current = "";

    /// <summary>The next option, if there is one.</summary>
    public bool Next(out string option)
    {
        option = current = next < args.Count ? args[next++] : "";
        return option.Length > 0;
    }

    /// <summary>The value that follows the current option.</summary>
    public string Value() => next < args.Count ? args[next++] : throw Fail($"{current} needs a value");

    public int Int(int min)
    {
        var v = Value();
        return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min
            ? n : throw Fail($"{current} takes a whole number of at least {min}, not '{v}'");
    }

    public UsageException Fail(string problem) => new($"{command}: {problem}");
}
