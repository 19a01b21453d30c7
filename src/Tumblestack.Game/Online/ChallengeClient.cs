using System.Collections;
using System.Globalization;
using Tumblestack.Game.Stage;

namespace Tumblestack.Game.Online;

/// <summary>
/// The daily challenge for the whole run: asks the service for the day's stage and board, starts the challenge's
/// attempt, and sends each finished one (its replay, the player's name and id) to be re-played and ranked. A run goes
/// into <see cref="ChallengeQueue"/> first and leaves it only when the service has verified or refused it, so a run
/// finished offline, or whose answer was lost, is sent again at the next start. It lives on an object that outlasts
/// every scene: an answer is taken whatever the player opened meanwhile. Only the service's own answers are
/// believed (a 201 that reads as a verdict, a 422 with a reason); the id goes in the body or a header, never in an
/// address or the log.
/// </summary>
public sealed class ChallengeClient : Singleton<ChallengeClient>
{
    /// <summary>What the panel says of the last run.</summary>
    public enum RunState { None, Waiting, Sent, Verified, Refused }

    ChallengeQueue? queue;
    ChallengeDay? playing;
    bool sending, refreshing, started;

    /// <summary>The day's challenge, once the service has named it.</summary>
    public ChallengeDay? Day { get; private set; }

    /// <summary>The day's board, once read.</summary>
    public ChallengeBoard? Board { get; private set; }

    /// <summary>True when the last request for the day or the board got no usable answer.</summary>
    public bool Offline { get; private set; }

    public RunState State { get; private set; }

    /// <summary>The rank of a verified run; the reason of a refused one.</summary>
    public int Rank { get; private set; }

    public string Reason { get; private set; } = "";

    /// <summary>Changes each time something the panel shows changes.</summary>
    public int Version { get; private set; }

    /// <summary>The name the player gave once; empty until then.</summary>
    public string PlayerName => PlayerPrefs.GetString(ChallengeName.PrefsKey) is { } n && ChallengeName.Problem(n) is null ? n : "";

    public void SetPlayerName(string name)
    {
        if (ChallengeName.Problem(name) is { } problem) throw new ArgumentException($"the name is {problem}", nameof(name));
        PlayerPrefs.SetString(ChallengeName.PrefsKey, name);
        PlayerPrefs.Save();
        Changed();
    }

    ChallengeQueue Queue => queue ??= new ChallengeQueue(Application.PersistentDataPath, Debug.LogWarning);

    /// <summary>Runs waiting for the service's answer.</summary>
    public int Waiting => Queue.Runs.Count;

    protected override void Start()
    {
        base.Start();
        Begin();
    }

    /// <summary>Listens for the challenge's attempts, and sends what an earlier run left waiting.</summary>
    public void Begin()
    {
        if (started) return;
        started = true;
        StageAttempts.For(Engine).Recorded += Recorded;
        if (Queue.Runs.Count > 0)
        {
            State = RunState.Waiting;
            Send();
        }
    }

    /// <summary>Asks for the day's challenge and its board again.</summary>
    public void Refresh()
    {
        Begin();
        if (!refreshing) StartCoroutine(Refreshing());
    }

    /// <summary>Opens the day's stage as the challenge's attempt; its end is sent to be ranked.</summary>
    public bool Play()
    {
        if (Day is null || PlayerName.Length == 0) return false;
        Begin();
        playing = Day;
        GameDataControl.Instance.LoadData();
        Lobby.SceneSwitch.ViaLoader(Day.Stage);
        return true;
    }

    void Recorded(StageAttempt attempt, string replay)
    {
        if (playing is not { } day || attempt.Stage != day.Stage) return;
        playing = null;
        // An attempt left half-way is no result: only a clear or a loss is sent.
        if (attempt.Outcome is not { End: not StageEnd.Left }) return;
        try
        {
            if (!Queue.Add(new ChallengeQueuedRun(day.Date, PlayerName, replay)))
            {
                Refused("the run is too long to send");
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The run is still in memory: it is sent now, only not kept for a later start.
            Debug.LogError($"challenge: {ChallengeQueue.FileName} could not be written ({e.Message})");
        }
        State = RunState.Waiting;
        Changed();
        Send();
    }

    void Send()
    {
        if (!sending) StartCoroutine(Sending());
    }

    IEnumerator Sending()
    {
        sending = true;
        try
        {
            var settings = Settings.Current;
            string baseUrl = settings.GetString("BackendBaseUrl");
            while (Queue.Runs.Count > 0)
            {
                var gdc = GameDataControl.Instance;
                if (string.IsNullOrEmpty(gdc.game_Data.m_CS_ID))
                {
                    yield return StartCoroutine(AskForId(baseUrl, settings.GetString("BackendGameId")));
                    if (string.IsNullOrEmpty(gdc.game_Data.m_CS_ID)) yield break;
                }
                var run = Queue.Runs[0];
                using var www = Request(HttpGetRequest.Post(Engine, ChallengeProtocol.RunsUrl(baseUrl, run.Date),
                    ChallengeProtocol.SubmissionBody(gdc.game_Data.m_CS_ID!, run.Name, run.Replay), "application/json"));
                State = RunState.Sent;
                Changed();
                yield return Wait(www);
                var verdict = www.IsDone && !www.IsNetworkError ? ChallengeProtocol.ReadVerdict(www.ResponseCode, www.Bytes) : null;
                if (verdict is null)
                {
                    // No answer, a busy service or one that does not read: the run waits for the next try.
                    Debug.LogWarning("challenge: the run is kept for later (" + Problem(www) + ")");
                    State = RunState.Waiting;
                    Changed();
                    yield break;
                }
                try { Queue.Remove(run); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Debug.LogError($"challenge: {ChallengeQueue.FileName} could not be written ({e.Message})");
                }
                if (verdict.Verified)
                {
                    State = RunState.Verified;
                    Rank = verdict.Rank;
                    Debug.Log("challenge: the run of " + run.Date + " is verified, rank " + verdict.Rank.ToString(CultureInfo.InvariantCulture));
                }
                else Refused(verdict.Reason);
                Changed();
            }
        }
        finally { sending = false; }
        if (Day is not null) Refresh();
    }

    void Refused(string reason)
    {
        State = RunState.Refused;
        Reason = reason;
        Debug.LogWarning("challenge: the run was refused: " + reason);
        Changed();
    }

    /// <summary>A player without an id gets one, as the support panel's first request does.</summary>
    IEnumerator AskForId(string baseUrl, string gameId)
    {
        using var www = Request(HttpGetRequest.Get(Engine, CsProtocol.RequestUrl(baseUrl, gameId, "", 0)));
        yield return Wait(www);
        if (!www.IsDone || www.IsNetworkError || www.ResponseCode != 200)
        {
            Debug.LogWarning("challenge: no user id yet (" + Problem(www) + "); the run waits");
            State = RunState.Waiting;
            Changed();
            yield break;
        }
        var json = CsProtocol.DecodeAnswer(www.Bytes, out _);
        Json_Data_CS? answer = null;
        try { if (json is not null) answer = JsonUtility.FromJson<Json_Data_CS>(json); }
        catch (ArgumentException) { }
        var gdc = GameDataControl.Instance;
        // The stored id is the player's claim to what staff granted: an id is only ever stored where there is none.
        if (answer is { result: 100 } && CsProtocol.IsIssuedId(answer.csid) && string.IsNullOrEmpty(gdc.game_Data.m_CS_ID))
        {
            gdc.game_Data.m_CS_ID = answer.csid;
            gdc.SaveData();
            Debug.Log("challenge: user id issued " + CsProtocol.Masked(answer.csid));
        }
        else Debug.LogWarning("challenge: the answer for a user id is not usable");
    }

    IEnumerator Refreshing()
    {
        refreshing = true;
        try
        {
            var settings = Settings.Current;
            string baseUrl = settings.GetString("BackendBaseUrl");
            using (var www = Request(HttpGetRequest.Get(Engine, ChallengeProtocol.TodayUrl(baseUrl))))
            {
                yield return Wait(www);
                var day = www.IsDone && www.ResponseCode == 200 ? ChallengeProtocol.ReadToday(www.Bytes) : null;
                if (day is null)
                {
                    Offline = true;
                    Debug.LogWarning("challenge: the day's challenge is not known (" + Problem(www) + ")");
                    Changed();
                    yield break;
                }
                if (Day != day) Board = null;
                Day = day;
                Offline = false;
                Changed();
            }
            var board = Request(HttpGetRequest.Get(Engine, ChallengeProtocol.BoardUrl(baseUrl, Day.Date)));
            using (board)
            {
                if (GameDataControl.Instance.game_Data.m_CS_ID is { Length: > 0 } id) board.SetHeader(ChallengeProtocol.CsidHeader, id);
                yield return Wait(board);
                var read = board.IsDone && board.ResponseCode == 200 ? ChallengeProtocol.ReadBoard(board.Bytes) : null;
                if (read is not null && read.Date == Day.Date) Board = read;
                else Debug.LogWarning("challenge: the board is not known (" + Problem(board) + ")");
                Changed();
            }
        }
        finally { refreshing = false; }
    }

    static HttpGetRequest Request(HttpGetRequest www)
    {
        www.TimeoutSeconds = (float)CsProtocol.TimeLimitSeconds * 2;
        www.AllowPlainHttp = Settings.Current.GetBool("BackendAllowPlainHttp");
        return www;
    }

    /// <summary>Sends and waits, on the engine's real-time clock, as the customer-service request does.</summary>
    IEnumerator Wait(HttpGetRequest www)
    {
        www.Send();
        double deadline = Time.RealtimeAsDouble + CsProtocol.TimeLimitSeconds;
        while (!www.IsDone && Time.RealtimeAsDouble < deadline) yield return null;
    }

    static string Problem(HttpGetRequest www) =>
        !www.IsDone ? $"no answer within {CsProtocol.TimeLimitSeconds:0} s" : www.Error ?? $"HTTP {www.ResponseCode}";

    void Changed() => Version++;
}
