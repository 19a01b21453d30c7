using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Tumblestack.Backend.Customer;
using Tumblestack.Backend.Storage;

namespace Tumblestack.Reliability.Common;

/// <summary>
/// A customer-service endpoint on a loopback port that pays nothing: a request without an id gets a new one (of the
/// backend's form), any other gets "no gold". Runs that only need the game to go through its request (and must not collect the real
/// backend's grants) point the game here.
/// </summary>
internal sealed class StubBackend : IAsyncDisposable
{
    LoopbackEndpoint? endpoint;

    public string BaseUrl => endpoint!.BaseUrl;

    public static async Task<StubBackend> StartAsync()
    {
        var stub = new StubBackend();
        stub.endpoint = await LoopbackEndpoint.StartAsync((HttpContext ctx) => stub.Answer(ctx));
        return stub;
    }

    IResult Answer(HttpContext ctx)
    {
        string csid;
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
            ? Results.Text(CsAnswer.Encode(CsAnswer.NewId, PlayerIds.New(), 0))
            : Results.Text(CsAnswer.Encode(CsAnswer.Reward, csid, 0));
    }

    public ValueTask DisposeAsync() => endpoint?.DisposeAsync() ?? ValueTask.CompletedTask;
}
