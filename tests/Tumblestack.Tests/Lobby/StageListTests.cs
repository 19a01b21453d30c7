using Tumblestack.Game.SceneFlow;

namespace Tumblestack.Tests.Lobby;

/// <summary>The lobby's list of the hundred stages: area headings, rows of four, padlocks, and what follows the last stage.</summary>
public class StageListTests
{
    /// <summary>
    /// Every shipped stage has its button under "Levels", in order; each area's heading, in the player's
    /// language, stands above its first row; the buttons fill rows of four; only the stages the player may
    /// start go without a padlock.
    /// </summary>
    [Fact]
    public void The_list_shows_every_stage_under_its_area_four_to_a_row_with_the_locked_ones_locked()
    {
        using var game = TestGame.Lobby(language: "German", record: d =>
        {
            d.m_Language = "localization_de.json";
            for (int i = 0; i < 22; i++) d.m_ClearStageInfo[i] = 2;
        });
        var levels = game.Object("Levels").Transform;
        Assert.Equal(100, levels.ChildCount);
        for (int i = 0; i < levels.ChildCount; i++) Assert.Equal("Level" + (i + 1), levels.GetChild(i).GameObject.Name);

        Rect At(string name) => game.Object(name).GetComponent<RectTransform>()!.GetWorldRect();
        string[] headings = ["Küche", "Jahrmarkt", "Hafen", "Winterhütte", "Nachtmarkt"];
        for (int a = 0; a < 5; a++)
        {
            Assert.Equal(headings[a], game.Label("AreaName" + (a + 1)));
            Assert.Equal($"{20 * a + 1}–{20 * a + 20}", game.Label("AreaStages" + (a + 1)));
            var heading = At("AreaHeading" + (a + 1));
            Assert.True(heading.Y >= At("Level" + (20 * a + 1)).YMax, $"heading {a + 1} is not above its first row");
            if (a > 0) Assert.True(heading.YMax <= At("Level" + (20 * a)).Y, $"heading {a + 1} overlaps the row before it");
        }
        for (int n = 1; n <= 100; n += 4)
        {
            var row = Enumerable.Range(n, 4).Select(k => At("Level" + k)).ToList();
            Assert.All(row, r => Assert.Equal(row[0].Y, r.Y, 1));
            Assert.True(row.Zip(row.Skip(1)).All(p => p.Second.X > p.First.XMax), $"stages {n} to {n + 3} are not side by side");
        }

        bool Locked(int n) => game.Object("Level" + n).GetComponentsInChildren<RectTransform>(true).First(r => r.GameObject.Name == "Lock").GameObject.ActiveSelf;
        Assert.False(Locked(1));
        Assert.False(Locked(23));
        Assert.True(Locked(24));
        Assert.True(Locked(100));
        Assert.True(game.CanClick("Level23"));
        Assert.False(game.CanClick("Level24"));
    }

    /// <summary>Clearing the last stage and going on leads to the lobby, which says every stage is cleared.</summary>
    [Fact]
    public void Clearing_the_last_stage_shows_the_all_cleared_notice()
    {
        using var game = TestGame.Lobby(scene: 100, stages: 0, record: d =>
        {
            d.review = 1;
            for (int i = 0; i < 99; i++) d.m_ClearStageInfo[i] = 3;
        });
        game.Tap(360, 640);
        foreach (var can in GameObject.FindGameObjectsWithTag("can")) EngineObject.Destroy(can);
        game.Run(2);
        Assert.True(game.Shown("resultPanel"));
        game.Click("RB_nextLevelReview");
        for (int i = 0; i < 240 && (game.Scene != 0 || SceneLoader.Instance.IsSwitching); i++) game.Run();
        game.Run(5);
        Assert.Equal(0, game.Scene);
        Assert.True(game.Shown("AllCleared"));
        Assert.False(game.Shown("B_StartLobby"));
    }
}
