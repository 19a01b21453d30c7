using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Tumblestack.Tests.Install;

/// <summary>
/// The game as a player's published folder holds it, made from the build beside the tests: the program file, the
/// assemblies and native libraries its deps file names, and the assets, in a folder of its own outside the source
/// tree (its last name as given, to try awkward characters).
/// </summary>
internal sealed class PublishedCopy : IDisposable
{
    readonly TempDir root = new();

    public string Folder { get; }
    public string Program => Path.Combine(Folder, "Tumblestack");

    public PublishedCopy(string name = "tumblestack")
    {
        Folder = Path.Combine(root.Path, name);
        Directory.CreateDirectory(Folder);
        var build = AppContext.BaseDirectory;
        var files = new List<string> { "Tumblestack", "Tumblestack.deps.json", "Tumblestack.runtimeconfig.json" };
        var deps = JsonNode.Parse(File.ReadAllText(Path.Combine(build, "Tumblestack.deps.json")))!;
        foreach (var (_, target) in deps["targets"]!.AsObject())
            foreach (var (_, library) in target!.AsObject())
            {
                // Assemblies land flat in the folder; native libraries keep their runtimes/<rid>/native place.
                foreach (var (asset, _) in library!["runtime"]?.AsObject() ?? []) files.Add(Path.GetFileName(asset));
                foreach (var (asset, _) in library["runtimeTargets"]?.AsObject() ?? []) files.Add(asset);
            }
        foreach (var file in files)
        {
            var to = Path.Combine(Folder, file);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(Path.Combine(build, file), to);
        }
        var assets = Path.Combine(build, "assets");
        foreach (var file in Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(Folder, "assets", Path.GetRelativePath(assets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    /// <summary>A scratch folder beside the copy (for prefixes and data folders).</summary>
    public string Scratch(string name)
    {
        var path = Path.Combine(root.Path, "scratch", name);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Runs <paramref name="program"/> (this copy's, or the one an entry names) and collects what it printed.</summary>
    public static (int ExitCode, string Stdout, string Stderr) Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish within 120 s");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    public (int ExitCode, string Stdout, string Stderr) Run(params string[] args) => Run(Program, args);

    public void Dispose() => root.Dispose();
}
