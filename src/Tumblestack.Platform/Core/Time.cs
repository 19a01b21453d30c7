namespace Tumblestack.Platform.Core;

/// <summary>Ambient access to the running game's clocks.</summary>
public static class Time
{
    static EngineClock C => Engine.Current.Clock;

    /// <summary>Scaled seconds of the current frame (0 while the time scale is 0).</summary>
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static double TimeAsDouble => C.Time;
    public static double RealtimeAsDouble => C.Realtime;
    public static int FrameCount => C.FrameCount;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value < 0 ? 0 : value;
    }
}
