using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Tumblestack.Backend.Hosting;
using Tumblestack.Backend.Storage;

namespace Tumblestack.Bench;

/// <summary>
/// Customer-service requests per second, divided by a bare Kestrel server's (<see cref="BareKestrel"/>: a fixed answer
/// of the same size, the cost of HTTP on this machine). Each side is a process of its own on loopback, under the same
/// runtime settings (the bare server runs with the backend's runtime configuration), and the load comes from a
/// separate client process, wrk, with 32 connections on 4 threads. Each thread asks with an issued id of its own, the
/// game's most common request (nothing granted: one read); the bare server gets the very same requests. The two are loaded in
/// alternating rounds after a warm-up round, and the median of the rounds' ratios is reported with its spread.
/// </summary>
public static partial class BackendBench
{
    public const int Connections = 32, Threads = 4;

    public readonly record struct Result(double MedianRatio, double Spread, List<double> Backend, List<double> Bare, int Rounds, bool BareServerGc);

    /// <summary>dotnet run -c Release --project bench/Tumblestack.Bench -- backend [ROUNDS] [SECONDS]</summary>
    public static int RunAlone(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
        double seconds = args.Length > 1 && double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 2;
        if (Missing() is { } why) { Console.Error.WriteLine($"backend_vs_bare: not measured: {why}"); return 2; }
        var result = Run(rounds, seconds);
        Console.WriteLine($"backend_vs_bare: {result.MedianRatio:0.000} (spread {result.Spread:0.000}; {Stats.Median(result.Backend):0} vs {Stats.Median(result.Bare):0} requests/s, " +
                          $"{Connections} connections, median of {result.Rounds} rounds; goal >= 0.6)");
        return 0;
    }

    /// <summary>Why the row cannot be measured here (null: it can).</summary>
    public static string? Missing() => Tool("wrk") is null ? "wrk is not installed (Debian: apt-get install wrk)" : null;

    /// <summary>Median ratio and its spread (largest minus smallest round ratio).</summary>
    public static Result Run(int rounds = 5, double secondsPerPhase = 2)
    {
        var dir = Directory.CreateTempSubdirectory("ts-bench-backend-").FullName;
        try { return RunAsync(dir, rounds, secondsPerPhase).GetAwaiter().GetResult(); }
        finally { Directory.Delete(dir, recursive: true); }
    }

    static async Task<Result> RunAsync(string dir, int rounds, double seconds)
    {
        var data = Path.Combine(dir, "data");
        var ids = new string[Threads];
        await using (var store = await GrantStore.OpenAsync(new BackendOptions { DataDir = data }))
            for (int i = 0; i < ids.Length; i++) ids[i] = await store.IssueIdAsync(BackendOptions.DefaultGameId);
        var script = Path.Combine(dir, "requests.lua");
        File.WriteAllText(script, RequestScript(ids));

        using var backend = Server.Start(Repo.BackendDll, ["--data", data, "--urls", "http://127.0.0.1:0", "--quiet"], runtimeConfig: null, fromStderr: true);
        using var bare = Server.Start(Repo.BenchDll, ["child", "bare-kestrel", "--dir", Path.Combine(dir, "bare")], runtimeConfig: Repo.BackendRuntimeConfig, fromStderr: false);

        var backendRates = new List<double>();
        var bareRates = new List<double>();
        for (int round = -1; round < rounds; round++)
        {
            // Alternate which goes first, so that neither always meets a warmer or cooler machine.
            bool backendFirst = round % 2 == 0;
            double a = Rate(backendFirst ? backend.Url : bare.Url, script, seconds);
            double b = Rate(backendFirst ? bare.Url : backend.Url, script, seconds);
            if (round < 0) continue; // warm-up: the JIT, the connection pools, the database's pages
            backendRates.Add(backendFirst ? a : b);
            bareRates.Add(backendFirst ? b : a);
        }
        var ratios = Stats.Ratios(backendRates, bareRates);
        return new Result(Stats.Median(ratios), Stats.Spread(ratios), backendRates, bareRates, rounds, bare.Banner.Contains("server-gc=1", StringComparison.Ordinal));
    }

    /// <summary>
    /// A wrk script that gives each of its threads an id of its own to ask with, as the game asks (its Base64
    /// unescaped). A thread's request is then made once, as wrk makes a fixed request: the client's own cost stays low.
    /// </summary>
    static string RequestScript(string[] ids)
    {
        var sb = new StringBuilder("local paths = {\n");
        foreach (var id in ids)
        {
            var q = Convert.ToBase64String(Encoding.UTF8.GetBytes($"{{\"gid\":\"{BackendOptions.DefaultGameId}\", \"csid\":\"{id}\"}}"));
            sb.Append("  \"/quillmarsh/cs.php?q=").Append(q).Append("\",\n");
        }
        sb.Append("""
            }
            local threads = 0
            function setup(thread)
              threads = threads + 1
              thread:set("own", paths[(threads - 1) % #paths + 1])
            end
            function init(args)
              wrk.path = own
            end
            """);
        return sb.ToString();
    }

    /// <summary>Requests per second wrk reached against <paramref name="url"/>; any answer other than 200, or a socket error, fails the bench.</summary>
    static double Rate(string url, string script, double seconds)
    {
        var psi = new ProcessStartInfo(Tool("wrk")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-t", Threads.ToString(CultureInfo.InvariantCulture), "-c", Connections.ToString(CultureInfo.InvariantCulture),
                     "-d", $"{seconds.ToString(CultureInfo.InvariantCulture)}s", "-s", script, url })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"wrk exited {p.ExitCode}: {output}{stderr.Result}");
        if (output.Contains("Non-2xx", StringComparison.Ordinal) || output.Contains("Socket errors", StringComparison.Ordinal))
            throw new InvalidOperationException($"wrk against {url} saw failed requests:\n{output}");
        var rate = RequestsPerSecond().Match(output);
        if (!rate.Success) throw new InvalidOperationException($"wrk printed no rate:\n{output}");
        return double.Parse(rate.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"Requests/sec:\s+([0-9.]+)")]
    private static partial Regex RequestsPerSecond();

    static string? Tool(string name) => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>A server process of ours that says where it listens on its first lines.</summary>
    sealed partial class Server : IDisposable
    {
        readonly Process process;
        public string Url { get; }
        public string Banner { get; }

        Server(Process process, string url, string banner) { this.process = process; Url = url; Banner = banner; }

        public static Server Start(string dll, string[] args, string? runtimeConfig, bool fromStderr)
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
            if (runtimeConfig is not null) foreach (var a in new[] { "exec", "--runtimeconfig", runtimeConfig }) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(dll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            var said = fromStderr ? p.StandardError : p.StandardOutput;
            var other = fromStderr ? p.StandardOutput : p.StandardError;
            var seen = new StringBuilder();
            var reading = Task.Run<(string? Url, string? Line)>(() =>
            {
                while (said.ReadLine() is { } line)
                {
                    seen.AppendLine(line);
                    if (Address().Match(line) is { Success: true } m) return (m.Value, line);
                }
                return (null, null);
            });
            string? url = null, banner = null;
            if (reading.Wait(TimeSpan.FromSeconds(30))) (url, banner) = reading.Result;
            if (url is null)
            {
                if (!p.HasExited) p.Kill();
                throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} did not say where it listens: {seen}{other.ReadToEnd()}");
            }
            // Whatever else it says is read and dropped, so that it never waits on a full pipe.
            _ = said.BaseStream.CopyToAsync(Stream.Null);
            _ = other.BaseStream.CopyToAsync(Stream.Null);
            return new Server(p, url, banner!);
        }

        [GeneratedRegex(@"http://127\.0\.0\.1:[0-9]+")]
        private static partial Regex Address();

        public void Dispose()
        {
            try
            {
                process.StandardInput.Close();
                if (!process.WaitForExit(5000)) process.Kill();
                process.WaitForExit();
            }
            catch (InvalidOperationException) { }
            process.Dispose();
        }
    }
}
