namespace Tumblestack.Platform.Core;

/// <summary>One game's clocks as game code reads them (a component's <c>Time</c>, or <c>engine.Time</c>).</summary>
public sealed class Time
{
    readonly EngineClock c;

    internal Time(EngineClock clock) => c = clock;

    /// <summary>Scaled seconds of the current frame (0 while the time scale is 0).</summary>
    public float DeltaTime => c.DeltaTime;
    public float UnscaledDeltaTime => c.UnscaledDeltaTime;
    public double TimeAsDouble => c.Time;
    /// <summary>Scaled seconds since the active scene was made.</summary>
    public double TimeSinceLevelLoadAsDouble => c.SceneTime;
    public double RealtimeAsDouble => c.Realtime;
    public int FrameCount => c.FrameCount;

    public float TimeScale
    {
        get => c.TimeScale;
        set => c.TimeScale = value < 0 ? 0 : value;
    }
}
