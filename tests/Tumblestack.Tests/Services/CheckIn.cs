using System.Globalization;
using Tumblestack.Game.Data;
using Tumblestack.Game.Services;

namespace Tumblestack.Tests.Services;

/// <summary>What the check-in tests share: a lobby whose preference store holds a given last claim, and looks inside.</summary>
internal static class CheckIn
{
    public static readonly DateTime Clock = new(2025, 6, 1, 10, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The lobby at <see cref="Clock"/> with the check-in entries as a player's earlier run left them: the day last
    /// claimed <paramref name="hoursAgo"/> hours ago (or a raw stored time), and a stored debug offset.
    /// </summary>
    public static TestGame Lobby(int? lastDay = null, double hoursAgo = 0, string? storedTime = null, int debugHours = 0,
        string? settings = null, string language = "English", Action<GameDataControl.Game_Data>? record = null,
        Action<Engine>? beforeFirstFrame = null, string? dataDir = null, DateTime? clock = null)
    {
        var at = clock ?? Clock;
        return new TestGame(dataDir: dataDir, clock: at, settings: settings, language: language, record: record, settle: 45, standInStages: 3,
            beforeFirstFrame: e =>
            {
                // Through the store itself, before the rules first read it in the first frame.
                if (lastDay is not null || storedTime is not null)
                {
                    e.PlayerPrefs.SetString(DailyRewards.LAST_REWARD_TIME,
                        storedTime ?? new DateTimeOffset(at).AddHours(-hoursAgo).ToString("O", CultureInfo.InvariantCulture));
                    e.PlayerPrefs.SetInt(DailyRewards.LAST_REWARD, lastDay ?? 0);
                    e.PlayerPrefs.SetInt(DailyRewards.DEBUG_TIME, debugHours);
                }
                beforeFirstFrame?.Invoke(e);
            });
    }

    public static DailyRewards Rules(this TestGame game) => game.Find<DailyRewards>();

    public static DailyRewardsInterface Panel(this TestGame game) => game.Find<DailyRewardsInterface>();

    public static string[] CellStates(this TestGame game) => game.Panel().Cells.Select(c => c.state switch
    {
        DailyRewardUI.DailyRewardState.CLAIMED => "claimed",
        DailyRewardUI.DailyRewardState.UNCLAIMED_AVAILABLE => "open",
        _ => "locked",
    }).ToArray();

    public static string Pref(this TestGame game, string key) => game.Engine.PlayerPrefs.GetString(key);
}
