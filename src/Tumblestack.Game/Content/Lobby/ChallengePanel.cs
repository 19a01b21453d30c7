/*
 * Builds two popups under the lobby's safe area and ties both to one ChallengePanelView. Build
 * makes the challenge card, hands its labels, rows and Play button to the view, then calls
 * NamePad, which adds the second popup and stores its root in the same view. Key presses, Play and
 * OK go back to the view, so no game rule is decided here. Only the challenge popup and its close
 * button are returned; the name pad sets up its own closing on Back.
 */
using Tumblestack.Game.Lobby;
using static Tumblestack.Game.Content.Common.Widgets;

namespace Tumblestack.Game.Content.Lobby;

/// <summary>
/// The daily challenge's panel: the day's stage and its mission, the player's best and rank, what became of their
/// last run, the top ten, and Play; and the name pad, which asks for the board's name the first time Play is pressed.
/// </summary>
public static class ChallengePanel
{
    /// <summary>The keys of the name pad, in its rows: letters, digits, space, '_' and '-'.</summary>
    public const string PadKeys = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789 _-";

    public static LobbyPanel.Built Build(LobbyPanelSite site)
    {
        var (safe, lobby) = (site.Safe, site.Lobby);
        var (root, card) = Popup("challengePanel", safe, 640, 1060, "challengeTitle", "Daily challenge");
        lobby.challengePanel = root;
        var view = root.AddComponent<ChallengePanelView>();

        // Positions count up from the bottom left of the parent, so the labels below run from top
        // to bottom as their y falls from 240 to 6.
        var head = At("ChallengeHead", card, 24, 640, 592, 300);
        Paint(head, Dusk.WithAlpha(0.08f));
        view.stage = Label(At("ChallengeStage", head, 16, 240, 560, 52), null, "", 36, Ink, TextAnchor.MiddleLeft, bold: true);
        view.mission = Label(At("ChallengeMission", head, 16, 160, 560, 76), null, "", 26, Ink, TextAnchor.MiddleLeft);
        view.mission.Wrap = true;
        view.best = Label(At("ChallengeBest", head, 16, 122, 560, 36), null, "", 26, Ink, TextAnchor.MiddleLeft);
        view.rank = Label(At("ChallengeRank", head, 16, 86, 560, 36), null, "", 26, Ink, TextAnchor.MiddleLeft, bold: true);
        // A refusal's reason may take two lines.
        view.status = Label(At("ChallengeStatus", head, 16, 6, 560, 78), null, "", 24, Sea, TextAnchor.MiddleLeft, bold: true);
        view.status.Wrap = true;
        // Repeats the colour the status label is built with; change the two together.
        view.statusColor = Sea;

        Label(At("ChallengeTopTitle", card, 30, 556, 580, 44), "challengeTop", "Top 10", 30, Ink, TextAnchor.MiddleLeft, bold: true);
        view.rows = new Text[Online.ChallengeProtocol.TopShown];
        for (int i = 0; i < view.rows.Length; i++)
        {
            // The first row sits at 504 and each next one 40 lower. Ten rows end at 144, just
            // above the buttons, whose top is 28 + 96 = 124; an eleventh at 104 would overlap
            // them.
            var row = At("ChallengeRow" + (i + 1), card, 24, 544 - (i + 1) * 40, 592, 38);
            if (i % 2 == 0) Paint(row, Dusk.WithAlpha(0.06f));
            view.rows[i] = Label(Inset("ChallengeRow" + (i + 1) + "Text", row, 14, 2), null, "", 24, Ink, TextAnchor.MiddleLeft);
        }

        var buttons = new TextSizeGroup("challengeButtons");
        view.play = Button("B_ChallengePlay", card, 40, 28, 270, 96, Orange, "play", "PLAY", 40, () =>
        {
            lobby.B_BtnSound();
            view.PlayPressed();
        }, row: buttons);
        var close = Button("B_Challenge_Exit", card, 330, 28, 270, 96, Sky, "close", "Close", 34, lobby.B_Challenge_Exit, row: buttons);

        NamePad(safe, lobby, view);
        return new(root, close);
    }

    static void NamePad(RectTransform safe, LobbyManager lobby, ChallengePanelView view)
    {
        var (root, card) = Popup("challengeNamePanel", safe, 660, 860, "challengeNameTitle", "Your name");
        view.namePanel = root;
        var body = Label(At("ChallengeNameBody", card, 30, 650, 600, 80), "challengeNameBody", "The name the board shows: letters, digits, spaces, _ and -", 24, Ink);
        body.Wrap = true;
        var line = At("ChallengeNameLine", card, 30, 560, 600, 80);
        Paint(line, Dusk.WithAlpha(0.1f));
        view.nameText = Label(Inset("ChallengeNameText", line, 16, 6), null, "", 40, Ink, TextAnchor.MiddleCenter, bold: true);

        const int columns = 8;
        // Centres the grid on the 660-wide card: (660 - 544 - 42) / 2 = 37.
        const float key = 68, gap = 6, left = (660 - columns * key - (columns - 1) * gap) / 2;
        // Backspace joins the 39 characters here, making 40 keys: five full rows of eight, the
        // lowest at 470 - 4 * 74 = 174. A sixth row, at 100, would run into the buttons.
        var keys = PadKeys + "\b";
        for (int i = 0; i < keys.Length; i++)
        {
            // Declared inside the loop so each key's handler keeps its own character; capturing i
            // would leave them all sharing its final value.
            char ch = keys[i];
            int col = i % columns, row = i / columns;
            string name = ch switch { ' ' => "ChallengeKeySpace", '\b' => "ChallengeKeyBack", _ => "ChallengeKey" + ch };
            string caption = ch switch { ' ' => "SPC", '\b' => "DEL", _ => ch.ToString() };
            Button(name, card, left + col * (key + gap), 470 - row * (key + gap), key, key, ch == '\b' ? Berry : Slate, null, caption, ch is ' ' or '\b' ? 20 : 30, () =>
            {
                lobby.B_BtnSound();
                // Backspace arrives as '\b' like any other character, so the view has to tell it
                // apart.
                view.Typed(ch);
            });
        }

        var buttons = new TextSizeGroup("challengeNameButtons");
        Button("B_ChallengeNameOk", card, 40, 28, 270, 96, Green, "challengeNameOk", "OK", 36, () =>
        {
            lobby.B_BtnSound();
            view.NameDone();
        }, row: buttons);
        // Closing only hides the pad: NameDone is not called, and the challenge panel stays as it
        // was.
        ClosesOnBack(root, Button("B_ChallengeName_Exit", card, 350, 28, 270, 96, Sky, "close", "Close", 34, () =>
        {
            lobby.B_BtnSound();
            root.SetActive(false);
        }, row: buttons));
    }
}
