using System.Text;
using System.Text.Json;

namespace Tumblestack.Game.Online;

/// <summary>
/// The customer-service request and answer on the wire: the request's JSON {"gid":"X", "csid":"Y", "ack":N} goes
/// as standard Base64, unescaped, after "/quillmarsh/cs.php?q="; the answer's body is Base64 of UTF-8 JSON.
/// <para>
/// "ack" acknowledges the receipt of the last grants the game saved (0 before any). A service that speaks it hands
/// out the grants it answers with under a receipt and keeps offering that receipt until a request acknowledges it,
/// so an answer lost on its way is paid by the next one; the game pays a receipt once, and never one at or below
/// the receipt it has saved. An answer without a receipt comes from a service that marks grants paid as it answers.
/// </para>
/// </summary>
public static class CsProtocol
{
    public const string RequestPath = "/quillmarsh/cs.php?q=";

    /// <summary>The backend's ids: 16 characters of capital letters and digits without 0, O, 1 and I.</summary>
    public const string IdAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    public const int IdLength = 16;
    static readonly System.Buffers.SearchValues<char> IdCharacters = System.Buffers.SearchValues.Create(IdAlphabet);

    /// <summary>Seconds of the engine's real-time clock after which a request without an answer counts as a connection error.</summary>
    public const double TimeLimitSeconds = 30;

    /// <summary>Largest answer read; the backend's answers are under 200 bytes.</summary>
    public const int MaxAnswerBytes = 64 * 1024;

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Exactly one space after each comma, no other whitespace, "gid" first, then "csid", then "ack".</summary>
    public static string RequestBody(string gameId, string csId, long ack) =>
        "{\"gid\":" + JsonString(gameId) + ", \"csid\":" + JsonString(csId) + ", \"ack\":" + ack.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}";

    public static string RequestUrl(string baseUrl, string gameId, string csId, long ack) =>
        baseUrl + RequestPath + Convert.ToBase64String(Encoding.UTF8.GetBytes(RequestBody(gameId, csId, ack)));

    /// <summary>Whether <paramref name="id"/> has the form of an id the backend issues.</summary>
    public static bool IsIssuedId(string? id) => id is { Length: IdLength } && id.AsSpan().IndexOfAnyExcept(IdCharacters) < 0;

    /// <summary>The id as the log shows it: all but its last 4 characters hidden (a short one wholly).</summary>
    public static string Masked(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "";
        return id.Length <= 4 ? new string('*', id.Length) : new string('*', id.Length - 4) + id[^4..];
    }

    /// <summary>What the log says of an answer: the members read, the id masked (never the answer's text itself).</summary>
    public static string Summary(Json_Data_CS answer) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"result {answer.result}, csid {Masked(answer.csid)}, gold {answer.gold}, receipt {answer.receipt}");

    /// <summary>A JSON string value, escaping only what JSON requires inside a string, so an id of letters and digits goes as stored.</summary>
    public static string JsonString(string s)
    {
        var sb = new StringBuilder(s.Length + 2).Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }

    /// <summary>The answer's JSON text, or null with the reason when the body is too large, not Base64, or not UTF-8.</summary>
    public static string? DecodeAnswer(byte[] body, out string? why)
    {
        why = null;
        if (body.Length > MaxAnswerBytes) { why = $"the answer is larger than {MaxAnswerBytes} bytes"; return null; }
        byte[] bytes;
        try { bytes = Convert.FromBase64String(Encoding.ASCII.GetString(body)); }
        catch (FormatException) { why = "the answer is not Base64"; return null; }
        try { return StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { why = "the answer is not UTF-8"; return null; }
    }

    /// <summary>True when the answer is a JSON object with a "gold" member (whose value the record reader has checked).</summary>
    public static bool HasGoldMember(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("gold", out _);
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
