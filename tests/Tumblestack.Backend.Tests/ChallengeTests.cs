/*
 * Tests the daily challenge from the submitted replay to the public board and the staff page.
 * OnDay fixes the service's date, TodaysStageAsync asks which stage that day has, and ThreeStars
 * supplies a stored solution for it, which the tests send whole, altered or under another player's
 * id. The service plays each replay again, so the tests compare its verdict, the board and the
 * stored runs. The remaining tests cover bad submissions, a full queue, two servers on one
 * database and hiding a name.
 */
using System.Text.Json;
using Tumblestack.Backend.Challenge;
using Tumblestack.Backend.Tests.Support;
using Tumblestack.Game.Stage;
using Tumblestack.Hosting;
using Tumblestack.Hosting.Scripts;
using static Tumblestack.Backend.Tests.Support.ChallengeReplays;

namespace Tumblestack.Backend.Tests;

/// <summary>
/// The daily challenge: a run is ranked only when the game's engine, re-playing it in the service, ends as it says;
/// each replay once, each player's best once, whichever server of one database it reaches.
/// </summary>
public class ChallengeTests
{
    /// <summary>
    /// Both the date the service takes for today and the date in the requests. They have to agree,
    /// as the service refuses runs for days that are closed.
    /// </summary>
    const string Day = "2026-01-05";

    /// <summary>
    /// Sets the date first and then runs the caller's own settings, so a test can add options, or
    /// override the date, without repeating it.
    /// </summary>
    static Action<Hosting.BackendOptions> OnDay(Action<Hosting.BackendOptions>? more = null) => o =>
    {
        o.Today = DateOnly.Parse(Day, System.Globalization.CultureInfo.InvariantCulture);
        more?.Invoke(o);
    };

    /// <summary>
    /// Returns the stage the service chose, which a replay must be of to be accepted. The build is
    /// compared too: replays recorded here carry BuildId.Current, and the service refuses those of
    /// any other build.
    /// </summary>
    static async Task<int> TodaysStageAsync(TestBackend b)
    {
        var today = JsonDocument.Parse(await b.Http.GetStringAsync("/challenge/today")).RootElement;
        Assert.Equal(Day, today.GetProperty("date").GetString());
        Assert.Equal(BuildId.Current, today.GetProperty("build").GetString());
        int stage = today.GetProperty("stage").GetInt32();
        Assert.InRange(stage, 1, 100);
        return stage;
    }

    [Theory, Sqlite, Postgres]
    public async Task The_days_stored_solution_played_by_the_game_is_verified_and_on_the_board_once(string db)
    {
        await using var b = await TestBackend.StartAsync(db, configure: OnDay());
        int stage = await TodaysStageAsync(b);
        var replay = ThreeStars(stage);
        var id = await b.IssueAsync();

        var (status, body, _) = await SubmitAsync(b.Http, Day, Body(id, "Ada_01", replay));
        Assert.Equal(201, status);
        // The whole text is compared, so a renamed, added or reordered member fails here. The
        // balls and frames are those the replay claims, which the service's own run has to reach.
        Assert.Equal($"{{\"verified\":true,\"balls\":{replay.Outcome.Balls},\"frames\":{replay.Outcome.Frames},\"rank\":1}}", body);
        // Sent again (an answer lost on the way): answered the same, ranked once.
        var again = await SubmitAsync(b.Http, Day, Body(id, "Ada_01", replay));
        Assert.Equal((201, body), (again.Status, again.Body));
        // The same file sent by another player is not their run.
        var other = await b.IssueAsync();
        var (copied, why, _) = await SubmitAsync(b.Http, Day, Body(other, "Copycat", replay));
        // The replay is a true one, so it is refused only because another player's run with it is
        // ranked already.
        Assert.Equal(422, copied);
        Assert.Equal("{\"verified\":false,\"reason\":\"this run is on the board already\"}", why);

        var board = await BoardAsync(b.Http, Day, id);
        Assert.Equal(stage, board.GetProperty("stage").GetInt32());
        var run = Assert.Single(board.GetProperty("runs").EnumerateArray());
        Assert.Equal(("Ada_01", replay.Outcome.Balls, replay.Outcome.Frames, 1),
            (run.GetProperty("name").GetString(), run.GetProperty("balls").GetInt32(), run.GetProperty("frames").GetInt32(), run.GetProperty("rank").GetInt32()));
        Assert.Equal(1, board.GetProperty("you").GetProperty("rank").GetInt32());
        // The "you" member appears only for a player with a ranked run; the refused copy gives its
        // sender none.
        Assert.False((await BoardAsync(b.Http, Day, other)).TryGetProperty("you", out _));
        // No player's id is in any answer, nor in the log.
        Assert.DoesNotContain(id, board.GetRawText());
        // The ids of both players are looked for, as a refusal is as likely to be logged as a
        // success.
        Assert.DoesNotContain(b.Logs.Lines, l => l.Contains(id, StringComparison.Ordinal) || l.Contains(other, StringComparison.Ordinal));
    }

    [Theory, Sqlite, Postgres]
    public async Task A_run_that_does_not_make_what_it_claims_is_refused_and_not_ranked(string db)
    {
        await using var b = await TestBackend.StartAsync(db, configure: OnDay());
        int stage = await TodaysStageAsync(b);
        var id = await b.IssueAsync();
        var replay = ThreeStars(stage);

        // Each case breaks the match between script and outcome from one side: the first changes
        // what is played, the second claims one ball fewer than the script uses. The with
        // expressions make copies, so the replay itself stays valid for the cases further down.
        var cases = new[]
        {
            WithoutLastThrow(replay),
            replay with { Outcome = replay.Outcome with { Balls = replay.Outcome.Balls - 1 } },
        };
        foreach (var forged in cases)
        {
            var (status, body, _) = await SubmitAsync(b.Http, Day, Body(id, "Mallory", forged));
            Assert.Equal(422, status);
            var answer = JsonDocument.Parse(body).RootElement;
            Assert.False(answer.GetProperty("verified").GetBoolean());
            Assert.StartsWith("recorded cleared with 3 stars", answer.GetProperty("reason").GetString());
        }
        // Another day's stage, another build, a file that is no replay.
        int otherStage = stage == 1 ? 2 : 1;
        // Each entry is wrong in one respect and must be answered with the reason for just that.
        // The last is written by hand because its replay consists of nothing but a format number.
        var refusals = new (string Body, string Reason)[]
        {
            (Body(id, "Mallory", replay with { Stage = otherStage }), $"the challenge of {Day} is stage {stage}; this replay is of stage {otherStage}"),
            (Body(id, "Mallory", replay with { Build = "another-build" }), "it was recorded by another build of the game"),
            ($"{{\"csid\":\"{id}\",\"name\":\"Mallory\",\"replay\":{{\"format\":2}}}}", "the replay is of format 2; this build reads format 1"),
        };
        foreach (var (body, reason) in refusals)
        {
            var (status, text, _) = await SubmitAsync(b.Http, Day, body);
            Assert.Equal(422, status);
            // Contains rather than an exact match, so the reason may say more around the expected
            // words.
            Assert.Contains(reason, JsonDocument.Parse(text).RootElement.GetProperty("reason").GetString());
        }
        // Five submissions have been refused by now, and none of them may leave a row on the
        // board.
        Assert.Empty((await BoardAsync(b.Http, Day)).GetProperty("runs").EnumerateArray());
        // The day before is still open (a run queued offline), a day after today or long past is not.
        var (closed, _, _) = await SubmitAsync(b.Http, "2026-01-02", Body(id, "Mallory", replay));
        Assert.Equal(422, closed);
    }

    /// <summary>
    /// The "@" stands for the id of a known player, which does not exist until the test has started
    /// its backend. The number is the HTTP status: 403 for an id that was not issued, 400 for a bad
    /// name or body. Both long names have 17 characters, one more than is allowed.
    /// </summary>
    public static TheoryData<string, int> Submissions => new()
    {
        { Body("UNKNOWNPLAYER234", "Ada", Dummy), 403 },
        { Body("not an id!", "Ada", Dummy), 403 },
        { Body("@", "", Dummy), 400 },
        { Body("@", "Seventeen chars!!", Dummy), 400 },
        { Body("@", "abcdefghijklmnopq", Dummy), 400 },
        { Body("@", " Ada", Dummy), 400 },
        { Body("@", "Ada<script>", Dummy), 400 },
        { Body("@", "Ada\nBob", Dummy), 400 },
        { "{\"csid\":\"@\",\"name\":\"Ada\"}", 400 },
        { "{\"csid\":\"@\",\"name\":\"Ada\",\"replay\":[]}", 400 },
        { "not json", 400 },
        { "{\"csid\":\"@\",\"name\":\"Ada\",\"replay\":{\"pad\":\"" + new string('x', ChallengeEndpoint.MaxBodyBytes) + "\"}}", 400 },
    };

    /// <summary>
    /// A replay of the right shape with no throws, for submissions that are to be refused before it
    /// is played. The rows above can use it although it is declared below them, since the property
    /// builds them when it is read, after the static fields are set.
    /// </summary>
    static readonly Replay Dummy = new(BuildId.Current, 1, "sha256:" + new string('0', 64), ReplayStart.NewPlayer,
        new Script([]), new StageOutcome(StageEnd.Lost, 0, 0, 10));

    [Theory, MemberData(nameof(Submissions))]
    public async Task A_submission_of_an_unknown_player_or_a_bad_name_or_body_is_refused_before_any_replay(string body, int expected)
    {
        await using var b = await TestBackend.StartAsync(configure: OnDay());
        var id = await b.IssueAsync();
        try
        {
            // The quotes are part of the search, so only a JSON text that is exactly "@" becomes
            // the id. Rows without it are sent as they stand.
            var (status, text, _) = await SubmitAsync(b.Http, Day, body.Replace("\"@\"", $"\"{id}\"", StringComparison.Ordinal));
            Assert.True(status == expected, $"HTTP {status}: {text}");
        }
        catch (HttpRequestException) when (body.Length > ChallengeEndpoint.MaxBodyBytes)
        {
            // The service answers a body past its limit as soon as it is past it and closes the connection; a client
            // still sending then sees the connection go instead of the answer. Either way nothing is taken.
        }
        // The store is read instead of the board because it also keeps runs that failed
        // verification: an empty list shows that the submission was turned away before it was
        // recorded at all.
        Assert.Empty(await new Storage.ChallengeStore(b.Store).RunsAsync(DateOnly.Parse(Day, System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Null means that there is no problem. The names run from 1 to 16 characters, both ends
    /// included, and letters of any script count, not only ASCII.
    /// </summary>
    [Theory]
    [InlineData("Ada Lovelace"), InlineData("x"), InlineData("Jürgen-2"), InlineData("丸子_7"), InlineData("sixteen_chars_16")]
    public void Names_of_letters_digits_spaces_underscores_and_dashes_are_taken(string name) => Assert.Null(PlayerName.Problem(name));

    [Fact]
    public async Task A_full_queue_answers_503_with_retry_after_and_ranks_nothing_it_did_not_take()
    {
        // One worker and one waiting place let the service hold two submissions at a time, so most
        // of the eight sent below find it full.
        await using var b = await TestBackend.StartAsync(configure: OnDay(o => { o.ChallengeWorkers = 1; o.ChallengeQueue = 1; }));
        int stage = await TodaysStageAsync(b);
        var id = await b.IssueAsync();
        // Claims of a loss at the longest run a re-play takes: each keeps the one worker busy for a while.
        var slow = ThreeStars(stage) with { Script = new Script([]), Outcome = new StageOutcome(StageEnd.Lost, 0, 0, b.Options.ReplayLimits.MaxFrames) };
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => SubmitAsync(b.Http, Day, Body(id, "Slow", slow))));

        var busy = answers.Where(a => a.Status == 503).ToList();
        Assert.NotEmpty(busy);
        Assert.All(busy, a => Assert.Equal("5", a.Response.Headers.RetryAfter?.ToString()));
        // What was taken is played and then refused with 422, never ranked; there is no third kind
        // of answer.
        Assert.All(answers.Where(a => a.Status != 503), a => Assert.Equal(422, a.Status));
        // At least one is taken, and at most two: one being played and one waiting. The upper
        // bound holds only while the first re-play outlasts the arrival of all eight, which is why
        // the claimed run is as long as the limits allow.
        Assert.InRange(answers.Count(a => a.Status == 422), 1, 2);
        Assert.Empty((await BoardAsync(b.Http, Day)).GetProperty("runs").EnumerateArray());
    }

    /// <summary>
    /// Runs on Postgres alone, as the test needs a database that two servers can use side by side.
    /// </summary>
    [Theory, Postgres]
    public async Task Two_servers_on_one_database_give_one_board_and_rank_each_run_once(string db)
    {
        await using var a = await TestBackend.StartAsync(db, configure: OnDay());
        // The sharing argument puts the second server on the first one's database, so a player
        // issued by either is known to both.
        await using var b = await TestBackend.StartAsync(db, configure: OnDay(), sharing: a);
        // Each server works out the stage for itself; if they differed, a replay accepted by one
        // would be refused by the other.
        Assert.Equal(await TodaysStageAsync(a), await TodaysStageAsync(b));
        var replay = ThreeStars(await TodaysStageAsync(a));
        var players = new[] { await a.IssueAsync(), await b.IssueAsync(), await a.IssueAsync() };

        // Every player sends the same replay to both servers at once, twice: it is one player's run, ranked once.
        var sent = await Task.WhenAll(players.SelectMany((p, i) => new[] { a, b, a, b }.Select(server => SubmitAsync(server.Http, Day, Body(p, "P" + i, replay)))));
        // Three players with four sends each make twelve answers. Those of the player who came
        // first are 201, the copies of the other two 422; which player wins depends on timing, so
        // the test does not say.
        Assert.All(sent, s => Assert.True(s.Status is 201 or 422, $"HTTP {s.Status}: {s.Body}"));
        // The winner's repeats get the same body as the first, so Distinct leaves one. Two
        // different bodies would mean that a second run had been ranked.
        var winners = sent.Where(s => s.Status == 201).Select(s => s.Body).Distinct().ToList();
        Assert.Equal($"{{\"verified\":true,\"balls\":{replay.Outcome.Balls},\"frames\":{replay.Outcome.Frames},\"rank\":1}}", Assert.Single(winners));

        var boardA = await BoardAsync(a.Http, Day);
        Assert.Equal(boardA.GetRawText(), (await BoardAsync(b.Http, Day)).GetRawText());
        Assert.Single(boardA.GetProperty("runs").EnumerateArray());
        var runs = await new Storage.ChallengeStore(a.Store).RunsAsync(DateOnly.Parse(Day, System.Globalization.CultureInfo.InvariantCulture));
        // Refused copies may be stored beside the winner, so only verified runs are counted.
        Assert.Single(runs, r => r.Verified);
    }

    [Fact]
    public async Task Staff_see_the_days_runs_with_their_verification_and_hide_a_name_from_the_board()
    {
        await using var b = await TestBackend.StartAsync(configure: OnDay());
        int stage = await TodaysStageAsync(b);
        var replay = ThreeStars(stage);
        var (ada, bob) = (await b.IssueAsync(), await b.IssueAsync());
        // A name that is not allowed is refused before anything is stored. That is why the staff
        // page below speaks of 2 runs and not 3: the verified one and Bob's refused one.
        Assert.Equal(400, (await SubmitAsync(b.Http, Day, Body(ada, "Rude<Name>", replay))).Status);
        Assert.Equal(201, (await SubmitAsync(b.Http, Day, Body(ada, "Rude Name", replay))).Status);
        Assert.Equal(422, (await SubmitAsync(b.Http, Day, Body(bob, "Bob", WithoutLastThrow(replay)))).Status);

        // Redirects are not followed, so that the status of each post can be checked itself, and
        // the cookie jar keeps the staff login between requests.
        using var browser = new HttpClient(new HttpClientHandler { CookieContainer = new System.Net.CookieContainer(), AllowAutoRedirect = false }) { BaseAddress = b.Http.BaseAddress };
        static FormUrlEncodedContent Form(params (string, string)[] f) => new(f.Select(x => new KeyValuePair<string, string>(x.Item1, x.Item2)));
        Assert.Equal(System.Net.HttpStatusCode.Redirect, (await browser.PostAsync("/admin/login", Form(("token", TestBackend.Token)))).StatusCode);
        var page = await browser.GetStringAsync("/admin");
        Assert.Contains($"Daily challenge of {Day}: stage {stage}", page);
        Assert.Contains("2 runs, 1 verified.", page);
        Assert.Contains("<td class=\"paid\">verified</td>", page);
        Assert.Contains("<td class=\"unpaid\">refused: recorded cleared with 3 stars", page);
        // Staff see ids masked, as the log does.
        Assert.DoesNotContain(ada, page);
        Assert.DoesNotContain(bob, page);

        // The page's form token has to come back with each change. The login cookie alone is not
        // enough, as the forged token in the next line shows with its 400.
        var token = System.Text.RegularExpressions.Regex.Match(page, "name=\"form\" value=\"([^\"]+)\"").Groups[1].Value;
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, (await browser.PostAsync("/admin/challenge/hide", Form(("form", "forged"), ("name", "Rude Name")))).StatusCode);
        // The name is sent in lower case and still hides "Rude Name", so names are matched without
        // regard to case.
        Assert.Equal(System.Net.HttpStatusCode.Redirect, (await browser.PostAsync("/admin/challenge/hide", Form(("form", token), ("day", Day), ("name", "rude name")))).StatusCode);
        Assert.Contains("Rude Name <em>(hidden)</em>", await browser.GetStringAsync("/admin?day=" + Day));

        var run = Assert.Single((await BoardAsync(b.Http, Day, ada)).GetProperty("runs").EnumerateArray());
        // Hiding takes away the name and nothing else: the run keeps its place at rank 1, with an
        // empty name and the hidden flag set.
        Assert.Equal(("", true, 1), (run.GetProperty("name").GetString(), run.GetProperty("hidden").GetBoolean(), run.GetProperty("rank").GetInt32()));
        // Without the staff login nothing is hidden.
        using var stranger = new HttpClient { BaseAddress = b.Http.BaseAddress };
        // The form token is a real one here, but this client has no login cookie, so the answer is
        // 401: the token does not stand in for the login.
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, (await stranger.PostAsync("/admin/challenge/hide", Form(("form", token), ("name", "Bob")))).StatusCode);
    }
}
