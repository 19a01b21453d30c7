/*
 * Checks the text DesktopEntry.For makes for a program path against two separate readers:
 * DesktopEntryFile, which undoes the escapes and the quoting, and the desktop-file-validate tool.
 * Both theories draw on the same Paths, so a path added there is tried by both. A last theory
 * holds the paths that must throw instead of giving an entry.
 */
using System.Diagnostics;
using Tumblestack.Tests.Window;
using Tumblestack.Tools.Install;

namespace Tumblestack.Tests.Install;

public class DesktopEntryTests
{
    /// <summary>
    /// Each path strains another rule: a space needs quotes, \ " $ and ` need a backslash even
    /// inside them, % must be doubled, and the rest are reserved unquoted or not ASCII.
    /// </summary>
    public static TheoryData<string> Paths => new()
    {
        "/opt/tumblestack/Tumblestack",
        "/home/player/My Games/Tumblestack",
        "/home/player/it's \"quoted\" $HOME `cmd` \\ back/Tumblestack",
        "/home/player/100% fun; (really) & more | <x> ~ # * ?/Tumblestack",
        "/home/player/é ü 한국어 ゲーム/Tumblestack",
    };

    /// <summary>Read back by the desktop-entry rules, the Exec line is the one path it was made from, whatever the path holds.</summary>
    [Theory]
    [MemberData(nameof(Paths))]
    public void The_exec_line_reads_back_as_exactly_the_path(string path)
    {
        var entry = new DesktopEntryFile(DesktopEntry.For(path));
        // Two layers are undone here, the value's escapes and then the quoting, so the single
        // backslash before "back" has to stand as four in the file.
        Assert.Equal([path], entry.ExecArguments());
        // TryExec is a plain string value: escaped, but never quoted.
        Assert.Equal(path, entry["TryExec"]);
    }

    [ToolTheory("desktop-file-validate", "desktop-file-utils")]
    [MemberData(nameof(Paths))]
    public void The_entry_passes_desktop_file_validate(string path)
    {
        using var dir = new TempDir();
        var file = dir.File(DesktopEntry.FileName);
        File.WriteAllText(file, DesktopEntry.For(path));
        var psi = new ProcessStartInfo(VirtualDisplay.FindOnPath("desktop-file-validate")!) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(file);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        // Any output fails the test, so a mere warning with exit code 0 counts too.
        Assert.True(p.ExitCode == 0 && output.Trim().Length == 0, $"desktop-file-validate: {output}");
    }

    [Theory]
    [InlineData("relative/Tumblestack")]
    [InlineData("/home/player/new\nline/Tumblestack")]
    public void A_path_no_entry_can_hold_is_refused(string path) => Assert.Throws<ArgumentException>(() => DesktopEntry.For(path));
}
