/*
 * Fuzzes a backend endpoint running as a real service process, with one raw TCP connection per
 * input. SetUpAsync must come first: it starts the service, has it issue a player id and grants
 * that id 123 gold. CaseAsync then encodes each input into a query, sends it through RawGetAsync
 * and judges the status and decoded answer. TearDownAsync claims the untouched grant twice to see
 * that the inputs left it alone. Well-formed requests share one HttpClient, while fuzzed ones
 * bypass it so that no client library rewrites or refuses the request line.
 */
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tumblestack.Reliability.Backend;

namespace Tumblestack.Reliability.Fuzz.Readers;

/// <summary>
/// The backend's "q", sent over HTTP as raw request lines: Base64 of fuzzed request JSON, the fuzzed bytes escaped,
/// or as they are. Every answer is a reward answer or a refusal (400; 414/431 for a line too long), never a server
/// error or a dropped connection; the service stays up; and a player none of the inputs names keeps the grant
/// waiting for them, which a proper request then pays exactly once.
/// </summary>
internal sealed class BackendQueryReader : FuzzReader
{
    const string Game = "7a3f09c41be";
    ServiceProcess? service;
    HttpClient? http;
    string token = "", bystander = "";
    /// <summary>
    /// The fixed seed makes the choice of encodings repeat when the cases run in the same order.
    /// </summary>
    readonly Random rng = new(5);

    public override string Name => "backend q";

    public override IReadOnlyList<byte[]> Samples { get; } =
    [
        Encoding.UTF8.GetBytes($$"""{"gid":"{{Game}}", "csid":""}"""),
        Encoding.UTF8.GetBytes($$"""{"gid":"{{Game}}", "csid":"P2UAE66HKS4GLHN4"}"""),
        Encoding.UTF8.GetBytes("""{"gid":"unknown", "csid":"X"}"""),
    ];

    static string Query(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    public override async Task SetUpAsync(FuzzContext c)
    {
        token = RandomNumberGenerator.GetHexString(32);
        service = new ServiceProcess(c.Folder("backend"), null, token);
        await service.StartAsync(c.Cancel);
        http = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
        var (_, answer) = await AskAsync(Query($$"""{"gid":"{{Game}}", "csid":""}"""));
        // An empty csid makes the service issue an id, which CaseAsync expects never to see in an
        // answer to an input.
        bystander = answer!.Value.GetProperty("csid").GetString()!;
        using var m = new HttpRequestMessage(HttpMethod.Post, "/admin/api/grants") { Content = JsonContent.Create(new { id = bystander, gold = 123, reason = "bystander" }) };
        m.Headers.Authorization = new("Bearer", token);
        using var r = await http.SendAsync(m);
        // Stopping here keeps a failed grant from showing up in TearDownAsync as gold lost to the
        // inputs.
        if ((int)r.StatusCode != 201) throw new InvalidOperationException($"granting to the bystander failed: HTTP {(int)r.StatusCode}");
    }

    public override async Task<string> CaseAsync(byte[] input, FuzzContext c)
    {
        // Of five equally likely draws, two send plain Base64 and one each sends the two
        // escapings; the last sends q twice, so the backend also meets a repeated parameter whose
        // values disagree.
        string query = rng.Next(5) switch
        {
            0 or 1 => "q=" + Convert.ToBase64String(input),
            2 => "q=" + Escaped(input, keepAll: false),
            3 => "q=" + Escaped(input, keepAll: true),
            _ => "q=" + Convert.ToBase64String(input) + "&q=" + Escaped(input, keepAll: false),
        };
        var (status, body) = await RawGetAsync("/quillmarsh/cs.php?" + query);
        if (status is 414 or 431) return "too long";
        if (status == 400) return "refused";
        if (status != 200)
        {
            c.Fail(status == 0 ? "the service dropped the connection without an answer" : $"HTTP {status}: {body}");
            // A service that died is started again, so one crash does not fail the cases after it.
            if (!await HealthyAsync()) { c.Fail("the service is down"); await service!.StartAsync(c.Cancel); }
            return "error";
        }
        try
        {
            using var doc = JsonDocument.Parse(Convert.FromBase64String(body));
            int result = doc.RootElement.GetProperty("result").GetInt32();
            int gold = doc.RootElement.GetProperty("gold").GetInt32();
            c.Check(result is 100 or 200 or 300 && gold >= 0, () => $"an answer of result {result}, gold {gold}");
            c.Check(doc.RootElement.GetProperty("csid").GetString() != bystander, () => "an input was answered as the bystander");
            return "answered " + result;
        }
        catch (Exception e) when (e is FormatException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // A missing member, a member of the wrong kind and a number outside int all land here
            // too, not only bad Base64 or JSON.
            c.Fail($"a 200 answer that is not Base64 JSON: {body}");
            return "error";
        }
    }

    public override async Task TearDownAsync(FuzzContext c)
    {
        try
        {
            c.Case = -1;
            c.Check(await HealthyAsync(), () => "the service is not healthy after the inputs");
            var (_, first) = await AskAsync(Query($$"""{"gid":"{{Game}}", "csid":"{{bystander}}"}"""));
            var (_, second) = await AskAsync(Query($$"""{"gid":"{{Game}}", "csid":"{{bystander}}"}"""));
            // A refused request counts as -1, which keeps it apart from an answer of 0 gold. Only
            // 123 followed by 0 passes; 123 twice would mean a double payment.
            int paid = first?.GetProperty("gold").GetInt32() ?? -1, again = second?.GetProperty("gold").GetInt32() ?? -1;
            c.Check(paid == 123 && again == 0, () => $"the bystander's grant of 123 gold was paid as {paid} and then {again}");
        }
        finally
        {
            http?.Dispose();
            service?.Dispose();
        }
    }

    protected override void Dispose(bool disposing)
    {
        http?.Dispose();
        service?.Dispose();
        base.Dispose(disposing);
    }

    async Task<bool> HealthyAsync()
    {
        try { return (await http!.GetAsync("/healthz")).IsSuccessStatusCode; }
        catch (HttpRequestException) { return false; }
    }

    /// <summary>
    /// Puts q into the URL unescaped and returns a null element on any non-success status. Clone
    /// lets the element outlive its document.
    /// </summary>
    async Task<(int, JsonElement?)> AskAsync(string q)
    {
        using var r = await http!.GetAsync("/quillmarsh/cs.php?q=" + q);
        if (!r.IsSuccessStatusCode) return ((int)r.StatusCode, null);
        return (200, JsonDocument.Parse(Convert.FromBase64String(await r.Content.ReadAsStringAsync())).RootElement.Clone());
    }

    /// <summary>The bytes escaped for a request line: unreserved ones as they are (all printable ones when <paramref name="keepAll"/>), the rest as %XX.</summary>
    static string Escaped(byte[] bytes, bool keepAll)
    {
        var sb = new StringBuilder(bytes.Length * 3);
        foreach (var b in bytes)
        {
            // Space, control and non-ASCII bytes are escaped in both modes, as they would break
            // the request line; '#' and '&' would cut the value short. With keepAll a '%' stays
            // raw, so malformed escapes reach the backend: "a%&" becomes "a%%26", otherwise
            // "a%25%26".
            bool plain = b is >= (byte)'A' and <= (byte)'Z' or >= (byte)'a' and <= (byte)'z' or >= (byte)'0' and <= (byte)'9' or (byte)'-' or (byte)'_' or (byte)'.' or (byte)'~' or (byte)'+' or (byte)'/' or (byte)'='
                || keepAll && b is > 0x20 and < 0x7F and not (byte)'#' and not (byte)'&';
            if (plain) sb.Append((char)b);
            else sb.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>One GET as raw bytes on a connection of its own; the status (0 when none came) and the body.</summary>
    async Task<(int Status, string Body)> RawGetAsync(string target)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", service!.Port);
        var stream = tcp.GetStream();
        // "Connection: close" has the server end the stream after its answer, which is what lets
        // CopyToAsync below finish.
        var request = Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n");
        // The server may answer an overlong line and close before reading all of it, so a failed
        // write still goes on to read the reply.
        try { await stream.WriteAsync(request); }
        catch (IOException) { }
        using var ms = new MemoryStream();
        // A reset while reading keeps the bytes that came before it; with none, the status is 0.
        try { await stream.CopyToAsync(ms); }
        catch (IOException) { }
        var text = Encoding.UTF8.GetString(ms.ToArray());
        // The prefix takes 9 characters and the status the next 3, hence the minimum of 12.
        if (!text.StartsWith("HTTP/1.1 ", StringComparison.Ordinal) || text.Length < 12) return (0, text);
        int status = int.Parse(text.AsSpan(9, 3), System.Globalization.CultureInfo.InvariantCulture);
        int split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        var body = split < 0 ? "" : text[(split + 4)..];
        if (text.Contains("Transfer-Encoding: chunked", StringComparison.OrdinalIgnoreCase)) body = Unchunk(body);
        return (status, body.Trim());
    }

    /// <summary>
    /// Joins the chunks, each a hex size line followed by its data and a line break. For
    /// "5\r\nhello\r\n0\r\n\r\n" the first line ends at 1, five characters are taken from 3, and at
    /// moves to 10, where size 0 stops the loop. Sizes count bytes but the text is indexed by
    /// characters, so this holds for ASCII bodies such as Base64.
    /// </summary>
    static string Unchunk(string body)
    {
        var sb = new StringBuilder();
        int at = 0;
        while (at < body.Length)
        {
            int eol = body.IndexOf("\r\n", at, StringComparison.Ordinal);
            if (eol < 0) break;
            int size = Convert.ToInt32(body[at..eol].Trim(), 16);
            if (size == 0) break;
            // A chunk cut off by a dropped connection yields only what arrived.
            sb.Append(body, eol + 2, Math.Min(size, body.Length - eol - 2));
            at = eol + 2 + size + 2;
        }
        return sb.ToString();
    }
}
