namespace Tumblestack.Platform.Engine;

/// <summary>The clocks of the running game: scaled frame time, the game clock, real time and the time scale.</summary>
public sealed class EngineClock
{
    /// <summary>Longest step one frame may advance scaled time by, so a stall does not explode physics.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    public float TimeScale = 1f;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public double Time;
    public double Realtime;
    public int FrameCount;
    public int TargetFrameRate = -1;

    internal void Advance(float realDelta)
    {
        UnscaledDeltaTime = realDelta;
        Realtime += realDelta;
        DeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * TimeScale;
        Time += DeltaTime;
    }
}

/// <summary>Ambient access to the running game's clocks.</summary>
public static class Time
{
    static EngineClock C => Engine.Current.Clock;

    /// <summary>Scaled seconds of the current frame (0 while the time scale is 0).</summary>
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    /// <summary>The game clock: scaled seconds since the application started.</summary>
    public static float GameTime => (float)C.Time;
    public static double TimeAsDouble => C.Time;
    public static float RealtimeSinceStartup => (float)C.Realtime;
    public static double RealtimeAsDouble => C.Realtime;
    public static int FrameCount => C.FrameCount;
    public static float FixedDeltaTime => PhysicsWorld.FixedStep;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value < 0 ? 0 : value;
    }
}

/// <summary>The device's local date and time. The host sets it at start and moves it on (background).</summary>
public sealed class DeviceClock
{
    DateTime now;

    public DeviceClock(DateTime start) => now = start;

    public DateTime Now => now;

    internal void Advance(TimeSpan span) => now += span;

    public void Set(DateTime value) => now = value;
}
