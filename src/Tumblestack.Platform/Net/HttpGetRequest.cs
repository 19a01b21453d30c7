using System.Net.Sockets;
using System.Text;

namespace Tumblestack.Platform.Net;

/// <summary>
/// One HTTP GET (or a POST of a body, <see cref="Post(Engine, string, string, string)"/>), like a web request object: build it with <see cref="Get(string)"/>, yield <see cref="Send"/>
/// from a routine, read the outcome when it resumes, and <see cref="Dispose"/> it. The transfer runs
/// on a worker thread outside the game's context, whose completion only stores the outcome; the routine
/// sees it on the main thread in a later frame. No game code runs on the worker.
/// <para>
/// A redirect is never followed: its answer (a 3xx status) is the outcome, so nothing the request carries goes to
/// an address the caller did not choose. Plain http goes only to this computer (a loopback host) unless the
/// caller sets <see cref="AllowPlainHttp"/>; anything else must be https.
/// </para>
/// </summary>
public sealed class HttpGetRequest : IWait, IDisposable
{
    /// <summary>Largest response body taken; a bigger one fails the request.</summary>
    public const int MaxResponseBytes = 8 * 1024 * 1024;

    /// <summary>
    /// The one client of the process, made when the first request goes out: a start that sends none (a
    /// headless run reads <see cref="WebRequests.InFlight"/> every frame) does not pay for the HTTP stack (some 4 ms).
    /// </summary>
    static class Shared
    {
        public static readonly HttpClient Client = new(new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        })
        {
            Timeout = Timeout.InfiniteTimeSpan, // each request keeps its own deadline
            MaxResponseContentBufferSize = MaxResponseBytes,
        };
    }

    readonly CancellationTokenSource cancel = new();
    volatile Outcome? outcome;
    Outcome? seen;
    bool sent;
    bool disposed;

    sealed record Outcome(bool NetworkError, int Code, string? Error, byte[] Body);

    readonly WebRequests requests;

    readonly List<(string Name, string Value)> headers = [];
    (string Text, string Type)? content;

    HttpGetRequest(string url, WebRequests requests)
    {
        Url = url;
        this.requests = requests;
        TimeoutSeconds = requests.DefaultTimeoutSeconds;
    }

    /// <summary>A POST of <paramref name="body"/> (UTF-8, of <paramref name="contentType"/>) that is read like a GET.</summary>
    public static HttpGetRequest Post(Engine engine, string url, string body, string contentType)
    {
        var request = Get(engine, url);
        request.content = (body ?? throw new ArgumentNullException(nameof(body)), contentType);
        return request;
    }

    /// <summary>Adds a request header (before <see cref="Send"/>).</summary>
    public void SetHeader(string name, string value)
    {
        if (sent) throw new InvalidOperationException("this request has been sent already");
        headers.Add((name, value));
    }

    /// <summary>A request of the game in this context (see <see cref="EngineContext"/>).</summary>
    public static HttpGetRequest Get(string url) => Get(EngineContext.Current, url);

    public static HttpGetRequest Get(Engine engine, string url) => new(url ?? throw new ArgumentNullException(nameof(url)), WebRequests.For(engine));

    public string Url { get; }

    public float TimeoutSeconds { get; set; }

    /// <summary>Lets plain http go to hosts other than this computer (a test network, a developer's own server).</summary>
    public bool AllowPlainHttp { get; set; }

    /// <summary>Starts the request; yield the result from a routine to wait for the answer.</summary>
    public IWait Send()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (sent) throw new InvalidOperationException("this request has been sent already");
        sent = true;
        // The address's path and query may carry what the request is for: errors name its scheme and host only.
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            var scheme = uri is null ? "a malformed address" : $"a {uri.Scheme}: address";
            outcome = new Outcome(true, 0, $"unsupported address ({scheme}): only http and https are requested", Array.Empty<byte>());
            return this;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback && !AllowPlainHttp)
        {
            outcome = new Outcome(true, 0, $"plain http goes only to this computer; {uri.Host} is asked over https only", Array.Empty<byte>());
            return this;
        }
        var seconds = TimeoutSeconds > 0 ? TimeoutSeconds : requests.DefaultTimeoutSeconds;
        cancel.CancelAfter(TimeSpan.FromSeconds(seconds));
        requests.Began();
        // The transfer and its completions run without the game in their context: they can only store the outcome.
        using (ExecutionContext.SuppressFlow()) _ = Task.Run(() => Run(uri, seconds));
        return this;
    }

    async Task Run(Uri uri, float seconds)
    {
        Outcome result;
        try
        {
            using var message = new HttpRequestMessage(content is null ? HttpMethod.Get : HttpMethod.Post, uri);
            if (content is { } c) message.Content = new StringContent(c.Text, Encoding.UTF8, c.Type);
            foreach (var (name, value) in headers) message.Headers.TryAddWithoutValidation(name, value);
            using var response = await Shared.Client.SendAsync(message, HttpCompletionOption.ResponseContentRead, cancel.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync(cancel.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            string? error = code >= 400 ? $"HTTP/{response.Version} {code} {response.ReasonPhrase}"
                : code >= 300 ? $"HTTP/{response.Version} {code} {response.ReasonPhrase}: a redirect, not followed" : null;
            result = new Outcome(false, code, error, body);
        }
        catch (OperationCanceledException)
        {
            result = new Outcome(true, 0, disposed ? "request aborted" : $"request timed out after {seconds:0.##} s", Array.Empty<byte>());
        }
        catch (HttpRequestException e)
        {
            var text = e.InnerException is SocketException s ? $"{e.Message} ({s.SocketErrorCode})" : e.Message;
            result = new Outcome(true, 0, text, Array.Empty<byte>());
        }
        catch (Exception e)
        {
            // Whatever happened, the routine waiting on it must be released.
            result = new Outcome(true, 0, e.Message, Array.Empty<byte>());
        }
        finally
        {
            cancel.Dispose();
        }
        outcome = result;
        requests.Ended();
    }

    // The outcome is taken once, when the main thread first sees the request done, and read from there on.
    Outcome? Seen => seen ??= outcome;

    public bool IsDone => Seen is not null;
    public bool KeepWaiting => sent && Seen is null;

    /// <summary>No answer came: connection refused, name not found, timeout, unsupported address.</summary>
    public bool IsNetworkError => Seen?.NetworkError ?? false;

    /// <summary>An answer came with a status of 400 or more.</summary>
    public bool IsHttpError => Seen is { NetworkError: false, Code: >= 400 };

    /// <summary>The HTTP status code; 0 while pending or without an answer.</summary>
    public long ResponseCode => Seen?.Code ?? 0;

    public string? Error => Seen?.Error;

    /// <summary>The response body as UTF-8 text ("" without one).</summary>
    public string Text
    {
        get
        {
            var body = Seen?.Body;
            if (body is null || body.Length == 0) return "";
            var span = body.AsSpan();
            if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[3..];
            return Encoding.UTF8.GetString(span);
        }
    }

    public byte[] Bytes => Seen?.Body ?? Array.Empty<byte>();

    /// <summary>Releases the request; a transfer still running is aborted. Safe to call more than once.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try { cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }
}
