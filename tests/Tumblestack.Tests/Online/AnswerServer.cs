using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Tumblestack.Tests.Online;

/// <summary>
/// A stand-in backend on a loopback port that gives every customer-service request the same fixed answer
/// body (or none at all, holding the request open), and keeps the raw query strings it received.
/// </summary>
public sealed class AnswerServer : IAsyncDisposable
{
    readonly WebApplication app;
    readonly CancellationTokenSource closing = new();

    AnswerServer(WebApplication app, string url)
    {
        this.app = app;
        BaseUrl = url;
    }

    public string BaseUrl { get; }

    public List<string> Queries { get; } = [];

    /// <summary>Answers with <paramref name="body"/>; null never answers.</summary>
    public static async Task<AnswerServer> StartAsync(string? body)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        AnswerServer? self = null;
        app.MapGet("/quillmarsh/cs.php", async (HttpContext ctx) =>
        {
            lock (self!.Queries) self.Queries.Add(ctx.Request.QueryString.Value ?? "");
            if (body is null) await Task.Delay(Timeout.Infinite, self.closing.Token).ContinueWith(_ => { }, TaskScheduler.Default);
            else await ctx.Response.WriteAsync(body);
        });
        await app.StartAsync();
        var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        self = new AnswerServer(app, url.TrimEnd('/'));
        return self;
    }

    public async ValueTask DisposeAsync()
    {
        await closing.CancelAsync();
        await app.StopAsync();
        await app.DisposeAsync();
        closing.Dispose();
    }
}
