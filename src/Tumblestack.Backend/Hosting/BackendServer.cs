using System.Diagnostics;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Tumblestack.Backend.Admin;
using Tumblestack.Backend.Challenge;
using Tumblestack.Backend.Customer;
using Tumblestack.Backend.Storage;

namespace Tumblestack.Backend.Hosting;

/// <summary>
/// The running service: Kestrel with the game's endpoint, the staff tools and the health check, over the
/// configured database. The command line, the tests and the load programs all start it through here.
/// </summary>
public sealed class BackendServer : IAsyncDisposable
{
    /// <summary>The category of the one line per request.</summary>
    public const string RequestLogCategory = "Tumblestack.Backend.Requests";

    readonly WebApplication app;
    readonly ChallengeVerifier verifier;

    BackendServer(WebApplication app, GrantStore store, ChallengeVerifier verifier, string baseUrl)
    {
        this.app = app;
        this.verifier = verifier;
        Store = store;
        BaseUrl = baseUrl;
    }

    public GrantStore Store { get; }

    /// <summary>The first listening address, without a trailing slash (the port filled in when 0 was asked).</summary>
    public string BaseUrl { get; }

    /// <summary>Opens the database, migrates it and starts listening. <paramref name="extra"/> may map more endpoints.</summary>
    public static async Task<BackendServer> StartAsync(BackendOptions options, Action<WebApplication>? extra = null, CancellationToken ct = default)
    {
        var store = await GrantStore.OpenAsync(options, ct);
        var verifier = new ChallengeVerifier(options.ChallengeWorkers, options.ChallengeQueue, options.ReplayLimits);
        try
        {
            var app = Build(options, store, verifier);
            extra?.Invoke(app);
            await app.StartAsync(ct);
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
            var url = addresses.First().TrimEnd('/');
            var listening = string.Join(", ", addresses);
            var database = store.Describe;
            BackendLog.Serving(app.Logger, listening, database, options.AdminToken is null ? "off (no admin token set)" : "on");
            return new BackendServer(app, store, verifier, url);
        }
        catch
        {
            verifier.Dispose();
            await store.DisposeAsync();
            throw;
        }
    }

    static WebApplication Build(BackendOptions options, GrantStore store, ChallengeVerifier verifier)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            EnvironmentName = Environments.Production,
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(BackendServer).Assembly.GetName().Name,
        });
        builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 64 * 1024;
            k.Limits.MaxRequestLineSize = 8 * 1024;
        });

        builder.Logging.ClearProviders();
        if (options.ConfigureLogging is not null) options.ConfigureLogging(builder.Logging);
        else if (options.RequestLog) builder.Logging.AddJsonConsole(j => { j.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ"; j.UseUtcTimestamp = true; });
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);

        var gate = new AdminGate(options.AdminToken, options.Clock);
        var days = new ChallengeDays(options.Today, options.Clock);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(new ChallengeStore(store));
        builder.Services.AddSingleton(days);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(gate);

        var app = builder.Build();
        app.UseExceptionHandler(error => error.Run(async ctx =>
        {
            // The stack goes to the log only; the caller learns that it failed and nothing else.
            ctx.Response.StatusCode = StatusCodes.Status500InternalServerError;
            ctx.Response.ContentType = "text/plain; charset=utf-8";
            await ctx.Response.WriteAsync("internal error\n");
        }));
        var requests = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(RequestLogCategory);
        app.Use((ctx, next) => RequestLog(ctx, next, requests));

        var cs = new CsEndpoint(store, options, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tumblestack.Backend.CustomerService"));
        app.MapGet(CsEndpoint.Path, cs.Handle);
        app.MapGet("/healthz", async (GrantStore s, CancellationToken ct) =>
            await s.PingAsync(ct) ? Results.Text("ok\n") : Results.Text("database unreachable\n", statusCode: StatusCodes.Status503ServiceUnavailable));
        new ChallengeEndpoint(app.Services.GetRequiredService<ChallengeStore>(), days, verifier,
            app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tumblestack.Backend.Challenge")).Map(app);
        AdminApi.Map(app, gate);
        AdminPage.Map(app, gate);
        return app;
    }

    /// <summary>
    /// One structured line per request: method, path, status, time, and the reward result. Never the query (the game's
    /// carries its player's id), and a path's ids masked (see <see cref="LoggedPath"/>).
    /// </summary>
    static async Task RequestLog(HttpContext ctx, RequestDelegate next, ILogger log)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(ctx);
        }
        finally
        {
            if (log.IsEnabled(LogLevel.Information))
            {
                double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                object result = ctx.Items.TryGetValue(CsEndpoint.ResultItem, out var r) && r is not null ? r : "-";
                string path = LoggedPath(ctx);
                BackendLog.Request(log, ctx.Request.Method, path, ctx.Response.StatusCode, ms, result);
            }
        }
    }

    /// <summary>
    /// The path as the log shows it: the values a route takes from it (a player's id) masked to their last 4
    /// characters; of a path no route took, every segment so masked, since any of them may be an id.
    /// </summary>
    static string LoggedPath(HttpContext ctx)
    {
        var path = ctx.Request.Path.Value ?? "";
        if (ctx.GetEndpoint() is RouteEndpoint route)
        {
            bool masked = true;
            foreach (var parameter in route.RoutePattern.Parameters)
            {
                // A day is no secret; every other value a route takes may be an id.
                if (parameter.Name == "date") continue;
                if (ctx.Request.RouteValues[parameter.Name] is string text && text.Length > 0)
                    path = path.Replace(text, PlayerIds.Masked(text), StringComparison.Ordinal);
                else masked = false;
            }
            if (masked) return path;
        }
        return string.Join('/', path.Split('/').Select(segment => PlayerIds.Masked(segment)));
    }

    /// <summary>Runs until the host is told to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async Task StopAsync()
    {
        await app.StopAsync();
    }

    public async ValueTask DisposeAsync()
    {
        try { await app.StopAsync(); } catch (ObjectDisposedException) { }
        await app.DisposeAsync();
        verifier.Dispose();
        await Store.DisposeAsync();
    }
}
