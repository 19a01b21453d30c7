/*
 * Declares the service's log messages as partial methods whose bodies the LoggerMessage source
 * generator writes at build time. Each placeholder is filled from the parameter of the same name,
 * ignoring case, so the two must be renamed together. Endpoints pass in their own logger, and the
 * class holds no state.
 */
using System.Net;

namespace Tumblestack.Backend.Hosting;

/// <summary>
/// Every line the service logs, in one place: what each one carries is visible at a glance, and none of
/// them carries a secret (the admin token, a password, a player's request text).
/// </summary>
internal static partial class BackendLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "serving on {Urls} with {Database}; admin side {Admin}")]
    public static partial void Serving(ILogger log, string urls, string database, string admin);

    /// <summary>
    /// The exception has no placeholder: the generator hands it to the logger as the entry's
    /// exception.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Critical, Message = "the service did not start")]
    public static partial void DidNotStart(ILogger log, Exception error);

    /// <summary>
    /// The format keeps one decimal, so 12.34 is logged as 12.3. For reward requests the endpoint
    /// leaves its outcome, a result number or a short text such as "busy", in the request's items.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Path} {Status} {ElapsedMs:0.0} ms {Result}")]
    public static partial void Request(ILogger log, string method, string? path, int status, double elapsedMs, object result);

    /// <summary>
    /// The reason comes from CsRequest.Parse, which names the broken rule without quoting the
    /// request.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "rejected reward request: {Reason}")]
    public static partial void Rejected(ILogger log, string? reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "reward request for an unknown game")]
    public static partial void UnknownGame(ILogger log);

    [LoggerMessage(Level = LogLevel.Information, Message = "paid {Gold} gold to a game that does not acknowledge")]
    public static partial void Paid(ILogger log, int gold);

    /// <summary>
    /// Used when a payment carries a receipt, and Paid when it has none; a payment of 0 gold logs
    /// neither.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "offered {Gold} gold under receipt {Receipt}")]
    public static partial void Offered(ILogger log, int gold, long receipt);

    [LoggerMessage(Level = LogLevel.Warning, Message = "reward request not answered in time: the database is busy")]
    public static partial void Busy(ILogger log);

    /// <summary>
    /// Challenge submissions and board reads log through here too, under the same text.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "database error while answering a reward request: {Error}")]
    public static partial void DatabaseError(ILogger log, string error);

    [LoggerMessage(Level = LogLevel.Warning, Message = "admin API call without a valid token from {Remote}")]
    public static partial void Unauthorized(ILogger log, IPAddress? remote);

    [LoggerMessage(Level = LogLevel.Warning, Message = "failed admin page login from {Remote}")]
    public static partial void FailedLogin(ILogger log, IPAddress? remote);

    [LoggerMessage(Level = LogLevel.Information, Message = "granted {Gold} gold as grant {Grant} through the {Via}")]
    public static partial void Granted(ILogger log, int gold, long grant, string via);

    [LoggerMessage(Level = LogLevel.Warning, Message = "challenge run not taken: the re-play queue is full")]
    public static partial void ChallengeBusy(ILogger log);

    /// <summary>
    /// Logged only for runs that failed their re-play; refusals made before it are not logged here.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "challenge run of stage {Stage} refused: {Reason}")]
    public static partial void ChallengeRefused(ILogger log, int stage, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "challenge run of stage {Stage} verified: {Balls} balls, {Frames} frames, rank {Rank}")]
    public static partial void ChallengeRanked(ILogger log, int stage, int balls, int frames, int rank);

    [LoggerMessage(Level = LogLevel.Information, Message = "a challenge name was hidden through the admin page")]
    public static partial void NameHidden(ILogger log);
}
