using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tumblestack.Tools.Install;

/// <summary>
/// The executable a menu entry starts: the program file beside the game's own assembly, which must be a lasting
/// copy. A build in a source tree (what <c>dotnet run</c> starts) is not one: the next build replaces it and a clean
/// removes it, so the entry would start another game or none.
/// </summary>
internal static class PublishedExecutable
{
    public static string FileName => OperatingSystem.IsWindows() ? "Tumblestack.exe" : "Tumblestack";

    /// <summary>The publish commands the refusal gives, for this system.</summary>
    public static string PublishHint(string command) => $"""
        publish the game to a folder of its own first, then run {command} from there:
          dotnet publish src/Tumblestack -c Release -r {RuntimeInformation.RuntimeIdentifier} --self-contained false -o ~/.local/lib/tumblestack
          ~/.local/lib/tumblestack/Tumblestack {command}
        """;

    /// <summary>The program file in <paramref name="folder"/> (the game's own folder), or why there is none a menu can start.</summary>
    public static string Find(string folder, string command)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (SourceProject(full) is { } project)
            throw new InstallRefusedException($"{command}: this game runs from a build in the source tree ({full}), which the next build replaces; a menu entry needs a lasting copy ({project} is the project)\n{PublishHint(command)}");
        var program = Path.Combine(full, FileName);
        if (!File.Exists(program))
            throw new InstallRefusedException($"{command}: there is no program file {FileName} beside the game in {full} (published without its apphost?)\n{PublishHint(command)}");
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(program) & UnixFileMode.UserExecute) == 0)
            throw new InstallRefusedException($"{command}: {program} is not executable (chmod +x it, or publish again)");
        Starts(program, command);
        return program;
    }

    /// <summary>
    /// The program must start as a menu starts it, without the terminal's DOTNET_ROOT: a copy that finds its runtime only
    /// through that would start here and not from the menu. It is asked for its usage, which opens no window.
    /// </summary>
    static void Starts(string program, string command)
    {
        var (code, error) = Run(program, keepDotnetRoot: false);
        if (code == 0) return;
        if (Run(program, keepDotnetRoot: true).Code == 0)
            throw new InstallRefusedException($"{command}: {program} finds the .NET runtime only through DOTNET_ROOT, which a menu does not pass on; publish with --self-contained true (the runtime comes along) or install .NET where every program finds it");
        throw new InstallRefusedException($"{command}: {program} does not start (exit code {code}): {error.Trim()}");
    }

    static (int Code, string Error) Run(string program, bool keepDotnetRoot)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("--help");
        if (!keepDotnetRoot)
            foreach (var name in psi.Environment.Keys.Where(k => k.StartsWith("DOTNET_ROOT", StringComparison.Ordinal)).ToList())
                psi.Environment.Remove(name);
        try
        {
            using var p = Process.Start(psi)!;
            var error = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                p.Kill(entireProcessTree: true);
                return (-1, "it did not finish within 60 s");
            }
            return (p.ExitCode, error.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }

    /// <summary>The project file whose build output <paramref name="folder"/> is (a folder below its bin/ or obj/), or null.</summary>
    static string? SourceProject(string folder)
    {
        for (var dir = new DirectoryInfo(folder); dir?.Parent is { } parent; dir = parent)
        {
            if (dir.Name is not ("bin" or "obj")) continue;
            if (parent.EnumerateFiles("*.csproj").FirstOrDefault() is { } project) return project.FullName;
        }
        return null;
    }
}
