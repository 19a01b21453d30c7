using System.Globalization;

namespace Tumblestack.Game.Services;

/// <summary>
/// What the daily check-in rules stand on: the current time as the rules see it and its ticking, a one-instance
/// mechanism of their own, and the countdown's text.
/// <para>
/// <see cref="now"/> is a local date and time with its offset, so the elapsed time between two instants is the
/// real time that passed even when a daylight-saving change or a trip across zones lies between them.
/// </para>
/// </summary>
public abstract class DailyRewardsCore<T> : Behaviour where T : DailyRewardsCore<T>, new()
{
    public delegate void OnInitialize(bool error = false, string errorMessage = "");

    /// <summary>Keep the object across scene loads and allow only one.</summary>
    public bool isSingleton = true;
    public string errorMessage = "";
    /// <summary>When true, initialisation reports an error instead of checking rewards. Nothing sets it.</summary>
    public bool isErrorConnect;
    /// <summary>The current local time as the rules see it.</summary>
    public DateTimeOffset now = DateTimeOffset.MinValue;
    public int maxRetries = 3;
    public event OnInitialize? onInitialize;
    /// <summary>Set once <see cref="now"/> has been taken from the clock; it ticks only after that.</summary>
    public bool isInitialized;

    /// <summary>
    /// The registered instance of the game in this context; else the first in the loaded scenes; else a new one on
    /// an object of its own. Each game keeps its own in its instance slots.
    /// </summary>
    public static T instance
    {
        get
        {
            var engine = EngineContext.Current;
            var slots = engine.Instances;
            var found = slots.Get<T>();
            if (found != null) return found;
            found = engine.FindObjectOfType<T>();
            if (found == null) found = new GameObject(engine, typeof(T).Name).AddComponent<T>();
            slots.Set(found);
            return found;
        }
    }

    /// <summary>The device clock, read now.</summary>
    DateTimeOffset DeviceNow => Engine.DeviceClock.Instant;

    public void InitializeDate()
    {
        now = DeviceNow;
        isInitialized = true;
    }

    public void RefreshTime() => now = DeviceNow;

    /// <summary>Moves <see cref="now"/> on by the last frame's real (unscaled) duration.</summary>
    public virtual void TickTime()
    {
        if (!isInitialized) return;
        now = now.AddSeconds(Time.UnscaledDeltaTime);
    }

    /// <summary>"HH:MM:SS" of the span's hours (whole days dropped), minutes and seconds.</summary>
    public static string GetFormattedTime(TimeSpan span)
        => string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds);

    /// <summary>The creation step: survive scene loads when asked; a later copy removes its whole object.</summary>
    protected override void Awake()
    {
        if (isSingleton) DontDestroyOnLoad(GameObject);
        var slots = Engine.Instances;
        var registered = slots.Get<T>();
        if (registered == null) slots.Set((T)this);
        else if (registered != this) Destroy(GameObject);
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) RefreshTime();
    }

    protected void RaiseInitialize(bool error, string message) => onInitialize?.Invoke(error, message);
}
