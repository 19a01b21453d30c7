/*
 * Makes replays by playing stored scripts in the headless game, and talks to the challenge over
 * HTTP. ThreeStars plays a stage's solution once and keeps the result; WithoutLastThrow turns such
 * a replay into one whose claim its script no longer supports. Body wraps a replay in the JSON
 * that SubmitAsync posts, and BoardAsync reads the standings.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Tumblestack.Hosting;
using Tumblestack.Hosting.Replays;
using Tumblestack.Hosting.Scripts;

namespace Tumblestack.Backend.Tests.Support;

/// <summary>Replays made by the game itself, headless, and their submission to the challenge.</summary>
public static class ChallengeReplays
{
    /// <summary>
    /// Keyed by stage and also used as the lock. An entry is added only after its outcome was
    /// checked, so a failed play is not kept.
    /// </summary>
    static readonly Dictionary<int, Replay> Solved = [];

    /// <summary>The replay of the stage's stored three-star solution, played by the game as a new player (made once a stage).</summary>
    public static Replay ThreeStars(int stage)
    {
        // Held during the whole play, so tests that need the same stage at once wait for one
        // replay instead of each playing it.
        lock (Solved)
        {
            if (Solved.TryGetValue(stage, out var known)) return known;
            // The stage number is padded to three digits: stage 7 loads stage007.stars3.json.
            var script = Script.Load(Path.Combine(AppContext.BaseDirectory, "assets", "stages", "solutions", $"stage{stage:000}.stars3.json"));
            var dir = Directory.CreateTempSubdirectory("ts-challenge-play-");
            try
            {
                using (var host = HeadlessHost.Start(new GameLaunch { DataDir = dir.FullName, Scene = stage, Script = script, Language = "English", LogToStderr = false }))
                {
                    Replay? kept = null;
                    host.Recorder!.Kept += r => kept ??= r;
                    // The limit of 20,000 steps ends a script that never finishes the stage; kept
                    // then stays null and the check below fails.
                    for (int i = 0; i < 20_000 && kept is null; i++) host.Step();
                    Assert.NotNull(kept);
                }
                // Read back from the store after the host is disposed, so callers get the replay
                // as it was saved.
                var replay = new ReplayStore(dir.FullName).Last(stage)!;
                Assert.True(replay.Outcome.Cleared && replay.Outcome.Stars == 3, $"the stored solution of stage {stage} ended {ReplayRecorder.Describe(replay.Outcome)}");
                return Solved[stage] = replay;
            }
            finally { dir.Delete(recursive: true); }
        }
    }

    /// <summary>The replay without its last throw (the pointer's last press and all after it), claiming what it claimed.</summary>
    public static Replay WithoutLastThrow(Replay replay)
    {
        // With presses at frames 10 and 50, only steps before frame 50 stay. Last throws if the
        // script has no press.
        int lastPress = replay.Script.Steps.Last(s => s is PointerStep { Action: "down" }).Frame;
        return replay with { Script = new Script(replay.Script.Steps.Where(s => s.Frame < lastPress)) };
    }

    /// <summary>
    /// The id and the name are serialized so that quotes in them are escaped; the replay is JSON
    /// already and goes in as it is.
    /// </summary>
    public static string Body(string csid, string name, Replay replay) =>
        $"{{\"csid\":{JsonSerializer.Serialize(csid)},\"name\":{JsonSerializer.Serialize(name)},\"replay\":{replay.ToJson()}}}";

    /// <summary>
    /// The status is returned unchecked, so callers can test refusals too.
    /// </summary>
    public static async Task<(int Status, string Body, HttpResponseMessage Response)> SubmitAsync(HttpClient http, string date, string body)
    {
        var content = new StringContent(body, Encoding.UTF8);
        // Replaces the text/plain type, with its charset, that StringContent sets by default.
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        var r = await http.PostAsync($"/challenge/{date}/runs", content);
        return ((int)r.StatusCode, await r.Content.ReadAsStringAsync(), r);
    }

    public static async Task<JsonElement> BoardAsync(HttpClient http, string date, string? csid = null)
    {
        using var m = new HttpRequestMessage(HttpMethod.Get, $"/challenge/{date}/board");
        if (csid is not null) m.Headers.Add("X-Tumblestack-Csid", csid);
        using var r = await http.SendAsync(m);
        var text = await r.Content.ReadAsStringAsync();
        Assert.True(r.IsSuccessStatusCode, $"HTTP {(int)r.StatusCode}: {text}");
        // Clone gives the caller an element that does not depend on the parsed document.
        return JsonDocument.Parse(text).RootElement.Clone();
    }
}
