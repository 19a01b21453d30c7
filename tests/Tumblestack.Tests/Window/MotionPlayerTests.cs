/*
 * Plays a stored three-star solution of stage 1 headless and records the gold figures a player
 * would see once the result shows. Each pass runs one game frame, then advances the motion player,
 * then reads both texts through it. The recorded lists are then checked for their start, end and
 * order against the gold in the game's record.
 */
using System.Globalization;
using Tumblestack.Game.Stage;
using Tumblestack.Window.Ui;

namespace Tumblestack.Tests.Window;

/// <summary>The window's motions played frame by frame over a real clear (no window needed to work them out).</summary>
public class MotionPlayerTests
{
    [Fact]
    public void After_a_clear_the_gold_counts_up_from_nothing_and_the_total_from_what_it_was()
    {
        var script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "stages", "solutions", "stage001.stars3.json"));
        using var game = new TestGame(scene: 1, script: script, settings: WindowShot.NoAds);
        var player = new UiMotionPlayer();
        var gm = GameObject.Find("GameManager")!.GetComponent<GameManager>()!;
        var earned = game.Object("txt_gold").GetComponent<Text>()!;
        var total = game.Object("ResultGoldTotal").GetComponent<Text>()!;
        // Read before the loop, because the clear pays into this same record.
        int goldBefore = game.Record.m_Gold;
        var shownEarned = new List<long>();
        var shownTotal = new List<long>();
        // 150 samples at 1/30 s cover five seconds of counting, and the 600-frame cap ends the
        // loop if no result appears.
        for (int f = 0; f < 600 && shownEarned.Count < 150; f++)
        {
            game.Run(1);
            player.Advance(game.Engine, 1f / 30);
            if (!gm.isShowResultPop) continue;
            // DisplayText gives null when the player has no text of its own to show, and the
            // label's own text stands.
            shownEarned.Add(long.Parse(player.DisplayText(earned) ?? earned.text, CultureInfo.InvariantCulture));
            shownTotal.Add(long.Parse(player.DisplayText(total) ?? total.text, CultureInfo.InvariantCulture));
        }

        int paid = game.Record.m_Gold - goldBefore;
        Assert.True(paid > 0, "the clear paid nothing");
        Assert.Equal(0, shownEarned[0]);
        Assert.Equal(paid, shownEarned[^1]);
        Assert.Equal(goldBefore, shownTotal[0]);
        Assert.Equal(game.Record.m_Gold, shownTotal[^1]);
        // Only ever up, and never below what the player had.
        Assert.Equal(shownEarned.Order(), shownEarned);
        Assert.Equal(shownTotal.Order(), shownTotal);
        Assert.True(shownTotal.Count(v => v > goldBefore && v < game.Record.m_Gold) > 5, "the total jumped instead of counting");
    }
}
