using System.Diagnostics;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tumblestack.Backend.Hosting;

namespace Tumblestack.Bench;

/// <summary>
/// Customer-service requests per second under 32 loopback clients, divided by the same clients' rate on a bare
/// endpoint of the same server (a constant answer: the cost of HTTP on this machine). The two are measured in
/// alternating rounds after a warm-up round, and the median of the rounds' ratios is reported with its spread.
/// Each client asks with its own issued id, the game's most common request (nothing granted: one read).
/// </summary>
public static class BackendBench
{
    public const int Clients = 32;
    const string BarePath = "/bench/bare";

    public readonly record struct Result(double MedianRatio, double Spread, double MedianBackendRps, double MedianBareRps, int Rounds);

    /// <summary>dotnet run -c Release --project bench/Tumblestack.Bench -- backend [ROUNDS] [SECONDS]</summary>
    public static int RunAlone(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
        double seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 2;
        var result = Run(rounds, seconds);
        Console.WriteLine($"backend_vs_bare: {result.MedianRatio:0.000} (spread {result.Spread:0.000}; {result.MedianBackendRps:0} vs {result.MedianBareRps:0} requests/s, " +
                          $"{Clients} clients, median of {result.Rounds} rounds; goal >= 0.5)");
        return 0;
    }

    /// <summary>Median ratio and its spread (largest minus smallest round ratio).</summary>
    public static Result Run(int rounds = 5, double secondsPerPhase = 2)
    {
        var dir = Directory.CreateTempSubdirectory("ts-bench-backend-").FullName;
        try { return RunAsync(dir, rounds, secondsPerPhase).GetAwaiter().GetResult(); }
        finally { Directory.Delete(dir, recursive: true); }
    }

    static async Task<Result> RunAsync(string dir, int rounds, double seconds)
    {
        var options = new BackendOptions { DataDir = dir, Urls = "http://127.0.0.1:0", RequestLog = false };
        var bareBody = Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"result\":200,\"csid\":\"XXXXXXXXXXXXXXXX\",\"noad\":0,\"gold\":0,\"items\":[]}"));
        await using var server = await BackendServer.StartAsync(options, app => app.MapGet(BarePath, () => Results.Text(bareBody)));
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients, UseCookies = false }) { BaseAddress = new Uri(server.BaseUrl) };

        var ids = new string[Clients];
        for (int i = 0; i < Clients; i++) ids[i] = await server.Store.IssueIdAsync(BackendOptions.DefaultGameId);
        var csPaths = ids.Select(id => "/quillmarsh/cs.php?q=" + Convert.ToBase64String(Encoding.UTF8.GetBytes($"{{\"gid\":\"{BackendOptions.DefaultGameId}\", \"csid\":\"{id}\"}}"))).ToArray();
        var barePaths = Enumerable.Repeat(BarePath, Clients).ToArray();

        var backend = new List<double>();
        var bare = new List<double>();
        for (int round = -1; round < rounds; round++)
        {
            // Alternate which goes first, so that neither always meets a warmer or cooler machine.
            bool csFirst = round % 2 == 0;
            double a = await Rate(http, csFirst ? csPaths : barePaths, seconds);
            double b = await Rate(http, csFirst ? barePaths : csPaths, seconds);
            if (round < 0) continue; // warm-up: JIT, connection pools, the database's pages
            backend.Add(csFirst ? a : b);
            bare.Add(csFirst ? b : a);
        }
        var ratios = backend.Zip(bare, (x, y) => x / y).ToList();
        return new Result(Median(ratios), ratios.Max() - ratios.Min(), Median(backend), Median(bare), rounds);
    }

    static async Task<double> Rate(HttpClient http, string[] paths, double seconds)
    {
        long count = 0;
        var stop = Stopwatch.StartNew();
        var until = TimeSpan.FromSeconds(seconds);
        var loops = paths.Select(path => Task.Run(async () =>
        {
            long n = 0;
            while (stop.Elapsed < until)
            {
                using var r = await http.GetAsync(path);
                r.EnsureSuccessStatusCode();
                await r.Content.ReadAsByteArrayAsync();
                n++;
            }
            Interlocked.Add(ref count, n);
        })).ToArray();
        await Task.WhenAll(loops);
        return count / stop.Elapsed.TotalSeconds;
    }

    static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
