using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tumblestack.Backend.Customer;

namespace Tumblestack.Reliability.Common;

/// <summary>
/// A customer-service address of our own on a free loopback port, its one route answered by the handler it is
/// started with: the stand-ins the reliability modes and the tests point the game at are built on it.
/// </summary>
public sealed class LoopbackEndpoint : IAsyncDisposable
{
    readonly WebApplication app;

    LoopbackEndpoint(WebApplication app, string baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>What the game's <c>BackendBaseUrl</c> setting is set to (no trailing slash).</summary>
    public string BaseUrl { get; }

    /// <summary>Starts the server, with <paramref name="handler"/> answering GET at the customer-service path.</summary>
    public static async Task<LoopbackEndpoint> StartAsync(Delegate handler)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapGet(CsEndpoint.Path, handler);
        await app.StartAsync();
        var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LoopbackEndpoint(app, url.TrimEnd('/'));
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
