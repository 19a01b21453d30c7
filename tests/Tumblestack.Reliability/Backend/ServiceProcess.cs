using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tumblestack.Reliability.Backend;

/// <summary>
/// The backend as its own process on a loopback port, so that it can really be killed (SIGKILL, no shutdown
/// code runs) and started again on the same database and port. Secrets go through the environment.
/// </summary>
public sealed class ServiceProcess : IDisposable
{
    readonly string dataDir;
    readonly string? postgres;
    readonly string token;
    readonly string? today;
    readonly Queue<string> lastLines = new();
    Process? process;

    /// <param name="today">The day the daily challenge takes as today (YYYY-MM-DD); null: the clock's.</param>
    public ServiceProcess(string dataDir, string? postgres, string token, string? today = null)
    {
        this.dataDir = dataDir;
        this.postgres = postgres;
        this.token = token;
        this.today = today;
        Port = FreePort();
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";
    public int Starts { get; private set; }

    public static string BackendDll => Path.Combine(AppContext.BaseDirectory, "Tumblestack.Backend.dll");

    static int FreePort()
    {
        // Port 0 lets the system pick a free port; the listener closes on return so that the
        // backend can bind it.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>Starts the service and waits until its health check answers.</summary>
    public async Task StartAsync(CancellationToken ct)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { BackendDll, "--data", dataDir, "--urls", BaseUrl, "--quiet" }) info.ArgumentList.Add(a);
        if (today is not null) { info.ArgumentList.Add("--today"); info.ArgumentList.Add(today); }
        info.Environment["TUMBLESTACK_ADMIN_TOKEN"] = token;
        if (postgres is not null) info.Environment["TUMBLESTACK_POSTGRES"] = postgres;
        else info.Environment.Remove("TUMBLESTACK_POSTGRES");
        var p = Process.Start(info) ?? throw new InvalidOperationException("could not start the backend");
        p.OutputDataReceived += (_, e) => Keep(e.Data);
        p.ErrorDataReceived += (_, e) => Keep(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        process = p;
        Starts++;

        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (p.HasExited) throw new InvalidOperationException($"the backend exited with {p.ExitCode}: {Output}");
            try
            {
                using var r = await http.GetAsync(BaseUrl + "/healthz", ct);
                if (r.IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) when (!ct.IsCancellationRequested) { }
            await Task.Delay(50, ct);
        }
        throw new TimeoutException($"the backend did not answer its health check within 60 s: {Output}");
    }

    /// <summary>Kills the process outright, as a crash or an operator's kill -9 would.</summary>
    public void Kill()
    {
        if (process is null) return;
        try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        // Without a time limit this also waits for the redirected output to end, so Output is
        // complete afterwards.
        process.WaitForExit();
        process.Dispose();
        process = null;
    }

    void Keep(string? line)
    {
        // Null marks the end of a stream.
        if (line is null) return;
        lock (lastLines)
        {
            // A 21st line pushes out the oldest, keeping 20.
            lastLines.Enqueue(line);
            while (lastLines.Count > 20) lastLines.Dequeue();
        }
    }

    public string Output { get { lock (lastLines) return string.Join("\n", lastLines); } }

    public void Dispose() => Kill();
}
