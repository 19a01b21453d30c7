using Tumblestack.Game.Content.Lobby;
using Tumblestack.Game.Stage;
using Tumblestack.Tests.Stage;

namespace Tumblestack.Tests.Keys;

/// <summary>The lobby and the stage's cards played with the keyboard or a gamepad alone: the focus, pressing, Back.</summary>
public class FocusNavigationTests
{
    /// <summary>The first day's gift opens over the lobby on its claim; Back closes it and the focus is on PLAY, which the submit key presses.</summary>
    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    public void Back_then_submit_starts_a_stage_from_the_lobby(string by)
    {
        using var game = TestGame.Lobby(giftClaimed: false);
        Assert.True(game.Shown("checkInObj"));
        Assert.Equal("buttonClaim", game.Focused);
        if (by == "keys") game.Key(KeyCode.Back); else game.Pad(GamepadButton.B);
        game.Run(1);
        Assert.False(game.Shown("checkInObj"));
        Assert.Equal("B_StartLobby", game.Focused);
        Assert.True(UiSystem.Install(game.Engine).FocusShown, "the ring shows once the keys or a pad are used");
        if (by == "keys") game.Key(KeyCode.Return); else game.Pad(GamepadButton.A);
        game.Run(90);
        Assert.Equal(1, game.Scene);
    }

    /// <summary>
    /// Each lobby panel: Tab brings the focus to its button and Enter opens it on its main control; Tab reaches every
    /// control of the panel and none outside it; its close button pressed by Enter closes it, and the focus goes back to
    /// the button that opened it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Panels))]
    public void Every_lobby_panel_is_reached_opened_walked_and_closed_by_keys(string button, string panelName, bool reloads)
    {
        using var game = TestGame.Lobby();
        TabTo(game, button);
        game.Key(KeyCode.Return);
        game.Run(2);
        var panel = game.Object(panelName);
        Assert.True(panel.ActiveInHierarchy, $"{panelName} did not open");
        var scope = panel.GetComponent<FocusScope>()!;
        var main = scope.Main.First(m => m.IsInteractable());
        Assert.Equal(main.GameObject.Name, game.Focused);

        var controls = Controls(panel);
        var reached = Walk(game, controls.Count);
        Assert.Equal(controls.OrderBy(n => n), reached.OrderBy(n => n));

        var closeName = scope.Main.Last().GameObject.Name;
        TabTo(game, closeName);
        game.Key(KeyCode.Return);
        game.Run(2);
        Assert.False(panel.ActiveInHierarchy, $"{closeName} did not close {panelName}");
        // The options and the language reload the lobby as they close, which opens on PLAY.
        Assert.Equal(reloads ? "B_StartLobby" : button, game.Focused);
    }

    public static TheoryData<string, string, bool> Panels() => new()
    {
        { "B_Option", "optionPanel", true },
        { "B_Language", "languagePanel", true },
        { "B_CS", "csPanel", false },
        { "B_Challenge", "challengePanel", false },
        { "B_Help", "helpPanel", false },
        { "B_CheckIn", "checkInObj", false },
        { "B_Exit_PopUp", "ExitPanel", false },
    };

    [Fact]
    public void Every_panel_with_a_button_in_the_list_is_walked()
    {
        var tested = Panels().Select(row => (string)row[0]).ToHashSet();
        foreach (var p in LobbyPanels.All.Where(p => p.Build is not null && p.Icon is not null || p.Name == "B_Option"))
            Assert.Contains(p.Name, tested);
    }

    /// <summary>
    /// Each card of a stage comes up with its main button focused; Tab reaches each of its buttons, and the submit key
    /// (Enter, Space or pad A) presses the focused one, as a click would.
    /// </summary>
    [Theory]
    [InlineData("pausePanel", "B_Back_No", "enter")]
    [InlineData("countinuePanel", "freeBtn3", "pad")]
    [InlineData("failPanel", "B_Restart", "space")]
    [InlineData("resultPanel", "nextLevelBtn", "enter")]
    public void Every_stage_card_opens_on_its_main_button_which_the_keys_press(string card, string main, string by)
    {
        using var game = StageRig.Open(StageRig.OneCan);
        game.Run(5);
        // The player plays with the keys from the start: the ring shows on the card as it comes up.
        game.Key(KeyCode.Left);
        var gm = StageRig.Manager;
        switch (card)
        {
            case "pausePanel":
                game.Key(KeyCode.Back);
                break;
            case "resultPanel":
                foreach (var can in GameObject.FindGameObjectsWithTag("can")) EngineObject.Destroy(can);
                break;
            default:
                gm.checkBCount = gm.stageBallCount;
                foreach (var ball in GameObject.FindGameObjectsWithTag("ball")) EngineObject.Destroy(ball);
                break;
        }
        game.Run(2);
        if (card == "failPanel") gm.FailPanelPopup();
        game.Run(2);
        Assert.True(game.Shown(card), $"{card} did not come up");
        Assert.Equal(main, game.Focused);

        var controls = Controls(game.Object(card));
        Assert.Equal(controls.OrderBy(n => n), Walk(game, controls.Count).OrderBy(n => n));

        TabTo(game, main);
        int pressed = 0;
        game.Object(main).GetComponent<Button>()!.OnClick.AddListener(() => pressed++);
        switch (by)
        {
            case "enter": game.Key(KeyCode.Return); break;
            case "space": game.Key(KeyCode.Space); break;
            default: game.Pad(GamepadButton.A); break;
        }
        Assert.Equal(1, pressed);
    }

    /// <summary>On the play screen the arrows and Space are the game's: no control takes the focus, and no ring shows.</summary>
    [Fact]
    public void The_play_screen_leaves_the_arrows_and_space_to_the_throw()
    {
        using var game = StageRig.Open(StageRig.OneCan);
        game.Run(5);
        game.Key(KeyCode.Down);
        game.Key(KeyCode.Right);
        Assert.Null(game.Focused);
        Assert.True(UiSystem.Install(game.Engine).KeysToGame);
        Assert.False(game.Find<GameManager>().isPaused);
    }

    /// <summary>The arrows move to the nearest control that way, and not onto one far out of line or scrolled out of view.</summary>
    [Fact]
    public void The_arrows_go_to_the_neighbour_that_way_and_stay_in_the_list()
    {
        using var game = TestGame.Lobby(record: d => { for (int i = 0; i < 8; i++) d.m_ClearStageInfo[i] = 3; });
        Assert.Equal("B_StartLobby", game.Focused);
        game.Key(KeyCode.Up);
        game.Key(KeyCode.Up);
        var inList = game.Focused!;
        Assert.StartsWith("Level", inList);
        var before = game.Object(inList).GetComponent<RectTransform>()!.GetWorldRect();
        game.Key(KeyCode.Left);
        var left = game.Object(game.Focused!).GetComponent<RectTransform>()!.GetWorldRect();
        Assert.True(left.Center.X < before.Center.X && MathF.Abs(left.Center.Y - before.Center.Y) < 1, "Left went out of the row");
        // At the row's right end Right stays: nothing lies in line to the right.
        for (int i = 0; i < 6; i++) game.Key(KeyCode.Right);
        Assert.StartsWith("Level", game.Focused!);
    }

    static List<string> Controls(GameObject root)
        => root.GetComponentsInChildren<Selectable>().Where(s => s.IsInteractable()).Select(s => s.GameObject.Name).ToList();

    /// <summary>The names the focus is on as Tab goes once round the layer's <paramref name="count"/> controls.</summary>
    static List<string> Walk(TestGame game, int count)
    {
        var names = new List<string>();
        for (int i = 0; i < count; i++)
        {
            names.Add(game.Focused!);
            game.Key(KeyCode.Tab);
        }
        return names;
    }

    static void TabTo(TestGame game, string name)
    {
        for (int i = 0; i < 80 && game.Focused != name; i++) game.Key(KeyCode.Tab);
        Assert.Equal(name, game.Focused);
    }
}
