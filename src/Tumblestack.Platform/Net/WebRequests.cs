namespace Tumblestack.Platform.Net;

/// <summary>One game's HTTP requests: how many are out (a headless frame waits a little while any is) and how long one may take.</summary>
public sealed class WebRequests
{
    int inFlight;

    WebRequests() { }

    public static WebRequests For(Engine engine)
    {
        var w = engine.GetService<WebRequests>();
        if (w is null) engine.AddService(w = new WebRequests());
        return w;
    }

    /// <summary>Transfers started and not yet finished.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    /// <summary>Seconds a request may take from sending to the end of the body, unless it sets its own.</summary>
    public float DefaultTimeoutSeconds { get; set; } = 10f;

    internal void Began() => Interlocked.Increment(ref inFlight);

    internal void Ended() => Interlocked.Decrement(ref inFlight);
}
