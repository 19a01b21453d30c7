/*
 * Runs HttpGetRequest inside an engine coroutine against a small loopback server and checks the
 * flags, code, text and error it reports. The server answers on background tasks while the test
 * thread steps engine frames until the fetcher marks itself done. Each row of the theory picks a
 * target that ends in one way: an answer, an error status, a redirect, a timeout or a refusal.
 */
using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tumblestack.Tests.Services;

/// <summary>
/// xUnit creates a new instance for each row, so each has its own server, port and list of asked
/// paths, and Dispose ends them.
/// </summary>
public sealed class HttpGetRequestTests : IDisposable
{
    /// <summary>A tiny HTTP server on 127.0.0.1: "/ok" answers 200, "/hang" never answers, "/moved" redirects to "/ok", anything else 404.</summary>
    readonly TcpListener server = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Written by the answering tasks and read by the test thread, hence the lock around each use.
    /// </summary>
    readonly List<string> asked = new();
    readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Holds the unanswered connections open until Dispose, so that the request ends by its own
    /// time limit and not by a closed socket.
    /// </summary>
    readonly List<TcpClient> hanging = new();

    public HttpGetRequestTests()
    {
        // Must come before Port is read: the listener asks for port 0, and the system assigns the
        // real number only on start.
        server.Start();
        _ = Serve();
    }

    int Port => ((IPEndPoint)server.LocalEndpoint).Port;

    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await server.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a slow client does not keep the next one from being accepted.
            _ = Answer(client);
        }
    }

    async Task Answer(TcpClient client)
    {
        var stream = client.GetStream();
        var head = new StringBuilder();
        var buffer = new byte[1024];
        // The head may arrive in several pieces; the blank line marks its end, and a GET has no
        // body to read after it.
        while (!head.ToString().Contains("\r\n\r\n"))
        {
            int n = await stream.ReadAsync(buffer);
            if (n == 0) { client.Dispose(); return; }
            head.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        // From "GET /ok?q=x HTTP/1.1" the second word is "/ok?q=x", and cutting at the question
        // mark leaves "/ok".
        var path = head.ToString().Split(' ')[1].Split('?')[0];
        lock (asked) asked.Add(path);
        if (path == "/hang") { lock (hanging) hanging.Add(client); return; }
        var (status, body) = path.StartsWith("/ok") ? ("200 OK", "eyJyZXN1bHQiOjEwMH0= 안녕")
            : path == "/moved" ? ($"302 Found\r\nLocation: http://127.0.0.1:{Port}/ok", "eyJyZXN1bHQiOjIwMH0=")
            : ("404 Not Found", "missing");
        // Content-Length counts bytes, not characters: the "/ok" body has 23 characters but 27
        // bytes, as each Korean syllable takes three.
        var bytes = Encoding.UTF8.GetBytes(body);
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n"));
        await stream.WriteAsync(bytes);
        client.Dispose();
    }

    public void Dispose()
    {
        stop.Cancel();
        server.Stop();
        lock (hanging) foreach (var c in hanging) c.Dispose();
    }

    /// <summary>
    /// Binds a port the system picks and releases it again, which gives a number where nothing is
    /// listening and a connection is refused.
    /// </summary>
    static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    sealed class Fetcher : Behaviour
    {
        public bool Done;
        public int Thread;
        public (bool Network, bool Http, long Code, string Text, string? Error) Result;

        public IEnumerator Fetch(string url, float timeout)
        {
            // Disposed when the routine runs to its end, so the values are copied into Result
            // before that.
            using var request = HttpGetRequest.Get(url);
            request.TimeoutSeconds = timeout;
            yield return request.Send();
            Result = (request.IsNetworkError, request.IsHttpError, request.ResponseCode, request.Text, request.Error);
            // Read after the yield, so it names the thread on which the routine was resumed.
            Thread = Environment.CurrentManagedThreadId;
            Done = true;
        }
    }

    [Theory]
    [InlineData("ok", false, false, 200, "eyJyZXN1bHQiOjEwMH0= 안녕")]
    [InlineData("not-here", false, true, 404, "missing")]
    [InlineData("closed", true, false, 0, "")]
    [InlineData("hang", true, false, 0, "")]
    [InlineData("ftp", true, false, 0, "")]
    [InlineData("moved", false, false, 302, "eyJyZXN1bHQiOjIwMH0=")]
    [InlineData("localhost", false, false, 200, "eyJyZXN1bHQiOjEwMH0= 안녕")]
    [InlineData("plain-elsewhere", true, false, 0, "")]
    public void A_routine_waits_for_the_answer_and_reads_it_on_the_main_thread(string target, bool network, bool http, long code, string text)
    {
        string url = target switch
        {
            "closed" => $"http://127.0.0.1:{ClosedPort()}/cs",
            "ftp" => $"ftp://127.0.0.1:{Port}/ok",
            "localhost" => $"http://localhost:{Port}/ok",
            // A documentation-only address: refused before any connection is tried.
            "plain-elsewhere" => "http://192.0.2.7/ok?q=eyJnaWQiOiJ4In0=",
            _ => $"http://127.0.0.1:{Port}/{target}?q=eyJnaWQiOiJ4In0=",
        };
        using var dir = new TempDir();
        using var engine = new Platform.Core.Engine(new EngineOptions { DataDir = dir.Path, LogToStderr = false });
        var fetcher = new GameObject("OptionManager").AddComponent<Fetcher>();
        // Only the hanging server is meant to run out the clock; the others get a limit no loaded machine reaches.
        fetcher.StartCoroutine(fetcher.Fetch(url, timeout: target == "hang" ? 0.5f : 15f));

        var guard = Stopwatch.StartNew();
        // Coroutines advance only as frames are stepped; the short sleep leaves time for the
        // network tasks. The 30 seconds exceed the longest request limit of 15, so a request that
        // times out still gets to report it.
        while (!fetcher.Done && guard.Elapsed < TimeSpan.FromSeconds(30))
        {
            engine.Frame(1 / 30f);
            System.Threading.Thread.Sleep(2);
        }

        Assert.True(fetcher.Done, "the request never completed");
        Assert.Equal(Environment.CurrentManagedThreadId, fetcher.Thread);
        Assert.Equal((network, http, code, text), (fetcher.Result.Network, fetcher.Result.Http, fetcher.Result.Code, fetcher.Result.Text));
        // A 302 sets neither error flag yet must carry an error text, so the redirect range is
        // added to the condition.
        Assert.Equal(network || http || code is >= 300 and < 400, fetcher.Result.Error is not null);
        if (target == "hang") Assert.Contains("timed out", fetcher.Result.Error);
        // What a request carries stays out of its error text, and a redirect is never followed.
        Assert.DoesNotContain("eyJnaWQiOiJ4In0", fetcher.Result.Error ?? "");
        // Had the redirect been followed, "/ok" would stand in the list as a second entry.
        if (target == "moved") lock (asked) Assert.Equal(["/moved"], asked);
        if (target == "plain-elsewhere")
        {
            Assert.Contains("https", fetcher.Result.Error);
            Assert.True(guard.Elapsed < TimeSpan.FromSeconds(1), "the refusal waited for a connection");
        }
    }
}
