/*
 * Turns HTTP requests for the daily challenge into calls on the store, the day calculator and the
 * verifier, and their results into small JSON objects. A submission meets the cheap checks first:
 * date, body shape and name, then the player look-up and the replay's own claims, then the queued
 * re-play, and only after that the ranking write. The handlers keep no state of their own between
 * requests. A run turned down for its content leaves through Refused as 422, while Error carries a
 * status and an error text; both are written by Json, as the successes are.
 */
using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;
using Tumblestack.Backend.Admin;
using Tumblestack.Backend.Hosting;
using Tumblestack.Backend.Storage;
using Tumblestack.Hosting;
using Tumblestack.Hosting.Scripts;

namespace Tumblestack.Backend.Challenge;

/// <summary>
/// The daily challenge's API (docs/challenge.md): GET /challenge/today; POST /challenge/{date}/runs, which ranks a
/// run only when the game's engine, re-playing its replay here, ends as the replay says; GET /challenge/{date}/board.
/// A player proves who they are with their customer-service id, in the body of a submission and in the
/// <see cref="CsidHeader"/> header of a board request; it is never logged and never shown to anyone else.
/// </summary>
internal sealed class ChallengeEndpoint(ChallengeStore store, ChallengeDays days, ChallengeVerifier verifier, ILogger log)
{
    /// <summary>The largest submission read: a replay of the longest run a re-play takes, every frame moving the pointer.</summary>
    public const int MaxBodyBytes = 1 << 20;

    /// <summary>
    /// As a header, the id stays out of the path, which is part of the request log's line.
    /// </summary>
    public const string CsidHeader = "X-Tumblestack-Csid";

    /// <summary>Seconds a submission that found the queue full is asked to wait.</summary>
    public const int RetryAfterSeconds = 5;

    /// <summary>
    /// The date is bound as plain text, so the handlers parse it themselves and answer a malformed
    /// one with their own 400 and reason.
    /// </summary>
    public void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/challenge/today", Today);
        app.MapPost("/challenge/{date}/runs", Submit);
        app.MapGet("/challenge/{date}/board", Board);
    }

    IResult Today()
    {
        // Read once, so that the date and the stage in one answer agree even when midnight passes
        // in between.
        var day = days.Today;
        return Json(StatusCodes.Status200OK, w =>
        {
            w.WriteString("date", ChallengeStore.Day(day));
            w.WriteNumber("stage", ChallengeDays.StageOf(day));
            w.WriteString("build", BuildId.Current);
        });
    }

    async Task<IResult> Submit(HttpContext http, string date)
    {
        var ct = http.RequestAborted;
        if (!ChallengeDays.TryParse(date, out var day)) return Error(StatusCodes.Status400BadRequest, "the date is not YYYY-MM-DD");
        // On the 10th, runs for the 10th and the 9th go on; those for the 8th or the 11th end here
        // with 422, before the body is read.
        if (!days.IsOpen(day)) return Refused($"the challenge of {ChallengeStore.Day(day)} is not open (today is {ChallengeStore.Day(days.Today)})");

        var (body, problem) = await ReadBodyAsync(http);
        if (body is null) return Error(StatusCodes.Status400BadRequest, problem!);
        // The JSON elements taken below read from this document's memory, so it must stay
        // undisposed until the submission is answered.
        using (body)
        {
            var root = body.RootElement;
            // The object check comes first because TryGetProperty throws on any other kind of
            // value.
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("csid", out var csidValue) || csidValue.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("name", out var nameValue) || nameValue.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("replay", out var replayValue) || replayValue.ValueKind != JsonValueKind.Object)
                return Error(StatusCodes.Status400BadRequest, "the body is {\"csid\":\"…\",\"name\":\"…\",\"replay\":{…}}");
            string name = nameValue.GetString()!;
            if (PlayerName.Problem(name) is { } bad) return Error(StatusCodes.Status400BadRequest, bad);
            string csid = csidValue.GetString()!;
            try
            {
                // The first database access of a submission. The 403 has the same two fields as a
                // refusal, so a client can read "verified" and "reason" in both cases.
                if (!await store.IsPlayerAsync(csid, ct))
                    return Json(StatusCodes.Status403Forbidden, w => { w.WriteBoolean("verified", false); w.WriteString("reason", "this customer-service id is not known here"); });

                Replay replay;
                try { replay = Replay.Parse(replayValue.GetRawText()); }
                catch (ReplayFormatException e) { return Refused($"the replay {e.Message}"); }
                int stage = ChallengeDays.StageOf(day);
                // Hashes the replay as written back from its parsed form, not the text that was
                // sent, so different spacing in the JSON does not make the same run look new. This
                // hash is the key for finding duplicates, so a change to what ToJson writes also
                // changes which stored runs match.
                string hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(replay.ToJson())));
                if (replay.Stage != stage)
                {
                    string why = $"the challenge of {ChallengeStore.Day(day)} is stage {stage}; this replay is of stage {replay.Stage}";
                    // No request token is passed, so the refusal is recorded even if the client
                    // has gone. Replays that fail to parse or were left are refused without such a
                    // record.
                    await store.RefusedAsync(day, csid, name, hash, why, CancellationToken.None);
                    return Refused(why);
                }
                if (replay.Outcome.End == Game.Stage.StageEnd.Left) return Refused("the replay is of an attempt that was left; only a cleared or lost one is ranked");
                // A replay ranked already needs no second re-play: the same player is answered as before, another is refused.
                if (await store.FindVerifiedAsync(day, hash, ct) is { } earlier && earlier.PlayerId != csid)
                    return Refused("this run is on the board already");

                // Does not wait for room: null comes back at once when the queue is full, and the
                // client gets 503 with a Retry-After of 5 seconds.
                var pending = verifier.TryVerify(replay);
                if (pending is null)
                {
                    BackendLog.ChallengeBusy(log);
                    http.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
                    return Error(StatusCodes.Status503ServiceUnavailable, "busy re-playing other runs; try again");
                }
                // The wait is not tied to the request, so a run once queued is still judged and
                // stored after its client disconnects.
                var verdict = await pending;
                // The pattern also takes out the figures the re-play reached; the ranking below
                // uses those and not the ones the replay claims.
                if (!verdict.Reproduced || verdict.Played is not { } played)
                {
                    BackendLog.ChallengeRefused(log, stage, verdict.Reason);
                    await store.RefusedAsync(day, csid, name, hash, verdict.Reason, CancellationToken.None);
                    return Refused(verdict.Reason);
                }
                var ranked = await store.RankAsync(day, csid, name, hash, played.Cleared, played.Balls, played.Frames, verdict.Reason, CancellationToken.None);
                // Two requests with the same replay can both pass the earlier look-up while they
                // wait for their re-plays, so the store's answer here decides, with the same
                // refusal text.
                if (!ranked.Ranked) return Refused("this run is on the board already");
                BackendLog.ChallengeRanked(log, stage, played.Balls, played.Frames, ranked.Rank);
                return Json(StatusCodes.Status201Created, w =>
                {
                    w.WriteBoolean("verified", true);
                    w.WriteNumber("balls", ranked.Balls);
                    w.WriteNumber("frames", ranked.Frames);
                    w.WriteNumber("rank", ranked.Rank);
                });
            }
            catch (DbException e)
            {
                // Whichever store call failed, the client gets only a general 503; the database's
                // own message goes to the log.
                BackendLog.DatabaseError(log, e.Message);
                return Error(StatusCodes.Status503ServiceUnavailable, "service unavailable");
            }
        }
    }

    async Task<IResult> Board(HttpContext http, string date)
    {
        if (!ChallengeDays.TryParse(date, out var day)) return Error(StatusCodes.Status400BadRequest, "the date is not YYYY-MM-DD");
        // A missing header reads as an empty string, so absent and empty both become null: the
        // board is then served without a player check.
        string? csid = http.Request.Headers[CsidHeader].ToString() is { Length: > 0 } given ? given : null;
        try
        {
            if (csid is not null && !await store.IsPlayerAsync(csid, http.RequestAborted))
                return Error(StatusCodes.Status403Forbidden, "this customer-service id is not known here");
            // The day need not be open: any date that parses is looked up, so older boards stay
            // readable.
            var (runs, own) = await store.BoardAsync(day, csid, http.RequestAborted);
            return Json(StatusCodes.Status200OK, w =>
            {
                w.WriteString("date", ChallengeStore.Day(day));
                w.WriteNumber("stage", ChallengeDays.StageOf(day));
                w.WriteStartArray("runs");
                foreach (var run in runs) Entry(w, run);
                w.WriteEndArray();
                // Left out, rather than written as null, when the store gives no entry for this
                // player or no id was sent.
                if (own is not null)
                {
                    w.WritePropertyName("you");
                    Entry(w, own);
                }
            });
        }
        catch (DbException e)
        {
            BackendLog.DatabaseError(log, e.Message);
            return Error(StatusCodes.Status503ServiceUnavailable, "service unavailable");
        }
    }

    static void Entry(Utf8JsonWriter w, BoardEntry e)
    {
        w.WriteStartObject();
        w.WriteString("name", e.Name);
        // Written only when true, so a reader must take a missing "hidden" as false.
        if (e.Hidden) w.WriteBoolean("hidden", true);
        w.WriteBoolean("cleared", e.Cleared);
        w.WriteNumber("balls", e.Balls);
        w.WriteNumber("frames", e.Frames);
        w.WriteNumber("rank", e.Rank);
        w.WriteEndObject();
    }

    /// <summary>
    /// Gives back either a document, which the caller must dispose, or a problem text for the 400,
    /// never both.
    /// </summary>
    static async Task<(JsonDocument? Body, string? Problem)> ReadBodyAsync(HttpContext http)
    {
        // The server's limit can be changed only until reading of the body begins; after that the
        // feature is read-only and is left alone.
        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size) size.MaxRequestBodySize = MaxBodyBytes;
        // A chunked body has no declared length, and comparing null is false, so it passes here
        // and is held to the limit by the stream below.
        if (http.Request.ContentLength > MaxBodyBytes) return (null, $"the body is larger than {MaxBodyBytes / 1024} KB");
        try
        {
            // Nesting deeper than 16 levels raises JsonException too, and so is answered as "the
            // body is not JSON".
            return (await JsonDocument.ParseAsync(new LimitedStream(http.Request.Body, MaxBodyBytes), new JsonDocumentOptions { MaxDepth = 16 }, http.RequestAborted), null);
        }
        catch (InvalidDataException) { return (null, $"the body is larger than {MaxBodyBytes / 1024} KB"); }
        catch (BadHttpRequestException e) { return (null, e.Message); }
        catch (JsonException) { return (null, "the body is not JSON"); }
    }

    static IResult Refused(string reason) =>
        Json(StatusCodes.Status422UnprocessableEntity, w => { w.WriteBoolean("verified", false); w.WriteString("reason", reason); });

    static IResult Error(int status, string error) => Json(status, w => w.WriteString("error", error));

    /// <summary>
    /// The callback writes only the members; the enclosing braces are added here. The writer must
    /// be disposed before the buffer is read, since that flushes it, and the text is cut at Length
    /// because GetBuffer may return a longer array.
    /// </summary>
    static IResult Json(int status, Action<Utf8JsonWriter> write)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            write(w);
            w.WriteEndObject();
        }
        return Results.Text(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length), "application/json", Encoding.UTF8, status);
    }
}
