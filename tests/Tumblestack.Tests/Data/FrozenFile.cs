/*
 * Blocks the rename of a new file over an existing one, so that a test can watch a save fail and
 * later succeed. The constructor freezes and Dispose undoes it by the route that folderMode
 * recorded, so an instance belongs in a using block. Unavailable tries the whole cycle on a
 * throwaway file, and FrozenFileFactAttribute turns the reason it returns into a skipped test.
 */
using System.Diagnostics;

namespace Tumblestack.Tests.Data;

/// <summary>
/// Makes a file impossible to replace, as a read-only data folder does: the immutable attribute where the
/// tests run as root (who ignores permissions), a read-only folder otherwise. Undone on dispose.
/// </summary>
public sealed class FrozenFile : IDisposable
{
    readonly string path;
    /// <summary>
    /// Holds the folder's earlier mode when permissions did the freezing and stays null when chattr
    /// did; Dispose picks its undo step from this.
    /// </summary>
    readonly UnixFileMode? folderMode;

    public FrozenFile(string path)
    {
        if (!OperatingSystem.IsLinux()) throw new InvalidOperationException("freezing a file is done with Linux tools");
        this.path = path;
        if (Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root")
        {
            if (!Chattr("+i", path)) throw new InvalidOperationException($"cannot freeze {path}");
        }
        else
        {
            var folder = Path.GetDirectoryName(path)!;
            folderMode = File.GetUnixFileMode(folder);
            // Renaming over a file needs write permission on its folder, not on the file, so the
            // folder loses its write bit; execute stays so that files inside can still be opened.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
    }

    /// <summary>Why no file can be frozen here, or null when one can.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return "freezing a file is done with Linux tools";
        var dir = Directory.CreateTempSubdirectory("ts-freeze-");
        try
        {
            var probe = Path.Combine(dir.FullName, "probe");
            File.WriteAllText(probe, "x");
            using (new FrozenFile(probe))
            {
                try
                {
                    // With a read-only folder this write already throws; with the immutable
                    // attribute it succeeds and the move fails. Either way the catch returns null.
                    File.WriteAllText(probe + ".new", "y");
                    File.Move(probe + ".new", probe, overwrite: true);
                    return "a frozen file could still be replaced here";
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            return "no way to make a file unreplaceable here: " + e.Message;
        }
        finally
        {
            try { dir.Delete(recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static bool Chattr(string flag, string file)
    {
        using var p = Process.Start(new ProcessStartInfo("chattr", [flag, file]) { RedirectStandardError = true, RedirectStandardOutput = true });
        if (p is null) return false;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    public void Dispose()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (folderMode is { } mode) File.SetUnixFileMode(Path.GetDirectoryName(path)!, mode);
        else Chattr("-i", path);
    }
}
