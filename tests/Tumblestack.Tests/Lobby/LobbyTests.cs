/*
 * Checks the lobby by playing it: each test starts its own game, often with progress seeded
 * through Cleared, then clicks, taps, swipes or presses Back and reads labels, pictures and the
 * active scene. Time moves on by frames the test asks for, so waits are frame counts and checks
 * come after enough of them have run. Closing the options reloads the lobby, and several tests use
 * that to open it a second time within one run.
 */
using Tumblestack.Game.Data;
using Tumblestack.Game.Lobby;

namespace Tumblestack.Tests.Lobby;

public class LobbyTests
{
    /// <summary>"1=3,2=1" clears stage 1 with 3 stars and stage 2 with 1.</summary>
    static Action<GameDataControl.Game_Data> Cleared(string stages) => d =>
    {
        // Splitting an empty text would otherwise give one empty part, and int.Parse would throw
        // on it; with empty parts removed the record is left as it was.
        foreach (var part in stages.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = part.Split('=');
            // Stage numbers start at 1 and the array at 0, so "10=2" puts 2 at index 9. If a stage
            // is given twice, the later value stays.
            d.m_ClearStageInfo[int.Parse(kv[0]) - 1] = int.Parse(kv[1]);
        }
    };

    /// <summary>
    /// The next stage follows the highest cleared one, not the first gap: "5=1" gives 6 although
    /// stages 1 to 4 are not cleared. It stops at the last slot, so clearing 500 still gives 500.
    /// Stage 1 is open in every row, and a stage after a cleared one opens too, so "10=2,3=3" opens
    /// 1, 3, 4, 10 and 11.
    /// </summary>
    [Theory]
    [InlineData("", 1, "images/state_can01,images/state_can01", "1")]
    [InlineData("1=3,2=1,3=2", 4, "images/state_can04,images/state_can02,images/state_can03,images/state_can01,images/state_can01", "1,2,3,4")]
    [InlineData("5=1", 6, "images/state_can01,images/state_can01,images/state_can01,images/state_can01,images/state_can02,images/state_can01", "1,5,6")]
    [InlineData("10=2,3=3", 11, "images/state_can01,images/state_can01,images/state_can04", "1,3,4,10,11")]
    [InlineData("500=3", 500, "images/state_can01", "1", 500)]
    public void The_list_shows_each_result_and_opens_every_cleared_stage_and_the_one_after_it(string cleared, int next, string pictures, string open, int stages = 40)
    {
        using var game = TestGame.Lobby(record: Cleared(cleared), stages: stages);
        var lobby = game.Find<LobbyManager>();
        Assert.Equal(next, lobby.lobbyStageNum);
        Assert.Equal(next.ToString(), game.Label("txt_lobbyStageNum"));

        var expected = pictures.Split(',');
        // A row names pictures for the first few tiles, and the loop checks as many as it names.
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], game.Object("Level" + (i + 1)).GetComponent<Image>()!.Sprite?.Name);

        var opened = open.Split(',').Select(int.Parse).ToHashSet();
        // Only the first 12 tiles are compared, which is why the row for stage 500 lists just
        // stage 1 as open.
        for (int n = 1; n <= 12; n++)
        {
            Assert.Equal(opened.Contains(n), game.Object("Level" + n).GetComponent<Button>()!.Interactable);
            // A cleared stage shows its stars without a padlock over them.
            Assert.Equal(!opened.Contains(n), game.Engine.FindAnyByName("Level" + n)!.Transform.Find("Lock")!.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void The_start_button_starts_the_next_stage_to_play()
    {
        using var game = TestGame.Lobby(record: Cleared("1=2,2=3"));
        game.Click("B_StartLobby");
        // The stage opens through a scene switch that takes a number of frames, so the scene is
        // read after it has had time to finish.
        game.Run(90);
        Assert.Equal(3, game.Scene);
        Assert.True(Debug.Contains("Selected Stage number : 3"));
    }

    [Fact]
    public void A_stage_button_starts_its_own_stage()
    {
        // With three stages cleared the next to play is 4, so arriving in 2 shows that the tile's
        // own number was used and not the lobby's next stage.
        using var game = TestGame.Lobby(record: Cleared("1=1,2=1,3=1"));
        game.Click("Level2");
        game.Run(90);
        Assert.Equal(2, game.Scene);
    }

    [Fact]
    public void After_the_last_shipped_stage_the_lobby_says_so_instead_of_starting_a_missing_scene()
    {
        using var game = TestGame.Lobby(stages: 12);
        // The count is asked of the game, so the test keeps its meaning when more stages ship.
        int shipped = SceneSwitch.ShippedStages(game.Engine);
        for (int i = 0; i < shipped; i++) game.Record.m_ClearStageInfo[i] = 2;
        GameDataControl.Instance.SaveData();
        // The record was changed while the lobby was already showing. Closing the options reloads
        // the lobby, which then shows the new progress.
        game.Click("B_Option");
        game.Click("B_Option_Exit");
        game.Run(2);

        // The number goes one past the last shipped stage, so the start button has no stage to
        // lead to and must not be clickable.
        Assert.Equal(shipped + 1, game.Find<LobbyManager>().lobbyStageNum);
        Assert.False(game.CanClick("B_StartLobby"));
        Assert.True(game.Shown("AllCleared"));
        // The last stage itself can still be played again.
        Assert.True(game.CanClick("Level" + shipped));
    }

    [Fact]
    public void A_short_saved_list_is_widened_to_every_stage_slot_and_saved()
    {
        // Declared before the game, so it is disposed after it: the folder outlives the game that
        // reads and writes in it.
        using var dir = new Support.TempDir();
        var data = new GameDataControl.Game_Data { m_Language = "localization_en.json", m_ClearStageInfo = new int[300] };
        // The first and last of the 300 old slots are filled, so a shift or a cut at either end
        // would show.
        data.m_ClearStageInfo[0] = 3;
        data.m_ClearStageInfo[299] = 2;
        File.WriteAllText(dir.File("GD.json"), JsonUtility.ToJson(data, true));

        using var game = TestGame.Lobby(dataDir: dir.Path);
        // Read back from the saved record, which shows that the widened list was written out; the
        // last check looks at the record the running game holds.
        var saved = game.SavedRecord.m_ClearStageInfo;
        Assert.Equal(500, saved.Length);
        Assert.Equal(3, saved[0]);
        Assert.Equal(2, saved[299]);
        // These are the 200 added slots, 300 to 499, which must count as not cleared.
        Assert.All(saved[300..], v => Assert.Equal(0, v));
        Assert.Equal(500, game.Record.m_ClearStageInfo.Length);
    }

    [Fact]
    public void The_advertising_start_up_happens_once_per_run_however_often_the_lobby_opens()
    {
        using var game = TestGame.Lobby();
        // Closing the options reloads the lobby, so the start-up code gets a second chance to run
        // before the log lines are counted.
        game.Click("B_Option");
        game.Click("B_Option_Exit");
        game.Run(2);
        game.Click("B_Help");
        game.Click("B_Help_Exit");
        // The whole line must match, so changing this log text in the game makes the count 0 and
        // fails the test.
        Assert.Equal(1, Debug.Lines.Count(l => l.Text == "====>> 광고 초기화"));
        Assert.True(MainControler.Instance.isInitializedAdmobAlready);
        Assert.Equal(50, MainControler.Instance.rewarededCnt);
    }

    [Fact]
    public void Back_opens_the_quit_pop_up_and_a_second_back_closes_it()
    {
        using var game = TestGame.Lobby();
        game.Back();
        Assert.True(game.Shown("ExitPanel"));
        game.Back();
        Assert.False(game.Shown("ExitPanel"));
    }

    [Fact]
    public void Quitting_from_the_pop_up_ends_the_run()
    {
        using var game = TestGame.Lobby();
        game.Click("B_Exit_PopUp");
        game.Click("B_Exit");
        // Quitting shows as a flag on the engine, so the test carries on and can read it.
        Assert.True(game.Engine.QuitRequested);
        Assert.True(Debug.Contains("Game Quit!"));
    }

    /// <summary>
    /// An ID follows the colon with no space, while an empty one shows as a space and a dash.
    /// </summary>
    [Theory]
    [InlineData("A1B2", "USER ID:A1B2")]
    [InlineData("", "USER ID: -")]
    public void The_options_panel_shows_the_user_id_right_after_the_colon(string id, string shown)
    {
        using var game = TestGame.Lobby(record: d => d.m_CS_ID = id);
        game.Click("B_Option");
        Assert.True(game.Shown("optionPanel"));
        Assert.Equal(shown, game.Label("m_Text_CS_ID"));
    }

    /// <summary>
    /// Each panel opens by its button and closes by its own; the language, support and help panels stop the game clock
    /// while they show, and it runs again once they close (it used to stay stopped after support and help).
    /// </summary>
    [Theory]
    [InlineData("B_Help", "helpPanel", "B_Help_Exit", 0f)]
    [InlineData("B_CS", "csPanel", "B_CS_Exit", 0f)]
    [InlineData("B_Language", "languagePanel", "B_Language_Exit", 0f)]
    [InlineData("B_Option", "optionPanel", "B_Option_Exit", 1f)]
    [InlineData("B_CheckIn", "checkInObj", "buttonCloseWindow", 1f)]
    [InlineData("B_Exit_PopUp", "ExitPanel", "B_Exit_Exit", 1f)]
    public void Each_panel_opens_and_closes_from_its_buttons(string open, string panel, string close, float timeScaleOpen)
    {
        using var game = TestGame.Lobby();
        Assert.False(game.Shown(panel));
        game.Click(open);
        Assert.True(game.Shown(panel));
        Assert.Equal(timeScaleOpen, game.Engine.Time.TimeScale);
        game.Click(close);
        // Closing some panels reloads the lobby, so a frame passes before the panel is looked up
        // by name again.
        game.Run();
        Assert.False(game.Shown(panel));
        Assert.Equal(0, game.Scene);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void Closing_the_options_reloads_the_lobby()
    {
        using var game = TestGame.Lobby();
        // The scene number is 0 before and after a reload, so it cannot show that one happened.
        // Keeping the first manager does: it must be destroyed and a different one found.
        var first = game.Find<LobbyManager>();
        game.Click("B_Option");
        game.Click("B_Option_Exit");
        game.Run(2);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, game.Find<LobbyManager>());
    }

    /// <summary>
    /// The https page must be recorded as opened. The file address must not be, and the toast then
    /// reports the failure.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/dev?id=7", "Opened in your browser")]
    [InlineData("file:///etc/passwd", "The page could not be opened")]
    public void More_games_opens_the_developer_page_from_the_settings_and_says_so(string url, string said)
    {
        // With two dollar signs only double braces insert a value, so the single braces stay as
        // part of the JSON.
        using var game = TestGame.Lobby(settings: $$"""{"DeveloperPageUrl": "{{url}}"}""");
        game.Click("B_MoreGame");
        Assert.Equal(url == "https://example.com/dev?id=7", game.Engine.Application.OpenedUrls.Contains(url));
        Assert.True(game.Shown("ToastCard"));
        Assert.Equal(said, game.Label("ToastText"));
        game.Run(90);
        Assert.False(game.Shown("ToastCard"));
    }

    /// <summary>A tap on a locked tile, where the player sees it, says which stage opens it and starts nothing.</summary>
    [Theory]
    [InlineData("", 7, "English", "Clear stage 6 first")]
    [InlineData("1=1,2=1,3=1", 8, "French", "Terminez d'abord le niveau 7")]
    public void Tapping_a_locked_stage_says_which_stage_opens_it(string cleared, int stage, string language, string said)
    {
        using var game = TestGame.Lobby(language: language, record: d =>
        {
            Cleared(cleared)(d);
            // The saved record carries a language of its own, so the French row sets it there as
            // well as at launch.
            if (language == "French") d.m_Language = "localization_fr.json";
        });
        // A locked tile's button is not interactable, so the test taps a point on the screen
        // instead of clicking by name. The height check makes sure enough of the tile is in view
        // for its centre to be a fair target.
        var tile = game.Object("Level" + stage).GetComponent<RectTransform>()!.GetVisibleRect();
        Assert.True(tile.Height > 100, "the tile is not in view");
        game.Tap(tile.Center);
        Assert.True(game.Shown("ToastCard"));
        Assert.Equal(said, game.Label("ToastText"));
        // A stage takes frames to open, so the scene is checked after a wait; right after the tap
        // it would be 0 either way.
        game.Run(60);
        Assert.Equal(0, game.Scene);
    }

    /// <summary>A drag that starts on a locked tile scrolls the list, as any drag on it does, and says nothing.</summary>
    [Fact]
    public void Dragging_the_list_from_a_locked_tile_scrolls_it_quietly()
    {
        using var game = TestGame.Lobby();
        var content = game.Object("LevelsContent").GetComponent<RectTransform>()!;
        float before = content.GetWorldRect().Y;
        var tile = game.Object("Level10").GetComponent<RectTransform>()!.GetVisibleRect();
        game.Swipe(tile.Center, tile.Center + new Vector2(0, 300), 8);
        game.Run(5);
        // The drag covers 300 units upwards in Y, and the content must follow by more than 100, so
        // a slight nudge does not pass as scrolling.
        Assert.True(content.GetWorldRect().Y > before + 100, "the list did not scroll");
        Assert.False(game.Shown("ToastCard"));
    }

    /// <summary>
    /// The free-gold button stays in the top bar: hidden only while its video plays, back at once when it closes, saying
    /// it is loading until the next video is ready, and then good for a second video in the same visit.
    /// </summary>
    [Fact]
    public void The_free_gold_button_comes_back_after_its_video_and_waits_for_the_next_one()
    {
        // The load delay keeps the button in its loading state long enough to be seen, both at the
        // start and after the first video.
        using var game = TestGame.WithAds("""{"adLoadDelaySeconds": 1}""");
        Assert.Equal("Loading…", game.Label("freeBtn2Text"));
        game.Run(45);
        Assert.Equal("Free gold", game.Label("freeBtn2Text"));
        game.Click("freeBtn2");
        Assert.False(game.Shown("freeBtn2"));
        game.Run(160);
        game.Click("AdCloseButton");
        // One frame is enough for the button to return, but not for the next video to load, so it
        // must be visible and say it is loading.
        game.Run(1);
        Assert.True(game.Shown("freeBtn2"));
        Assert.Equal("Loading…", game.Label("freeBtn2Text"));
        Assert.Equal(50, game.Gold);

        game.Run(40);
        Assert.Equal("Free gold", game.Label("freeBtn2Text"));
        game.Click("freeBtn2");
        game.Run(160);
        game.Click("AdCloseButton");
        game.Run(2);
        // Each video adds 50 gold, so the second brings the total from 50 to 100; a reward lost or
        // paid twice would show here.
        Assert.Equal(100, game.Gold);
        Assert.True(game.Shown("freeBtn2"));
    }

    [Fact]
    public void A_steady_lobby_allocates_nothing_per_frame()
    {
        using var game = TestGame.Lobby();
        // These frames run before measuring, so that one-time allocations from opening the lobby
        // are not counted.
        game.Run(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Run(120);
        // The counter covers the current thread alone, so tests running on other threads do not
        // add to it. The division is between whole numbers: 240 bytes over the 120 frames would
        // give 2 and fail.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120;
        Assert.True(perFrame == 0, $"{perFrame} bytes allocated per frame");
    }
}
