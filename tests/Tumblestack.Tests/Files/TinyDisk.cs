using System.Diagnostics;

namespace Tumblestack.Tests.Files;

/// <summary>
/// A small file system of its own (a tmpfs of a few hundred KB) mounted on a fresh folder, which <see cref="Fill"/>
/// fills to the last byte: a disk that is really full, as the game meets one. Mounting takes root (or the right to
/// mount); <see cref="Unavailable"/> says why not. Unmounted on dispose.
/// </summary>
public sealed class TinyDisk : IDisposable
{
    public string Path { get; }
    string Filler => System.IO.Path.Combine(Path, "filler");

    public TinyDisk(int kilobytes = 1024)
    {
        Path = Directory.CreateTempSubdirectory("ts-disk-").FullName;
        var (ok, error) = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0755", "tmpfs", Path);
        if (!ok)
        {
            Directory.Delete(Path);
            throw new InvalidOperationException($"cannot mount a small disk: {error}");
        }
    }

    /// <summary>A folder on the disk.</summary>
    public string Folder(string name) => Directory.CreateDirectory(System.IO.Path.Combine(Path, name)).FullName;

    /// <summary>Takes every byte left on the disk.</summary>
    public void Fill()
    {
        using var fs = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true) fs.Write(block);
        }
        catch (IOException e) when (Platform.Storage.StorageFault.IsDiskFull(e)) { }
    }

    /// <summary>Gives the space back.</summary>
    public void Free() => File.Delete(Filler);

    /// <summary>Why no small disk can be mounted here, or null when one can.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return "a small disk is mounted with Linux tools";
        try
        {
            using var probe = new TinyDisk(64);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return e.Message;
        }
    }

    static (bool Ok, string Error) Run(string tool, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode == 0, error.Trim());
    }

    public void Dispose()
    {
        // A process still holding a file there (a killed game's last write) must not keep the mount: it goes lazily.
        if (!Run("umount", Path).Ok) Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
