/*
 * Checks that UrlLoader reads a local file by path or file address, and reports failure through
 * Error with empty results instead of throwing.
 */
using System.Text;

namespace Tumblestack.Tests.Services;

public class UrlLoaderTests
{
    [Fact]
    public void Reads_a_file_by_path_or_file_address_and_reports_a_missing_one_as_an_error()
    {
        using var dir = new TempDir();
        var path = dir.File("localization_ko.json");
        // Three byte-order-mark bytes plus 12 of JSON make the 15 expected in Bytes, while Text
        // must come without the mark.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"items\":[]}")]);

        foreach (var address in new[] { path, new Uri(path).AbsoluteUri })
        {
            var load = UrlLoader.Load(address);
            Assert.True(load.IsDone);
            Assert.Null(load.Error);
            Assert.Equal("{\"items\":[]}", load.Text);
            Assert.Equal(15, load.Bytes.Length);
        }

        // A missing file, an address where no server is expected to answer, and a directory in
        // place of a file.
        foreach (var bad in new[] { dir.File("localization_xx.json"), "http://127.0.0.1:1/table.json", dir.Path })
        {
            var load = UrlLoader.Load(bad);
            Assert.True(load.IsDone);
            Assert.NotNull(load.Error);
            Assert.Equal("", load.Text);
            Assert.Empty(load.Bytes);
        }
    }
}
