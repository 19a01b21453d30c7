using System.Text;

namespace Tumblestack.Tools.Install;

/// <summary>
/// The game's desktop entry: the file a desktop's application menu reads to list the game, with its name, icon and
/// the command that starts it.
/// </summary>
internal static class DesktopEntry
{
    public const string FileName = "tumblestack.desktop";
    public const string IconName = "tumblestack";

    /// <summary>The entry that starts <paramref name="executable"/> (an absolute path) with no arguments.</summary>
    public static string For(string executable)
    {
        if (!Path.IsPathFullyQualified(executable)) throw new ArgumentException($"not an absolute path: {executable}", nameof(executable));
        if (executable.Any(char.IsControl)) throw new ArgumentException("a path with a control character cannot be written into a desktop entry", nameof(executable));
        var entry = new StringBuilder();
        entry.Append("[Desktop Entry]\n");
        entry.Append("Type=Application\n");
        entry.Append("Version=1.4\n");
        entry.Append("Name=Tumblestack\n");
        entry.Append("GenericName=Can Knockdown Game\n");
        entry.Append("Comment=Throw a ball at stacks of cans and knock every can off the table\n");
        entry.Append("Icon=").Append(IconName).Append('\n');
        entry.Append("Exec=").Append(Escape(ExecArgument(executable))).Append('\n');
        // A menu hides the entry once the program is gone.
        entry.Append("TryExec=").Append(Escape(executable)).Append('\n');
        entry.Append("Terminal=false\n");
        entry.Append("Categories=Game;ArcadeGame;\n");
        entry.Append("Keywords=cans;ball;throw;knockdown;arcade;physics;\n");
        entry.Append("StartupWMClass=Tumblestack\n");
        return entry.ToString();
    }

    /// <summary>
    /// One argument of an Exec line: always in double quotes, inside which a double quote, backtick, dollar sign and
    /// backslash are escaped with a backslash; a percent sign is doubled (a single one starts a field code).
    /// </summary>
    public static string ExecArgument(string argument)
    {
        var quoted = new StringBuilder("\"");
        foreach (char c in argument)
        {
            if (c is '"' or '`' or '$' or '\\') quoted.Append('\\');
            quoted.Append(c);
        }
        return quoted.Append('"').ToString().Replace("%", "%%", StringComparison.Ordinal);
    }

    /// <summary>A value of the string type: a backslash is written as two (the reader undoes this before anything else).</summary>
    public static string Escape(string value) => value.Replace("\\", "\\\\", StringComparison.Ordinal);
}
