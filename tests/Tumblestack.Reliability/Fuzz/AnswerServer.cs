using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Tumblestack.Reliability.Fuzz;

/// <summary>A customer-service endpoint on a loopback port that answers every request with whatever body it is given.</summary>
internal sealed class AnswerServer : IAsyncDisposable
{
    readonly WebApplication app;

    AnswerServer(WebApplication app) => this.app = app;

    public string BaseUrl { get; private set; } = "";

    public volatile byte[] Body = [];
    public int Answered;

    public static async Task<AnswerServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var server = new AnswerServer(app);
        app.MapGet(Tumblestack.Backend.Customer.CsEndpoint.Path, async (HttpContext ctx) =>
        {
            var body = server.Body;
            ctx.Response.ContentType = "text/plain; charset=utf-8";
            await ctx.Response.Body.WriteAsync(body);
            Interlocked.Increment(ref server.Answered);
        });
        await app.StartAsync();
        server.BaseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
