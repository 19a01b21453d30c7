/*
 * Checks that AtomicFile replaces a file as a whole or leaves it alone: a good write, a writer
 * that throws, a target that is a folder, and a missing parent folder. Where the folder's entries
 * are counted afterwards, a leftover temporary file would show up as a second entry.
 */
using System.Text;

namespace Tumblestack.Tests.Services;

public class AtomicFileTests
{
    [Fact]
    public void A_write_replaces_the_whole_file_as_UTF8_without_a_byte_order_mark()
    {
        using var dir = new TempDir();
        var path = dir.File("GD.json");
        // Far longer than the new text, so a write over the old bytes without cutting the file
        // would leave x's at the end and fail the comparison.
        File.WriteAllText(path, new string('x', 5000));
        AtomicFile.WriteAllText(path, "{\"m_Language\":\"한국어\"}");
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("{\"m_Language\":\"한국어\"}", Encoding.UTF8.GetString(bytes));
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Single(Directory.GetFileSystemEntries(dir.Path));
    }

    [Fact]
    public void A_write_that_fails_half_way_leaves_the_old_file_whole_and_no_temporary_file()
    {
        using var dir = new TempDir();
        var path = dir.File("GD.json");
        File.WriteAllText(path, "old content");
        var e = Assert.Throws<IOException>(() => AtomicFile.Write(path, s =>
        {
            // Some bytes go out before the exception, so the failure meets a half-written stream.
            s.Write(Encoding.UTF8.GetBytes("new con"));
            throw new IOException("disk full");
        }));
        Assert.Equal("disk full", e.Message);
        Assert.Equal("old content", File.ReadAllText(path));
        Assert.Single(Directory.GetFileSystemEntries(dir.Path));
    }

    [Fact]
    public void A_target_that_cannot_be_replaced_fails_and_leaves_everything_as_it_was()
    {
        using var dir = new TempDir();
        var target = dir.File("prefs.json");
        // A folder that is not empty stands where the file should go, so it cannot be replaced.
        // Either exception type is accepted.
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "inside"), "kept");
        var e = Record.Exception(() => AtomicFile.WriteAllText(target, "text"));
        Assert.True(e is IOException or UnauthorizedAccessException, e?.ToString());
        Assert.Equal("kept", File.ReadAllText(Path.Combine(target, "inside")));
        Assert.Single(Directory.GetFileSystemEntries(dir.Path));
    }

    [Fact]
    public void A_missing_folder_is_an_error_not_a_silent_success()
    {
        using var dir = new TempDir();
        Assert.Throws<DirectoryNotFoundException>(() => AtomicFile.WriteAllText(Path.Combine(dir.Path, "no", "GD.json"), "x"));
    }
}
