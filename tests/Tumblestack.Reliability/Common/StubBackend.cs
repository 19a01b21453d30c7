using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tumblestack.Backend.Customer;

namespace Tumblestack.Reliability.Common;

/// <summary>
/// A customer-service endpoint on a loopback port that pays nothing: a request without an id gets a new one, any
/// other gets "no gold". Runs that only need the game to go through its request (and must not collect the real
/// backend's grants) point the game here.
/// </summary>
internal sealed class StubBackend : IAsyncDisposable
{
    readonly WebApplication app;
    int issued;

    StubBackend(WebApplication app) => this.app = app;

    public string BaseUrl { get; private set; } = "";

    public static async Task<StubBackend> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var stub = new StubBackend(app);
        app.MapGet(CsEndpoint.Path, (HttpContext ctx) =>
        {
            string csid = "";
            try
            {
                var q = ctx.Request.Query["q"].ToString().Replace(' ', '+');
                using var doc = JsonDocument.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(q)));
                csid = doc.RootElement.GetProperty("csid").GetString() ?? "";
            }
            catch (Exception e) when (e is FormatException or JsonException or KeyNotFoundException or InvalidOperationException)
            {
                return Results.BadRequest();
            }
            return csid.Length == 0
                ? Results.Text(CsAnswer.Encode(CsAnswer.NewId, $"stub{Interlocked.Increment(ref stub.issued):D6}", 0))
                : Results.Text(CsAnswer.Encode(CsAnswer.Reward, csid, 0));
        });
        await app.StartAsync();
        stub.BaseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
        return stub;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
