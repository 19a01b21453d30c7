using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tumblestack.Bench;

/// <summary>
/// The game and the bare references as they ship: the bench (which holds the game and the references alike)
/// published once into a folder, ahead-of-time compiled (ReadyToRun), so a start measures the program and not
/// the JIT compiling it. Both sides of every fresh-process row run from that one folder.
/// </summary>
internal static class Published
{
    static string? folder;

    /// <summary>The published folder (publishing it on first use); null, and the build beside the bench is used, when publishing failed.</summary>
    public static string? Folder(string dir)
    {
        if (folder is not null) return folder;
        var target = Path.Combine(dir, "published");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", Path.Combine(Repo.Root, "bench", "Tumblestack.Bench", "Tumblestack.Bench.csproj"), "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier,
                     "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", target, "--nologo", "-v", "quiet" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0 || !File.Exists(Path.Combine(target, "Tumblestack.dll")))
        {
            Console.Error.WriteLine($"bench: publishing the game failed ({p.ExitCode}); the fresh-process rows run the build beside the bench: {stdout.Result}{stderr.Result}");
            return null;
        }
        return folder = target;
    }
}
