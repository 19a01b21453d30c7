using Microsoft.AspNetCore.Http;

namespace Tumblestack.Reliability.Common;

/// <summary>
/// A forwarding proxy on a free loopback port in front of a service: every customer-service request goes on to the
/// service and its answer comes back, except the answers it is told to drop. Those it reads to the end (so the service has done whatever the
/// request asks) and then closes the client's connection without a byte: an answer cut on its way, after the commit.
/// </summary>
public sealed class DroppingProxy : IAsyncDisposable
{
    readonly HttpClient upstream;
    readonly Func<bool> drop;
    LoopbackEndpoint? endpoint;
    long forwarded, dropped;

    DroppingProxy(HttpClient upstream, Func<bool> drop)
    {
        this.upstream = upstream;
        this.drop = drop;
    }

    /// <summary>What a client points at instead of the service (no trailing slash).</summary>
    public string BaseUrl => endpoint!.BaseUrl;

    public long Forwarded => Interlocked.Read(ref forwarded);
    public long Dropped => Interlocked.Read(ref dropped);

    /// <param name="target">The service's base address.</param>
    /// <param name="drop">Asked once per request, from any thread: true drops its answer.</param>
    public static async Task<DroppingProxy> StartAsync(string target, Func<bool> drop)
    {
        var upstream = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, MaxConnectionsPerServer = 2048 })
        { BaseAddress = new Uri(target), Timeout = TimeSpan.FromSeconds(60) };
        var proxy = new DroppingProxy(upstream, drop);
        proxy.endpoint = await LoopbackEndpoint.StartAsync((HttpContext ctx) => proxy.ForwardAsync(ctx));
        return proxy;
    }

    async Task ForwardAsync(HttpContext ctx)
    {
        bool cut = drop();
        HttpResponseMessage answer;
        byte[] body;
        try
        {
            // Not stopped by the client going away: the service's side of the request runs to its end either way.
            answer = await upstream.GetAsync(ctx.Request.Path + ctx.Request.QueryString, CancellationToken.None);
            body = await answer.Content.ReadAsByteArrayAsync(CancellationToken.None);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // The service is down (a reliability run kills it): the client sees its connection closed, as it would.
            ctx.Abort();
            return;
        }
        using (answer)
        {
            if (cut)
            {
                Interlocked.Increment(ref dropped);
                ctx.Abort();
                return;
            }
            Interlocked.Increment(ref forwarded);
            ctx.Response.StatusCode = (int)answer.StatusCode;
            if (answer.Content.Headers.ContentType is { } type) ctx.Response.ContentType = type.ToString();
            if (answer.Headers.Location is { } location) ctx.Response.Headers.Location = location.ToString();
            await ctx.Response.Body.WriteAsync(body, ctx.RequestAborted);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (endpoint is not null) await endpoint.DisposeAsync();
        upstream.Dispose();
    }
}
