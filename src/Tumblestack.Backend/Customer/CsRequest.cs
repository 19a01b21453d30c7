using System.Text.Json;

namespace Tumblestack.Backend.Customer;

/// <summary>
/// The game's reward request: the query's "q" is standard Base64 of the UTF-8 JSON {"gid":"…", "csid":"…", "ack":N}.
/// The game appends it without URL escaping, so it is read from the raw query string: form decoding would
/// turn its "+" into a space. "ack" (the receipt the game saved last, 0 before any) is absent from games that
/// predate receipts; <see cref="Ack"/> is then null.
/// </summary>
internal sealed record CsRequest(string GameId, string CsId, long? Ack = null)
{
    /// <summary>Longest "q" taken; the game's own requests are under 100 characters.</summary>
    public const int MaxQueryLength = 4096;

    static readonly JsonDocumentOptions JsonOptions = new() { MaxDepth = 4 };

    /// <summary>Reads the request from the raw query string ("?q=…"); on failure, says why in <paramref name="error"/>.</summary>
    public static CsRequest? Parse(string? rawQuery, out string? error)
    {
        var q = QueryValue(rawQuery, out error);
        if (q is null) return null;
        if (q.Contains('%'))
        {
            // A client that escaped the Base64 anyway: "%2B" is "+", while a literal "+" stays "+".
            try { q = Uri.UnescapeDataString(q); }
            catch (UriFormatException) { error = "q is not Base64"; return null; }
        }
        var bytes = new byte[q.Length * 3 / 4 + 3];
        if (!Convert.TryFromBase64String(q, bytes, out int n)) { error = "q is not Base64"; return null; }

        if (!System.Text.Unicode.Utf8.IsValid(bytes.AsSpan(0, n))) { error = "q is not UTF-8"; return null; }
        try
        {
            using var doc = JsonDocument.Parse(bytes.AsMemory(0, n), JsonOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "q is not a JSON object"; return null; }
            string? gid = null, csid = null;
            long? ack = null;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Other members are ignored: a newer game may send more than this service reads.
                if (p.NameEquals("gid")) { if (!Take(p, ref gid, out error)) return null; }
                else if (p.NameEquals("csid")) { if (!Take(p, ref csid, out error)) return null; }
                else if (p.NameEquals("ack"))
                {
                    if (ack is not null) { error = "\"ack\" is given twice"; return null; }
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt64(out long number) || number < 0)
                    { error = "\"ack\" must be a whole number, 0 or more"; return null; }
                    ack = number;
                }
            }
            if (gid is null) { error = "\"gid\" is missing"; return null; }
            if (csid is null) { error = "\"csid\" is missing"; return null; }
            error = null;
            return new CsRequest(gid, csid, ack);
        }
        catch (JsonException)
        {
            error = "q is not UTF-8 JSON";
            return null;
        }
        catch (InvalidOperationException)
        {
            // A member's name that escapes half a surrogate pair: no text, so no name to compare.
            error = "q has a name that is not valid text";
            return null;
        }
    }

    static bool Take(JsonProperty p, ref string? slot, out string? error)
    {
        if (slot is not null) { error = $"\"{p.Name}\" is given twice"; return false; }
        if (p.Value.ValueKind != JsonValueKind.String) { error = $"\"{p.Name}\" must be a JSON string"; return false; }
        // JSON can escape half a surrogate pair, which no text holds: the reader throws rather than give a string.
        try { slot = p.Value.GetString()!; }
        catch (InvalidOperationException) { error = $"\"{p.Name}\" is not valid text"; return false; }
        error = null;
        return true;
    }

    static string? QueryValue(string? rawQuery, out string? error)
    {
        error = null;
        var query = (rawQuery ?? "").AsSpan();
        if (query.StartsWith("?")) query = query[1..];
        string? found = null;
        foreach (var range in query.Split('&'))
        {
            var part = query[range];
            if (!part.StartsWith("q=")) continue;
            if (found is not null) { error = "q is given twice"; return null; }
            if (part.Length - 2 > MaxQueryLength) { error = $"q is longer than {MaxQueryLength} characters"; return null; }
            found = part[2..].ToString();
        }
        if (string.IsNullOrEmpty(found)) error = "q is missing";
        return string.IsNullOrEmpty(found) ? null : found;
    }
}
