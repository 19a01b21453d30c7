namespace Tumblestack.Platform.Core;

/// <summary>The clocks of the running game: scaled frame time, the game clock, real time and the time scale.</summary>
public sealed class EngineClock
{
    /// <summary>Longest step one frame may advance scaled time by, so a stall does not explode physics.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    public float TimeScale = 1f;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public double Time;
    /// <summary>Scaled seconds since the active scene was made: a scene's own clock, the same however the game came to it.</summary>
    public double SceneTime;
    public double Realtime;
    public int FrameCount;
    public int TargetFrameRate = -1;

    internal void Advance(float realDelta)
    {
        UnscaledDeltaTime = realDelta;
        Realtime += realDelta;
        DeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * TimeScale;
        Time += DeltaTime;
        SceneTime += DeltaTime;
    }
}
