/*
 * Checks how the backend guards a player's id, in the log and on disk. One test sends an id
 * through bodies, paths and a query string, then searches all that the log sink captured. The
 * other starts the service twice on one folder and loosens the file modes in between, so that both
 * creating and tightening are covered.
 */
using System.Net;
using Tumblestack.Backend.Storage;
using Tumblestack.Backend.Tests.Support;

namespace Tumblestack.Backend.Tests;

/// <summary>What the service keeps of a player's id: never in its log, and its database private to its user.</summary>
public class PrivacyTests
{
    [Fact]
    public async Task No_request_log_line_holds_an_id_whichever_way_it_came()
    {
        await using var b = await TestBackend.StartAsync();
        var id = await b.IssueAsync();
        await b.AdminAsync(HttpMethod.Post, "/admin/api/grants", new { id, gold = 70, reason = "refund" });
        await b.CollectAsync(id, ack: 0);
        await b.CsAsync(id);
        Assert.Equal(HttpStatusCode.OK, (await b.AdminAsync(HttpMethod.Get, "/admin/api/players/" + id)).StatusCode);
        // An unknown sub-path and, below, a method that is not allowed end in 404 and 405, so the
        // id also passes through requests that no handler answers.
        Assert.Equal(HttpStatusCode.NotFound, (await b.AdminAsync(HttpMethod.Get, "/admin/api/players/" + id + "/more")).StatusCode);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await b.AdminAsync(HttpMethod.Delete, "/admin/api/players/" + id)).StatusCode);
        // The answers to these two do not matter; only what they leave in the log does.
        await b.Http.GetAsync("/admin?id=" + id);
        await b.Http.GetAsync("/" + id);

        var logs = b.Logs.All;
        Assert.DoesNotContain(id, logs);
        // Part of an id must not appear either. An id has 16 characters and the mask shows the
        // last four, so the first twelve have to be absent.
        Assert.DoesNotContain(id[..12], logs);
        // The masked path has to be there; without this check an empty log would pass too.
        Assert.Contains("/admin/api/players/" + PlayerIds.Masked(id), logs);
        Assert.Equal("************" + id[^4..], PlayerIds.Masked(id));
    }

    [Fact]
    public async Task The_database_is_0600_in_a_0700_folder_even_where_they_were_open_before()
    {
        if (OperatingSystem.IsWindows()) return;
        // Mode 0644, readable by everyone; with the execute bits added further down it becomes
        // 0755 for the folder.
        const UnixFileMode Open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        var dir = Directory.CreateTempSubdirectory("ts-backend-mode-").FullName;
        try
        {
            // The temporary folder is already created as 0700, so the data goes into a subfolder
            // that the service has to make itself.
            var inner = Path.Combine(dir, "data");
            // A first start makes the folder and the file itself; a later one tightens what someone opened meanwhile.
            for (int start = 0; start < 2; start++)
            {
                await using (var b = await TestBackend.StartAsync(configure: o => o.DataDir = inner))
                {
                    var id = await b.IssueAsync();
                    await b.Store.GrantAsync(id, 5, "write", "test");
                    await b.CollectAsync(id, ack: 0);
                    var db = Path.Combine(inner, SqliteDialect.FileName);
                    // A connection of the test's own keeps the -wal and -shm files there (other tests clear the shared pool).
                    using var open = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False");
                    open.Open();
                    // The query makes this connection really use the database; SQLite removes the
                    // -wal and -shm files once the last connection closes.
                    using (var read = open.CreateCommand()) { read.CommandText = "SELECT COUNT(*) FROM grants"; read.ExecuteScalar(); }
                    Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(inner));
                    foreach (var f in new[] { db, db + "-wal", db + "-shm" })
                        Assert.True(File.GetUnixFileMode(f) == (UnixFileMode.UserRead | UnixFileMode.UserWrite), $"{Path.GetFileName(f)} is {File.GetUnixFileMode(f)}");
                }
                // Done after the server has stopped, so the second pass finds an open folder and
                // file and can pass only if starting tightens them.
                File.SetUnixFileMode(inner, Open | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
                File.SetUnixFileMode(Path.Combine(inner, SqliteDialect.FileName), Open);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
