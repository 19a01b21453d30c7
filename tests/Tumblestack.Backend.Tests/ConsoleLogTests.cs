/*
 * Runs the backend and checks what lands on stdout, on stderr and in the JSON log file. Two tests
 * start it as a child process through Start, with redirected streams; the third hosts it
 * in-process, because it has to add a route that throws. Each test body runs inside InFolder,
 * which hands it a temporary directory and deletes it afterwards. The system picks the port, so a
 * test that talks to the child first has to match the start line with StartLine to learn the
 * address.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Tumblestack.Backend.Hosting;
using Tumblestack.Backend.Tests.Support;

namespace Tumblestack.Backend.Tests;

/// <summary>
/// What the service says where: one readable line on the console at start and one per error; the whole log as JSON
/// lines in its file; neither holds a player's id or a secret.
/// </summary>
public partial class ConsoleLogTests
{
    /// <summary>
    /// Looked up beside the test assembly, so the backend's build output has to be there; Start
    /// passes it to dotnet as the first argument.
    /// </summary>
    static readonly string BackendDll = Path.Combine(AppContext.BaseDirectory, "Tumblestack.Backend.dll");

    [Fact]
    public async Task The_console_says_where_it_listens_once_and_the_file_holds_the_requests_as_json()
    {
        await InFolder(async dir =>
        {
            // Port 0 lets the system choose a free port, so test runs side by side do not collide.
            using var p = Start(["--data", dir, "--urls", "http://127.0.0.1:0"], TestBackend.Token);
            // Reading begins at once so that the child cannot block on a full pipe; the result is
            // awaited only after the process has ended.
            var stdout = p.StandardOutput.ReadToEndAsync();
            // Waiting for the first line is also the wait for the service to be ready. A hang ends
            // in a timeout after 60 seconds, and an early exit gives null, which fails the match
            // below.
            var first = await p.StandardError.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            var logFile = Path.Combine(dir, "logs", "backend.log");
            var start = StartLine().Match(first ?? "");
            Assert.True(start.Success, $"start line: {first}");
            Assert.Equal(logFile, start.Groups["log"].Value);
            Assert.Equal(Path.Combine(dir, "tumblestack-backend.db"), start.Groups["db"].Value);

            string id;
            using (var http = new HttpClient { BaseAddress = new Uri(start.Groups["url"].Value) })
            {
                // The request carries no id, and the answer, base64 over JSON, brings a csid; this
                // is the value that must not turn up in the log.
                var issued = JsonDocument.Parse(Convert.FromBase64String(await http.GetStringAsync(TestBackend.Query(TestBackend.Game, ""))));
                id = issued.RootElement.GetProperty("csid").GetString()!;
                using var grant = new HttpRequestMessage(HttpMethod.Post, "/admin/api/grants") { Content = JsonContent.Create(new { id, gold = 40, reason = "refund" }) };
                grant.Headers.Authorization = new("Bearer", TestBackend.Token);
                Assert.Equal(HttpStatusCode.Created, (await http.SendAsync(grant)).StatusCode);
                // This puts the id into a request path, so the search of the log further down
                // covers a path as well as the grant's body.
                using var wrong = new HttpRequestMessage(HttpMethod.Get, "/admin/api/players/" + id);
                wrong.Headers.Authorization = new("Bearer", "not-the-token-but-long-enough");
                Assert.Equal(HttpStatusCode.Unauthorized, (await http.SendAsync(wrong)).StatusCode);
            }
            // Kill gives the service no orderly shutdown, so the checks below can only find
            // entries that had already reached the file.
            p.Kill();
            await p.WaitForExitAsync();

            Assert.Equal("", await stdout);
            // The start line was consumed above, so whatever is left would be a second console
            // line; the refused request must not cause one.
            Assert.Equal("", (await p.StandardError.ReadToEndAsync()).Trim());
            var lines = await File.ReadAllLinesAsync(logFile);
            // Parse throws on anything but one complete JSON value, so this also proves that no
            // entry is spread over several lines.
            var entries = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
            Assert.Contains(entries, e => e.GetProperty("Category").GetString() == BackendServer.RequestLogCategory
                && e.GetProperty("Message").GetString()!.StartsWith("POST /admin/api/grants 201", StringComparison.Ordinal));
            Assert.Contains(entries, e => e.GetProperty("LogLevel").GetString() == "Warning");
            var all = string.Join("\n", lines);
            Assert.DoesNotContain(id, all);
            Assert.DoesNotContain(TestBackend.Token, all);
            if (!OperatingSystem.IsWindows())
            {
                // Modes 0600 for the file and 0700 for its folder; Windows has no such modes and
                // GetUnixFileMode throws there, hence the condition.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(logFile));
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(logFile)!));
            }
        });
    }

    [Fact]
    public async Task A_service_that_cannot_start_says_why_in_one_line_without_the_password()
    {
        await InFolder(async dir =>
        {
            const string Password = "pw-that-stays-secret";
            var log = Path.Combine(dir, "elsewhere", "service.log");
            // Nothing listens on the chosen port, so connecting to PostgreSQL fails. The log goes
            // to a folder that does not exist yet, which the service has to create even though it
            // never gets to serve.
            using var p = Start(["--data", dir, "--urls", "http://127.0.0.1:0", "--log", log,
                "--postgres", $"Host=127.0.0.1;Port={ClosedPort()};Username=ts;Password={Password};Timeout=3"], token: null);
            var stdout = p.StandardOutput.ReadToEndAsync();
            // Both streams are read while the process runs; waiting for the exit first could
            // deadlock once a pipe is full.
            var stderr = p.StandardError.ReadToEndAsync();
            await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));

            Assert.Equal(1, p.ExitCode);
            Assert.Equal("", await stdout);
            var said = (await stderr).TrimEnd().Split('\n');
            // The list pattern fits an array of exactly one element, so a stack trace or a second
            // line fails the test and is shown in its message.
            Assert.True(said is [var line] && line.StartsWith("error: ", StringComparison.Ordinal), string.Join("\n", said));
            var kept = await File.ReadAllTextAsync(log);
            Assert.Contains("the service did not start", kept);
            Assert.DoesNotContain(Password, kept + said[0]);
        });
    }

    [Fact]
    public async Task Each_error_while_serving_is_one_console_line_and_its_stack_stays_in_the_file()
    {
        await InFolder(async dir =>
        {
            // The writer takes the console's place, so what the error provider prints can be read
            // back without a child process.
            var console = new StringWriter();
            string logFile = Path.Combine(dir, "logs", "backend.log");
            using var file = new JsonFileLoggerProvider(logFile);
            using var errors = new ErrorConsoleLoggerProvider(console, file.Path);
            var options = new BackendOptions { DataDir = dir, Urls = "http://127.0.0.1:0", ConfigureLogging = l => { l.AddProvider(file); l.AddProvider(errors); } };
            // The exception message holds a line break on purpose. The console has to print it as
            // a space, or two errors would make four lines instead of the two counted below.
            await using (var server = await BackendServer.StartAsync(options, app => app.MapGet("/fails", string () => throw new InvalidOperationException("the disk\nis gone"))))
            {
                using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
                for (int i = 0; i < 2; i++)
                    Assert.Equal(HttpStatusCode.InternalServerError, (await http.GetAsync("/fails")).StatusCode);
                // A good answer after two failures shows that the service goes on serving, and it
                // must add no line to the console.
                Assert.Equal("ok\n", await http.GetStringAsync("/healthz"));
            }

            var lines = console.ToString().TrimEnd().Split('\n');
            Assert.Equal(2, lines.Length);
            // The path is escaped because its dots, and the backslashes on Windows, would
            // otherwise be read as regex syntax.
            Assert.All(lines, l => Assert.Matches(@"^error: .*\(InvalidOperationException: the disk is gone\); details in " + Regex.Escape(logFile) + "$", l));
            var entries = (await File.ReadAllLinesAsync(logFile)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            // The throwing lambda is written in this method, so its stack frame carries the
            // method's name; finding that name shows that the stack itself reached the file.
            Assert.Equal(2, entries.Count(e => e.GetProperty("LogLevel").GetString() == "Error"
                && e.GetProperty("Exception").GetString()!.Contains(nameof(Each_error_while_serving_is_one_console_line_and_its_stack_stays_in_the_file), StringComparison.Ordinal)));
        });
    }

    /// <summary>
    /// The folder is deleted even when the test throws. The test has to close its processes and
    /// files before it returns, since Windows does not delete files that are open.
    /// </summary>
    static async Task InFolder(Func<string, Task> test)
    {
        var dir = Directory.CreateTempSubdirectory("ts-backend-console-").FullName;
        try { await test(dir); }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Both environment variables are set or removed explicitly, because a child inherits the
    /// environment of the test run and a value left there would change which database or token it
    /// uses. ArgumentList passes each argument whole, so paths with spaces need no quoting.
    /// </summary>
    static Process Start(string[] args, string? token)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, StandardErrorEncoding = Encoding.UTF8 };
        psi.ArgumentList.Add(BackendDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove(BackendOptions.PostgresVariable);
        if (token is null) psi.Environment.Remove(BackendOptions.AdminTokenVariable);
        else psi.Environment[BackendOptions.AdminTokenVariable] = token;
        return Process.Start(psi)!;
    }

    /// <summary>
    /// Binding to port 0 makes the system assign a number. It is read before the using releases the
    /// listener on return, so the caller gets a port that was just closed.
    /// </summary>
    static int ClosedPort()
    {
        using var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>
    /// Anchored at both ends, so a change to any word of the start line fails the match. The groups
    /// url, db and log are read by name, and \d+ takes whatever port was assigned.
    /// </summary>
    [GeneratedRegex(@"^Tumblestack backend listening on (?<url>http://127\.0\.0\.1:\d+) \(SQLite file (?<db>.+)\), admin side on; log in (?<log>.+); Ctrl\+C stops it$")]
    private static partial Regex StartLine();
}
