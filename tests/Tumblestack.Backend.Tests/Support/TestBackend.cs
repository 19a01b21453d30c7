using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Tumblestack.Backend.Hosting;
using Tumblestack.Backend.Storage;

namespace Tumblestack.Backend.Tests.Support;

/// <summary>The real service on a free loopback port, over a throw-away SQLite folder or PostgreSQL schema.</summary>
public sealed class TestBackend : IAsyncDisposable
{
    public const string Game = BackendOptions.DefaultGameId;
    public const string Token = "test-admin-token-0123456789";

    /// <summary>
    /// One of these two is set, by the kind of database: a folder to delete for SQLite, a schema to
    /// drop for PostgreSQL.
    /// </summary>
    readonly string? dir;
    readonly Func<Task>? drop;

    TestBackend(BackendServer server, BackendOptions options, LogSink logs, string? dir, Func<Task>? drop)
    {
        Server = server;
        Options = options;
        Logs = logs;
        this.dir = dir;
        this.drop = drop;
        Http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
    }

    public BackendServer Server { get; }
    public BackendOptions Options { get; }
    public LogSink Logs { get; }
    public HttpClient Http { get; }
    /// <summary>
    /// The very store the server uses, so a test can see or change records without going through
    /// HTTP.
    /// </summary>
    public GrantStore Store => Server.Store;

    /// <summary>
    /// Starts a backend over a database of its own, or, with <paramref name="sharing"/>, over that backend's database (a
    /// second server of one service; the first one removes the database).
    /// </summary>
    public static async Task<TestBackend> StartAsync(string database = "sqlite", string? adminToken = Token, Action<BackendOptions>? configure = null, TestBackend? sharing = null)
    {
        string? dir = null;
        Func<Task>? drop = null;
        var logs = new LogSink();
        var options = new BackendOptions { Urls = "http://127.0.0.1:0", AdminToken = adminToken, ConfigureLogging = l => l.AddProvider(logs) };
        if (sharing is not null)
        {
            options.PostgresConnectionString = sharing.Options.PostgresConnectionString;
            options.DataDir = sharing.Options.DataDir;
        }
        else if (database == "postgres")
        {
            (options.PostgresConnectionString, drop) = await TestDatabases.NewPostgresSchemaAsync();
        }
        else
        {
            dir = Directory.CreateTempSubdirectory("ts-backend-").FullName;
            options.DataDir = dir;
        }
        configure?.Invoke(options);
        var server = await BackendServer.StartAsync(options);
        return new TestBackend(server, options, logs, dir, drop);
    }

    /// <summary>
    /// The game's own request text: {"gid":"X", "csid":"Y", "ack":N} in standard Base64, unescaped in the query;
    /// without <paramref name="ack"/>, the request of a game that predates receipts.
    /// </summary>
    public static string Query(string gid, string csid, long? ack = null) =>
        "/quillmarsh/cs.php?q=" + Convert.ToBase64String(Encoding.UTF8.GetBytes(
            $"{{\"gid\":{JsonSerializer.Serialize(gid)}, \"csid\":{JsonSerializer.Serialize(csid)}" + (ack is { } n ? $", \"ack\":{n}" : "") + "}"));

    /// <summary>Sends a reward request and decodes the answer; <c>Json</c> is null when the body is not the Base64 JSON answer.</summary>
    public async Task<(int Status, JsonElement? Json, string Body)> AskAsync(string pathAndQuery)
    {
        using var r = await Http.GetAsync(pathAndQuery);
        var body = await r.Content.ReadAsStringAsync();
        JsonElement? json = null;
        // Only a success status is decoded, so a success body that is not Base64 JSON throws here.
        // Clone makes the element independent of its document.
        if (r.IsSuccessStatusCode) json = JsonDocument.Parse(Convert.FromBase64String(body)).RootElement.Clone();
        return ((int)r.StatusCode, json, body);
    }

    public async Task<JsonElement> CsAsync(string csid, string gid = Game, long? ack = null)
    {
        var (status, json, body) = await AskAsync(Query(gid, csid, ack));
        Assert.True(status == 200, $"HTTP {status}: {body}");
        return json!.Value;
    }

    public async Task<string> IssueAsync()
    {
        // An empty csid asks for a new id, which is answered with result 100.
        var a = await CsAsync("");
        Assert.Equal(100, a.GetProperty("result").GetInt32());
        return a.GetProperty("csid").GetString()!;
    }

    /// <summary>An acknowledging request's answer: the gold and the receipt (null when the answer has none).</summary>
    public async Task<(int Gold, long? Receipt)> CollectAsync(string csid, long ack)
    {
        var a = await CsAsync(csid, ack: ack);
        Assert.Equal(200, a.GetProperty("result").GetInt32());
        return (a.GetProperty("gold").GetInt32(), a.TryGetProperty("receipt", out var r) ? r.GetInt64() : null);
    }

    public async Task<HttpResponseMessage> AdminAsync(HttpMethod method, string path, object? body = null, string? token = Token, string? idempotencyKey = null)
    {
        var m = new HttpRequestMessage(method, path);
        if (token is not null) m.Headers.Authorization = new("Bearer", token);
        if (idempotencyKey is not null) m.Headers.Add("Idempotency-Key", idempotencyKey);
        if (body is not null) m.Content = JsonContent.Create(body);
        return await Http.SendAsync(m);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        if (drop is not null) await drop();
        // A file still in use leaves the temporary folder behind rather than failing the test.
        if (dir is not null) try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
