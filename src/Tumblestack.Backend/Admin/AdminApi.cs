/*
 * Maps the staff HTTP API as a route group whose filter runs before each handler. The filter
 * checks in a fixed order: admin side on, client not throttled, bearer token right; a request that
 * fails one is answered there and reaches no handler. The handlers leave lookups and grants to
 * GrantStore and turn its nulls and exceptions into status codes. Describe shapes the answers and
 * Error the refusals.
 */
using System.Text.Json;
using Tumblestack.Backend.Hosting;
using Tumblestack.Backend.Storage;

namespace Tumblestack.Backend.Admin;

/// <summary>
/// The staff API, for scripts and support tools:
///   GET  /admin/api/players/{id}   the id's record and grant history (newest first; ?limit=N, default 500)
///   POST /admin/api/grants         {"id":"…","gold":N,"reason":"…"} grants gold (1 to 1,000,000)
/// Every call carries "Authorization: Bearer TOKEN". Errors are JSON {"error":"…"}. A grant sent with an
/// "Idempotency-Key" header is made once per key: sent again (a retry after a lost answer), it answers the first
/// grant again, 201 with "Idempotent-Replayed: true", and grants nothing; the key with another grant is refused (422).
/// </summary>
internal static class AdminApi
{
    /// <summary>
    /// 16,384 bytes, applied twice: to the declared Content-Length and, through LimitedStream, to
    /// the bytes that really arrive.
    /// </summary>
    const int MaxBodyBytes = 16 * 1024;
    public const string IdempotencyHeader = "Idempotency-Key";

    public static void Map(IEndpointRouteBuilder app, AdminGate gate)
    {
        var log = app.ServiceProvider.GetRequiredService<ILoggerFactory>().CreateLogger("Tumblestack.Backend.Admin");
        var api = app.MapGroup("/admin/api");
        // The wait is asked before the token is checked, so a throttled client gets 429 even with
        // the right token.
        api.AddEndpointFilter(async (ctx, next) =>
        {
            var http = ctx.HttpContext;
            if (!gate.Enabled) return Error(StatusCodes.Status503ServiceUnavailable, AdminGate.OffMessage);
            var remote = http.Connection.RemoteIpAddress;
            var wait = gate.Throttle.Wait(remote);
            if (wait > TimeSpan.Zero)
            {
                // Rounded up, so a client that obeys the header does not come back too early: 0.4
                // s left is sent as 1, 1.2 s as 2.
                http.Response.Headers.RetryAfter = ((int)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                return Error(StatusCodes.Status429TooManyRequests, AdminGate.WaitMessage(wait));
            }
            if (!gate.CheckBearer(http))
            {
                gate.Throttle.Failed(remote);
                http.Response.Headers.WWWAuthenticate = "Bearer";
                BackendLog.Unauthorized(log, remote);
                return Error(StatusCodes.Status401Unauthorized, "a valid admin token is required");
            }
            // Done before the handler runs, so a 400 or 404 from the handler has no effect on the
            // throttle.
            gate.Throttle.Succeeded(remote);
            return await next(ctx);
        });

        api.MapGet("/players/{id}", async (string id, int? limit, GrantStore store, CancellationToken ct) =>
        {
            // Null here means an unknown id. Without ?limit the store is asked for 500 grants; a
            // given number is passed on as it is.
            var p = await store.FindAsync(id, limit ?? 500, ct);
            return p is null ? Error(StatusCodes.Status404NotFound, "no such id") : Results.Json(Describe(p));
        });

        api.MapPost("/grants", async (HttpContext http, GrantStore store) =>
        {
            // Stays null when the header is absent, and the grant then goes to the store without a
            // key.
            string? key = null;
            if (http.Request.Headers.TryGetValue(IdempotencyHeader, out var keys))
            {
                // A header sent twice gives a count of 2 and is refused, rather than one of the
                // values being picked.
                if (keys.Count != 1 || !GrantStore.IsIdempotencyKey(keys[0] ?? ""))
                    return Error(StatusCodes.Status400BadRequest, $"{IdempotencyHeader} must be one value of 1 to {GrantStore.MaxKeyLength} visible ASCII characters");
                // The prefix keeps these keys apart from those of the admin page, which start with
                // "page:". A client's "abc" goes to the store as "api:abc".
                key = "api:" + keys[0];
            }
            // Id and Reason are non-null whenever Error is null; the "!" marks below rely on that.
            var (id, gold, reason, error) = await ReadGrant(http);
            if (error is not null) return Error(StatusCodes.Status400BadRequest, error);
            try
            {
                // Not stopped by a client that goes away: a grant is either made and answered, or never begun.
                var (g, replayed) = await store.GrantOnceAsync(id!, gold, reason!, "admin api", key, CancellationToken.None);
                if (g is null) return Error(StatusCodes.Status404NotFound, "no such id");
                // Only a new grant is logged, so a retry does not show up in the log as a second
                // one.
                if (replayed) http.Response.Headers["Idempotent-Replayed"] = "true";
                else BackendLog.Granted(log, g.Gold, g.Id, "admin API");
                return Results.Json(Describe(g), statusCode: StatusCodes.Status201Created);
            }
            catch (ArgumentException e)
            {
                return Error(StatusCodes.Status400BadRequest, e.Message);
            }
            catch (IdempotencyConflictException e)
            {
                return Error(StatusCodes.Status422UnprocessableEntity, $"this {IdempotencyHeader} was used already, for grant {e.Earlier.Id} of {e.Earlier.Gold} gold; another grant needs a key of its own");
            }
        });
    }

    /// <summary>
    /// Checks the shape and JSON types only, not the range: a gold of 0 or -5 passes here and goes
    /// on to the store. Other properties in the body are ignored.
    /// </summary>
    static async Task<(string? Id, int Gold, string? Reason, string? Error)> ReadGrant(HttpContext http)
    {
        // A body without a declared length has a null ContentLength, which makes this comparison
        // false; LimitedStream then stops it during parsing.
        if (http.Request.ContentLength > MaxBodyBytes) return (null, 0, null, "the body is too large");
        try
        {
            using var doc = await JsonDocument.ParseAsync(new LimitedStream(http.Request.Body, MaxBodyBytes), new JsonDocumentOptions { MaxDepth = 4 }, http.RequestAborted);
            var root = doc.RootElement;
            // The kind is checked first because TryGetProperty throws on anything but an object,
            // and TryGetInt32 on anything but a number.
            if (root.ValueKind != JsonValueKind.Object) return (null, 0, null, "the body must be a JSON object");
            if (!root.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String) return (null, 0, null, "\"id\" must be a text");
            // TryGetInt32 gives false for 1.5 and for 3000000000, which is beyond an int, so both
            // get this message.
            if (!root.TryGetProperty("gold", out var gold) || gold.ValueKind != JsonValueKind.Number || !gold.TryGetInt32(out int n))
                return (null, 0, null, $"\"gold\" must be a whole number from 1 to {GrantStore.MaxGrantGold:N0}");
            if (!root.TryGetProperty("reason", out var reason) || reason.ValueKind != JsonValueKind.String) return (null, 0, null, "\"reason\" must be a text");
            return (id.GetString(), n, reason.GetString(), null);
        }
        catch (JsonException)
        {
            return (null, 0, null, "the body is not valid JSON");
        }
        catch (InvalidDataException e)
        {
            return (null, 0, null, e.Message);
        }
    }

    /// <summary>
    /// Select picks the Grant overload below for each entry. The unpaid gold is the store's figure,
    /// not a sum over the grants listed here.
    /// </summary>
    public static object Describe(PlayerInfo p) => new
    {
        id = p.Id,
        game = p.GameId,
        createdAt = p.CreatedAt,
        unpaidGold = p.UnpaidGold,
        grants = p.Grants.Select(Describe).ToArray(),
    };

    public static object Describe(Grant g) => new
    {
        grant = g.Id,
        id = g.PlayerId,
        gold = g.Gold,
        reason = g.Reason,
        source = g.Source,
        grantedAt = g.GrantedAt,
        receipt = g.ReceiptId,
        paid = g.PaidAt is not null,
        paidAt = g.PaidAt,
    };

    static IResult Error(int status, string message) => Results.Json(new { error = message }, statusCode: status);
}
