using System.Text;

namespace Tumblestack.Tests.Install;

/// <summary>
/// A desktop entry read as a menu reads it: groups of keys, string values with their escapes undone, and an Exec
/// line split into its arguments by the quoting rules.
/// </summary>
internal sealed class DesktopEntryFile
{
    readonly Dictionary<string, Dictionary<string, string>> groups = [];

    public DesktopEntryFile(string text)
    {
        Dictionary<string, string>? group = null;
        foreach (var line in text.Split('\n'))
        {
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (line.StartsWith('[') && line.EndsWith(']'))
            {
                group = [];
                Assert.True(groups.TryAdd(line[1..^1], group), $"the group {line} comes twice");
                continue;
            }
            Assert.True(group is not null, $"'{line}' comes before any group");
            int eq = line.IndexOf('=');
            Assert.True(eq > 0, $"'{line}' is not a key and value");
            Assert.True(group!.TryAdd(line[..eq].Trim(), line[(eq + 1)..].Trim()), $"the key {line[..eq]} comes twice");
        }
    }

    /// <summary>The value of a key of the main group, its escapes (\s \n \t \r \\) undone.</summary>
    public string? this[string key] => groups.TryGetValue("Desktop Entry", out var g) && g.TryGetValue(key, out var v) ? Unescape(v) : null;

    public IReadOnlyCollection<string> Groups => groups.Keys;

    static string Unescape(string value)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] != '\\' || i + 1 == value.Length) { sb.Append(value[i]); continue; }
            sb.Append(value[++i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', '\\' => '\\', var other => throw new InvalidDataException($"unknown escape \\{other}") });
        }
        return sb.ToString();
    }

    /// <summary>The Exec line's program and arguments: quoted ones with their backslash escapes undone, "%%" as "%"; a lone field code fails.</summary>
    public IReadOnlyList<string> ExecArguments()
    {
        var exec = this["Exec"] ?? throw new InvalidDataException("no Exec key");
        var args = new List<string>();
        var current = new StringBuilder();
        bool quoted = false, any = false;
        for (int i = 0; i < exec.Length; i++)
        {
            char c = exec[i];
            if (quoted)
            {
                if (c == '"') { quoted = false; continue; }
                if (c == '\\' && i + 1 < exec.Length && exec[i + 1] is '"' or '`' or '$' or '\\') c = exec[++i];
                else Assert.False(c is '`' or '$' or '\\', $"'{c}' unescaped inside quotes in {exec}");
            }
            else if (c == '"') { quoted = true; any = true; continue; }
            else if (c == ' ')
            {
                if (any || current.Length > 0) args.Add(current.ToString());
                current.Clear();
                any = false;
                continue;
            }
            else Assert.False(c is '\'' or '\\' or '>' or '<' or '~' or '|' or '&' or ';' or '$' or '*' or '?' or '#' or '(' or ')' or '`', $"the reserved '{c}' unquoted in {exec}");
            if (c == '%')
            {
                Assert.True(i + 1 < exec.Length && exec[i + 1] == '%', $"a field code in {exec}");
                i++;
            }
            current.Append(c);
            any = true;
        }
        Assert.False(quoted, $"an unclosed quote in {exec}");
        if (any) args.Add(current.ToString());
        return args;
    }
}
