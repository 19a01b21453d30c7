using System.Globalization;

namespace Tumblestack.Game.Services;

/// <summary>
/// The daily check-in rules: one prize per 24 hours, walking through the prize list on consecutive days, back to
/// day 1 after the last day or after 48 hours without a claim. The last claim lives in the preference store
/// ("LastRewardTime" in form "O", "LastReward", "DebugTime" in whole hours).
/// <para>
/// Elapsed time is worked out between absolute instants (the stored text carries its offset), so a clock change
/// between two claims does not move the windows; a device clock earlier than the last claim opens nothing (the
/// next day opens 24 hours after the claim, however far the clock was set back). A stored time that cannot be read counts as never claimed; a
/// stored day beyond the prize list counts as its last day. The debug offset applies only while
/// <see cref="allowDebugTime"/> is set (the scene sets it from the "dailyRewardsDebug" setting).
/// </para>
/// </summary>
public sealed class DailyRewards : DailyRewardsCore<DailyRewards>
{
    public delegate void OnClaimPrize(int day);

    public const string LAST_REWARD_TIME = "LastRewardTime";
    public const string LAST_REWARD = "LastReward";
    public const string DEBUG_TIME = "DebugTime";
    public const string FMT = "O";

    /// <summary>The prize of day d is element d − 1.</summary>
    public List<Reward> rewards = new();
    public DateTimeOffset lastRewardTime = DateTimeOffset.MinValue;
    /// <summary>The day that can be claimed now (1…N), or 0 when nothing can be.</summary>
    public int availableReward;
    /// <summary>The day last claimed (0 before the first claim or after a restart of the cycle).</summary>
    public int lastReward;
    /// <summary>Whether the panel stays open when nothing can be claimed.</summary>
    public bool keepOpen = true;
    /// <summary>Raised by a successful claim with its day, before the claim is stored.</summary>
    public event OnClaimPrize? onClaimPrize;
    public TimeSpan debugTime = TimeSpan.Zero;

    /// <summary>Whether the debug offset may apply at all (off in a player's game).</summary>
    public bool allowDebugTime;

    /// <summary>The claim being paid right now (between the event and the store), if any.</summary>
    ClaimRecord? paying;
    /// <summary>A claim a killed game left half paid, found at initialisation and settled by the panel.</summary>
    public ClaimRecord? interruptedClaim;
    string? unreadableTime;
    string? clockBehindLogged;

    /// <summary>The offset the rules add to <see cref="DailyRewardsCore{T}.now"/>: none unless debugging is allowed.</summary>
    TimeSpan Offset => allowDebugTime ? TimeSpan.FromHours(debugTime.TotalHours) : TimeSpan.Zero;

    protected override void Start() => InitializeTimer();

    public void InitializeTimer()
    {
        InitializeDate();
        if (isErrorConnect)
        {
            RaiseInitialize(true, errorMessage);
            return;
        }
        RestoreInterruptedClaim();
        LoadDebugTime();
        CheckRewards();
        RaiseInitialize(false, "");
    }

    public void LoadDebugTime()
    {
        int hours = PlayerPrefs.GetInt(DEBUG_TIME);
        if (!allowDebugTime && hours != 0)
        {
            Debug.LogWarning($"the stored check-in debug offset of {hours} hours is ignored: debug controls are off");
            hours = 0;
        }
        debugTime = TimeSpan.FromHours(hours);
    }

    /// <summary>Works out <see cref="availableReward"/> and <see cref="lastReward"/> from the stored claim and <see cref="DailyRewardsCore{T}.now"/>.</summary>
    public void CheckRewards()
    {
        string lastClaimedTime = PlayerPrefs.GetString(LAST_REWARD_TIME);
        lastReward = KnownDay(PlayerPrefs.GetInt(LAST_REWARD));

        if (string.IsNullOrEmpty(lastClaimedTime))
        {
            availableReward = 1;
            return;
        }

        if (!DateTimeOffset.TryParseExact(lastClaimedTime, FMT, CultureInfo.InvariantCulture, DateTimeStyles.None, out var claimed))
        {
            // Nothing sensible can be read from it: start again at day 1; the next claim overwrites it.
            if (unreadableTime != lastClaimedTime)
            {
                unreadableTime = lastClaimedTime;
                Debug.LogError($"the stored {LAST_REWARD_TIME} \"{lastClaimedTime}\" cannot be read; the check-in counts as never claimed");
            }
            lastRewardTime = DateTimeOffset.MinValue;
            availableReward = 1;
            lastReward = 0;
            return;
        }
        lastRewardTime = claimed.ToLocalTime();

        var elapsed = now + Offset - lastRewardTime;
        Debug.Log(" Last claim was " + ((long)elapsed.TotalHours).ToString(CultureInfo.InvariantCulture) + " hours ago.");

        if (elapsed < TimeSpan.Zero)
        {
            // A clock set back before the claim opens nothing: the next day still opens 24 hours after the claim.
            if (clockBehindLogged != lastClaimedTime)
            {
                clockBehindLogged = lastClaimedTime;
                Debug.LogWarning($"the device clock is {-elapsed.TotalHours:0.#} hours before the last check-in claim; the next day opens 24 hours after the claim");
            }
            availableReward = 0;
            return;
        }

        int days = (int)(elapsed.TotalHours / 24);
        if (days == 0)
        {
            availableReward = 0;
        }
        else if (days == 1)
        {
            if (lastReward == rewards.Count)
            {
                availableReward = 1;
                lastReward = 0;
                return;
            }
            availableReward = lastReward + 1;
            Debug.Log(" Player can claim prize " + availableReward.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            availableReward = 1;
            lastReward = 0;
            Debug.Log(" Prize reset ");
        }
    }

    /// <summary>A stored day as the rules can use it: beyond the list (the list shrank) is the list's last day.</summary>
    int KnownDay(int day)
    {
        if (day >= 0 && day <= rewards.Count) return day;
        int known = Math.Clamp(day, 0, rewards.Count);
        Debug.LogWarning($"the stored {LAST_REWARD} {day} is outside the {rewards.Count} days of the calendar; counted as day {known}");
        return known;
    }

    /// <summary>Claims the day that is claimable: the panel pays it in <see cref="onClaimPrize"/>, then the claim is stored.</summary>
    public void ClaimPrize()
    {
        if (availableReward >= 1)
        {
            int day = availableReward;
            paying = new ClaimRecord(day, 0, 0, (now + Offset).ToLocalTime().ToString(FMT, CultureInfo.InvariantCulture), (int)Offset.TotalHours);
            onClaimPrize?.Invoke(day);
            Debug.Log(" Reward [" + GetReward(day) + "] Claimed!");
            StopPoint.Reach("daily-claim-paid");
            Store(paying);
            // Only now is the claim complete: a record of its payment is no longer needed.
            if (paying.Amount > 0) ClaimRecord.Forget();
            paying = null;
        }
        else if (availableReward == 0)
        {
            Debug.LogError("Error! The player is trying to claim the same reward twice.");
        }
        CheckRewards();
    }

    /// <summary>
    /// Called by whoever pays the claim (inside <see cref="onClaimPrize"/>) right before it saves the gold: the claim
    /// and the balance before the payment are recorded, so a kill from here on is settled at the next start.
    /// </summary>
    public void RecordPayment(int amount, int goldBefore)
    {
        if (paying is null || amount < 1) return;
        paying = paying with { Amount = amount, GoldBefore = goldBefore };
        paying.Store();
        StopPoint.Reach("daily-claim-recorded");
    }

    /// <summary>The payer has settled <see cref="interruptedClaim"/>: the record goes.</summary>
    public void ForgetInterruptedClaim()
    {
        interruptedClaim = null;
        ClaimRecord.Forget();
    }

    void Store(ClaimRecord claim)
    {
        PlayerPrefs.SetInt(LAST_REWARD, claim.Day);
        PlayerPrefs.SetString(LAST_REWARD_TIME, claim.Time);
        PlayerPrefs.SetInt(DEBUG_TIME, claim.DebugHours);
    }

    /// <summary>A claim whose payment was recorded but not finished: its claim is stored now (again, if it was).</summary>
    void RestoreInterruptedClaim()
    {
        interruptedClaim = ClaimRecord.Find();
        if (interruptedClaim is null) return;
        Debug.LogWarning($"a check-in claim of day {interruptedClaim.Day} was interrupted; it is completed now");
        Store(interruptedClaim);
    }

    /// <summary>Time until the next claim: positive while the last claim is under 24 hours old.</summary>
    public TimeSpan GetTimeDifference() => lastRewardTime - now - Offset + TimeSpan.FromHours(24);

    /// <summary>The prize of <paramref name="day"/> (1…N).</summary>
    public Reward GetReward(int day)
    {
        if (day < 1 || day > rewards.Count) throw new ArgumentOutOfRangeException(nameof(day), day, $"the calendar has days 1 to {rewards.Count}");
        return rewards[day - 1];
    }

    public void Reset()
    {
        PlayerPrefs.DeleteKey(LAST_REWARD);
        PlayerPrefs.DeleteKey(LAST_REWARD_TIME);
        PlayerPrefs.DeleteKey(DEBUG_TIME);
    }

    public string GetLastRewardKey() => LAST_REWARD;
    public string GetLastRewardTimeKey() => LAST_REWARD_TIME;
    public string GetDebugTimeKey() => DEBUG_TIME;

    /// <summary>On pause and on resume alike the rules are checked again; a resume reads the clock first.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        base.OnApplicationPause(paused);
        CheckRewards();
    }
}
