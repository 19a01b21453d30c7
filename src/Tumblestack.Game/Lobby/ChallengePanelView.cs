/*
 * Draws the daily challenge from the state that ChallengeClient holds, and collects the player's
 * name before the first run. Opening the panel asks the client to refresh; Update then polls its
 * version number and redraws the labels only when that or the language has changed. Play goes
 * straight to the client if a name is kept; otherwise it opens the pad, where on-screen and
 * keyboard input share one path and a valid name starts the run.
 */
using System.Globalization;
using Tumblestack.Game.Content.Stage;
using Tumblestack.Game.Online;

namespace Tumblestack.Game.Lobby;

/// <summary>
/// Shows what <see cref="ChallengeClient"/> knows while the challenge panel is open (it asks again each time the panel
/// opens), and runs the name pad: the name is asked for once, when Play is first pressed, and kept.
/// </summary>
public sealed class ChallengePanelView : Behaviour
{
    public Text? stage, mission, best, rank, status, nameText;
    public Text[] rows = [];
    public Button? play;
    public GameObject? namePanel;
    public Color statusColor;

    /// <summary>
    /// The version and language last drawn; Update compares both with the current ones to decide
    /// whether to redraw.
    /// </summary>
    int shownVersion = -1;
    string shownLanguage = "";
    string typed = "";
    (int Stage, string Language, string Text)? missionCache;

    static ChallengeClient Client => ChallengeClient.Instance;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Forgets the drawn version so that the next Update redraws even if the client has nothing
        // new.
        shownVersion = -1;
        Client.Refresh();
    }

    protected override void Update()
    {
        // Keys are read before the early return below, since typing changes neither the version
        // nor the language.
        if (namePanel != null && namePanel.ActiveSelf) TypeFromKeys();
        var language = GameDataControl.Instance.game_Data.m_Language ?? "";
        if (Client.Version == shownVersion && language == shownLanguage) return;
        shownVersion = Client.Version;
        shownLanguage = language;
        Show();
    }

    static string T(string key, string english) => Localized.Or(key, english);

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Run times are counted in frames, 30 to the second: 45 frames show as "1.5".
    /// </summary>
    static string Seconds(int frames) => (frames / 30f).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>
    /// A null day means the challenge is not known yet: the stage line says loading or offline, the
    /// mission, best and rank lines are blank and Play is disabled.
    /// </summary>
    void Show()
    {
        var client = Client;
        var day = client.Day;
        Set(stage, day is null ? T(client.Offline ? "challengeOffline" : "challengeLoading", client.Offline ? "The challenge service cannot be reached" : "Loading…")
            : T("challengeToday", "Today: stage {0}").Replace("{0}", Number(day.Stage), StringComparison.Ordinal));
        Set(mission, day is null ? "" : Mission(day.Stage));
        var board = client.Board;
        var own = board?.Own;
        Set(best, day is null ? "" : own is null ? T("challengeNoBest", "No run of yours yet today")
            : Fill(T("challengeBest", "Your best: {0} balls in {1} s"), Number(own.Balls), Seconds(own.Frames)));
        Set(rank, own is null ? "" : T("challengeRank", "Your rank: {0}").Replace("{0}", Number(own.Rank), StringComparison.Ordinal));
        (string text, bool bad) = client.State switch
        {
            ChallengeClient.RunState.Waiting => (T("challengeWaiting", "Your run waits to be sent"), false),
            ChallengeClient.RunState.Sent => (T("challengeSent", "Sent"), false),
            ChallengeClient.RunState.Verified => (T("challengeVerified", "Verified, rank {0}").Replace("{0}", Number(client.Rank), StringComparison.Ordinal), false),
            ChallengeClient.RunState.Refused => (T("challengeRefused", "Refused: {0}").Replace("{0}", client.Reason, StringComparison.Ordinal), true),
            _ => ("", false),
        };
        Set(status, text);
        // Set on each redraw, so the red of a refused run goes back to statusColor when the state
        // changes.
        if (status != null) status.Color = bad ? new Color(0.85f, 0.27f, 0.36f, 1) : statusColor;

        // Goes over the labels, not the runs: spare labels are blanked, which clears rows left
        // from a longer board, and runs beyond the last label are not shown.
        for (int i = 0; i < rows.Length; i++)
        {
            string line = "";
            if (board is not null && i < board.Runs.Count)
            {
                var run = board.Runs[i];
                string name = run.Hidden ? T("challengeHidden", "(name hidden)") : run.Name;
                line = Number(run.Rank) + ".  " + name + "   " + Fill(T("challengeRow", "{0} balls, {1} s"), Number(run.Balls), Seconds(run.Frames));
            }
            else if (i == 0 && board is not null) line = T("challengeEmpty", "No runs yet today. Be the first!");
            Set(rows[i], line);
        }
        if (play != null) play.Interactable = day is not null;
    }

    /// <summary>
    /// The second replacement also scans what the first put in, so a must not contain "{1}"; the
    /// callers pass only formatted numbers. "{0} balls, {1} s" with 12 balls and 450 frames gives
    /// "12 balls, 15.0 s".
    /// </summary>
    static string Fill(string text, string a, string b) => text.Replace("{0}", a, StringComparison.Ordinal).Replace("{1}", b, StringComparison.Ordinal);

    string Mission(int stageNumber)
    {
        var language = GameDataControl.Instance.game_Data.m_Language;
        // One entry is enough, as one stage shows at a time. It keeps redraws from reading the
        // stage file again, and a failed read is cached too, as an empty text, until the stage or
        // language changes.
        if (missionCache is { } c && c.Stage == stageNumber && c.Language == (language ?? "")) return c.Text;
        string text;
        try { text = StageFileReader.Read(Path.Combine(StageCatalog.Folder, StageCatalog.FileName(stageNumber)), stageNumber).MissionFor(language); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or StageFileException) { text = ""; }
        missionCache = (stageNumber, language ?? "", text);
        return text;
    }

    /// <summary>
    /// Labels may be left unassigned, and a text that has not changed is not assigned again.
    /// </summary>
    static void Set(Text? label, string text)
    {
        if (label != null && label.text != text) label.text = text;
    }

    /// <summary>Play: the name pad first if the player has no name yet, then the day's stage.</summary>
    public void PlayPressed()
    {
        // Checked here as well as through the button's Interactable, so a call by any other route
        // does nothing without a day.
        if (Client.Day is null) return;
        if (Client.PlayerName.Length == 0)
        {
            typed = "";
            ShowTyped();
            if (namePanel != null) namePanel.SetActive(true);
            return;
        }
        Client.Play();
    }

    /// <summary>A key of the name pad ('\b' takes the last character back).</summary>
    public void Typed(char ch)
    {
        // Other characters are added only below the length limit, and a space only after a
        // non-space: "A" and two spaces give "A " with one.
        if (ch == '\b')
        {
            if (typed.Length > 0) typed = typed[..^1];
        }
        else if (typed.Length < ChallengeName.MaxLength && !(ch == ' ' && (typed.Length == 0 || typed[^1] == ' '))) typed += ch;
        ShowTyped();
    }

    /// <summary>OK on the name pad: a good name is kept and the challenge starts.</summary>
    public void NameDone()
    {
        // Typed lets one trailing space stand, so it is cut here before the check.
        var name = typed.Trim();
        // A name with a problem leaves the pad open and the typed text in place to be corrected.
        if (ChallengeName.Problem(name) is not null) return;
        Client.SetPlayerName(name);
        if (namePanel != null) namePanel.SetActive(false);
        Client.Play();
    }

    /// <summary>
    /// The underscore only marks an empty entry; it is never part of typed.
    /// </summary>
    void ShowTyped() => Set(nameText, typed.Length == 0 ? "_" : typed);

    /// <summary>The keyboard types on the pad as its keys do.</summary>
    void TypeFromKeys()
    {
        // The offset from A picks the letter, so KeyCode.C gives 'C'; letters are always entered
        // as capitals.
        for (var k = KeyCode.A; k <= KeyCode.Z; k++)
            if (Input.GetKeyDown(k)) Typed((char)('A' + (k - KeyCode.A)));
        for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++)
            if (Input.GetKeyDown(k)) Typed((char)('0' + (k - KeyCode.Alpha0)));
        if (Input.GetKeyDown(KeyCode.Space)) Typed(' ');
        if (Input.GetKeyDown(KeyCode.Backspace)) Typed('\b');
        // Comes last, so a character pressed in the same frame is in the name before it is
        // checked.
        if (Input.GetKeyDown(KeyCode.Return)) NameDone();
    }
}
