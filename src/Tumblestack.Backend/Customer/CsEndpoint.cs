using System.Data.Common;
using Tumblestack.Backend.Hosting;
using Tumblestack.Backend.Storage;

namespace Tumblestack.Backend.Customer;

/// <summary>
/// GET /quillmarsh/cs.php?q=…: an empty "csid" of a known game gets a new id (100); a known id gets the gold
/// granted to it and not yet paid (200, gold 0 when there is none), under a receipt when the request acknowledges
/// (see <see cref="GrantStore.PayAsync"/>); an unknown id or game gets 300.
/// A request that is not of that form gets 400 and a one-line reason; it never reaches the database.
/// </summary>
internal sealed class CsEndpoint(GrantStore store, BackendOptions options, ILogger log)
{
    public const string Path = "/quillmarsh/cs.php";

    /// <summary>
    /// How long a request may wait for the database before it is answered 503 instead of being paid: well inside
    /// the game's own 30 s, so the game never gives up on an answer that then pays.
    /// </summary>
    public static readonly TimeSpan PayDeadline = TimeSpan.FromSeconds(15);

    /// <summary>The request log reads the outcome from here.</summary>
    public const string ResultItem = "cs.result";

    public async Task Handle(HttpContext ctx)
    {
        ctx.Response.Headers.CacheControl = "no-store";
        var request = CsRequest.Parse(ctx.Request.QueryString.Value, out var error);
        if (request is null)
        {
            BackendLog.Rejected(log, error);
            ctx.Items[ResultItem] = "bad request";
            ctx.Response.StatusCode = StatusCodes.Status400BadRequest;
            ctx.Response.ContentType = "text/plain; charset=utf-8";
            await ctx.Response.WriteAsync($"bad request: {error}\n");
            return;
        }

        int result, gold = 0;
        long? receipt = null;
        string csid = "";
        var ct = ctx.RequestAborted;
        try
        {
            if (!options.GameIds.Contains(request.GameId))
            {
                BackendLog.UnknownGame(log);
                result = CsAnswer.Unknown;
            }
            else if (request.CsId.Length == 0)
            {
                csid = await store.IssueIdAsync(request.GameId, ct);
                result = CsAnswer.NewId;
            }
            else if (!PlayerIds.IsWellFormed(request.CsId))
            {
                result = CsAnswer.Unknown;
            }
            else
            {
                var paid = await store.PayAsync(request.GameId, request.CsId, request.Ack, PayDeadline, ct);
                result = paid.Known ? CsAnswer.Reward : CsAnswer.Unknown;
                if (paid.Known) { csid = request.CsId; gold = paid.Gold; receipt = paid.Receipt; }
                if (paid.Gold > 0 && paid.Receipt is { } k) BackendLog.Offered(log, paid.Gold, k);
                else if (paid.Gold > 0) BackendLog.Paid(log, paid.Gold);
            }
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            ctx.Items[ResultItem] = "client gone";
            return;
        }
        catch (TimeoutException)
        {
            BackendLog.Busy(log);
            ctx.Items[ResultItem] = "busy";
            ctx.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            ctx.Response.ContentType = "text/plain; charset=utf-8";
            await ctx.Response.WriteAsync("busy, try again\n", CancellationToken.None);
            return;
        }
        catch (DbException e)
        {
            BackendLog.DatabaseError(log, e.Message);
            ctx.Items[ResultItem] = "database error";
            ctx.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            ctx.Response.ContentType = "text/plain; charset=utf-8";
            await ctx.Response.WriteAsync("service unavailable\n", CancellationToken.None);
            return;
        }

        ctx.Items[ResultItem] = result;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        await ctx.Response.WriteAsync(CsAnswer.Encode(result, csid, gold, receipt), ct);
    }
}
