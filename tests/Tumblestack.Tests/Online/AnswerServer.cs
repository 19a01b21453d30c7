using Microsoft.AspNetCore.Http;
using Tumblestack.Reliability.Common;

namespace Tumblestack.Tests.Online;

/// <summary>
/// A stand-in backend on a loopback port that gives every customer-service request the same fixed answer
/// body (or none at all, holding the request open), with the status and headers it is given, and keeps the
/// raw query strings it received.
/// </summary>
public sealed class AnswerServer : IAsyncDisposable
{
    readonly CancellationTokenSource closing = new();
    LoopbackEndpoint? endpoint;

    public string BaseUrl => endpoint!.BaseUrl;

    public List<string> Queries { get; } = [];

    /// <summary>Answers with <paramref name="body"/>; null never answers.</summary>
    public static async Task<AnswerServer> StartAsync(string? body, int status = 200, string? location = null)
    {
        var server = new AnswerServer();
        server.endpoint = await LoopbackEndpoint.StartAsync(async (HttpContext ctx) =>
        {
            lock (server.Queries) server.Queries.Add(ctx.Request.QueryString.Value ?? "");
            if (body is null)
            {
                await Task.Delay(Timeout.Infinite, server.closing.Token).ContinueWith(_ => { }, TaskScheduler.Default);
                return;
            }
            ctx.Response.StatusCode = status;
            if (location is not null) ctx.Response.Headers.Location = location;
            await ctx.Response.WriteAsync(body);
        });
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await closing.CancelAsync();
        if (endpoint is not null) await endpoint.DisposeAsync();
        closing.Dispose();
    }
}
