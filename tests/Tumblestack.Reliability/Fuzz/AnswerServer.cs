/*
 * Serves the current `Body` as plain text over HTTP: await `StartAsync`, which makes the instance
 * first so the request handler can capture it, then set `Body` and read `Answered`.
 */
using Microsoft.AspNetCore.Http;
using Tumblestack.Reliability.Common;

namespace Tumblestack.Reliability.Fuzz;

/// <summary>A customer-service endpoint on a loopback port that answers every request with whatever body it is given.</summary>
internal sealed class AnswerServer : IAsyncDisposable
{
    LoopbackEndpoint? endpoint;

    public string BaseUrl => endpoint!.BaseUrl;

    public volatile byte[] Body = [];
    public int Answered;

    public static async Task<AnswerServer> StartAsync()
    {
        var server = new AnswerServer();
        server.endpoint = await LoopbackEndpoint.StartAsync(async (HttpContext ctx) =>
        {
            var body = server.Body;
            ctx.Response.ContentType = "text/plain; charset=utf-8";
            await ctx.Response.Body.WriteAsync(body);
            // Counted only after the write finishes, so a request whose write throws is left out;
            // interlocked because requests can overlap.
            Interlocked.Increment(ref server.Answered);
        });
        return server;
    }

    public ValueTask DisposeAsync() => endpoint?.DisposeAsync() ?? ValueTask.CompletedTask;
}
