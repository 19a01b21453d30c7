using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tumblestack.Backend.Customer;
using Tumblestack.Backend.Storage;
using Tumblestack.Game.Data;
using Tumblestack.Game.Lobby;
using Tumblestack.Reliability.Common;

namespace Tumblestack.Reliability.Fuzz.Readers;

/// <summary>
/// The customer-service answer as the game handles it when it arrives: the body (Base64) fuzzed as it comes, or the
/// JSON inside fuzzed and then put into Base64. Gold is only ever added, and only what a readable reward answer
/// says (never again for a receipt saved already); an id only ever comes from a readable new-id answer to a player
/// without one, and only in the backend's form; nothing else in the record moves, and what changed is saved. Now and
/// then the answer comes over HTTP through the game's own request instead.
/// </summary>
internal sealed class AnswerReader(bool base64) : FuzzReader
{
    PlayedGame? game;
    AnswerServer? server;
    int cases;
    readonly Random rng = new(base64 ? 11 : 7);

    public override string Name => base64 ? "answer-json" : "answer";

    public override IReadOnlyList<byte[]> Samples { get; } =
        new[] { CsAnswer.Json(CsAnswer.Reward, "P2UAE66HKS4GLHN4", 300), CsAnswer.Json(CsAnswer.NewId, "Q7ZTN4M2X8KD5RWA", 0), CsAnswer.Json(CsAnswer.Reward, "P2UAE66HKS4GLHN4", 0),
                CsAnswer.Json(CsAnswer.Unknown, "", 0), CsAnswer.Json(CsAnswer.Reward, "P2UAE66HKS4GLHN4", 250, receipt: 7) }
            .Select(j => base64 ? Encoding.UTF8.GetBytes(j) : Encoding.ASCII.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(j)))).ToList();

    public override async Task SetUpAsync(FuzzContext context) => server = await AnswerServer.StartAsync();

    public override async Task TearDownAsync(FuzzContext context)
    {
        game?.Dispose();
        game = null;
        if (server is not null) await server.DisposeAsync();
    }

    public override Task<string> CaseAsync(byte[] input, FuzzContext c)
    {
        var body = base64 ? Encoding.ASCII.GetBytes(Convert.ToBase64String(input)) : input;
        if (game is null || cases % 300 == 0)
        {
            game?.Dispose();
            var folder = c.Folder("game");
            var settings = Path.Combine(c.Scratch, "answer-settings.json");
            File.WriteAllText(settings, $$"""{"BackendBaseUrl": "{{server!.BaseUrl}}"}""");
            game = FuzzGame.Start(c, folder, settings);
            if (game is null || !FuzzGame.Run(c, game, 10)) { game = null; return Task.FromResult("threw"); }
            game.Click("buttonCloseWindow");
        }
        cases++;
        var record = GameDataControl.Instance.game_Data;
        // Now and then near the top, where a payment must stop rather than wrap round.
        if (cases % 50 == 0) record.m_Gold = rng.Next(2) == 0 ? int.MaxValue - rng.Next(0, 1000) : rng.Next(0, 1000);
        var before = JsonUtility.ToJson(record);
        int gold = record.m_Gold;
        string id = record.m_CS_ID;
        long receipt = record.m_CS_Receipt;
        var expected = Expected(body, gold, id, receipt);
        int logFrom = Debug.Lines.Count;

        bool overHttp = cases % 40 == 0;
        if (overHttp)
        {
            server!.Body = body;
            bool asked = false, panel = false;
            if (!FuzzGame.Do(c, "the customer-service request", () =>
            {
                // The last answer's popup sits over the lobby until it is closed (it is shown as the answer is
                // handled, and comes up over a few frames); whatever else lies over the button is waited out.
                for (int tries = 0; tries < 10 && !game.CanClick("B_CS"); tries++)
                    if (!game.Click("Btn_PP_CS_Result")) game.Run(3);
                panel = game.Click("B_CS");
                asked = game.ClickWhenReady("Btn_PP_CS", 30);
                game.RunUntil(() => server.Answered > 0 && Platform.Net.WebRequests.For(game.Engine).InFlight == 0, 600);
                game.Run(3);
                game.Click("Btn_PP_CS_Result");
                game.Click("B_CS_Exit");
            }))
            { game.Dispose(); game = null; return Task.FromResult("threw"); }
            c.Check(asked && server.Answered == 1, () => $"the game's request did not reach the answer server once ({server.Answered} answers; panel opened {panel}, asked {asked}; " +
                $"shown: {string.Join(",", new[] { "checkInObj", "m_PP_CS_Result", "csPanel", "optionPanel", "AdCard", "ExitPanel" }.Where(game.Shown))}; " +
                $"B_CS at {(game.Driver.TryFind("B_CS", out var at) ? at.ToString() : "nowhere")} hits {Platform.Ui.UiSystem.Current.HitTest(at)?.GameObject.Name}; scene {game.Scene}, switching {game.Switching}; " +
                $"log: {string.Join(" | ", Debug.Lines.TakeLast(4).Select(l => l.Text))})");
            server.Answered = 0;
        }
        else if (!FuzzGame.Do(c, "handling the answer", () => OptionManager.Instance.HandleAnswer(body)) || !FuzzGame.Run(c, game, 1))
        {
            game.Dispose();
            game = null;
            return Task.FromResult("threw");
        }
        FuzzGame.CheckLog(c, Math.Min(logFrom, Debug.Lines.Count));

        var after = GameDataControl.Instance.game_Data;
        c.Check(after.m_Gold >= gold, () => $"the gold went down from {gold} to {after.m_Gold}");
        var rest = JsonUtility.ToJson(after);
        c.Check(Others(rest) == Others(before), () => "the answer changed more of the record than the gold and the id");
        if (expected is { } e)
        {
            c.Check(after.m_Gold == e.Gold, () => $"gold {gold} became {after.m_Gold}, not {e.Gold}");
            c.Check(after.m_CS_ID == e.Id, () => $"the id '{id}' became '{after.m_CS_ID}', not '{e.Id}'");
        }
        else if (after.m_CS_ID != id) c.Check(Readable(body) is not null, () => $"an unreadable answer changed the id to '{after.m_CS_ID}'");
        if (after.m_Gold != gold || after.m_CS_ID != id)
        {
            var saved = Kill.SavedRecord.Parse(File.ReadAllText(Path.Combine(game.Engine.Application.PersistentDataPath, "GD.json")));
            c.Check(saved.Gold == after.m_Gold && saved.CsId == after.m_CS_ID, () => $"what the answer paid is not saved: GD.json has gold {saved.Gold}, id '{saved.CsId}'");
        }
        if (after.m_CS_ID != id) after.m_CS_ID = id;
        // Receipts only grow: the next case starts from the same one, so that its answer is paid by the same rule.
        after.m_CS_Receipt = receipt;
        string outcome = after.m_Gold > gold ? "paid" : expected is null ? "unusable" : "read";
        return Task.FromResult(overHttp ? outcome + " over HTTP" : outcome);
    }

    static string Others(string json)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject();
        node.Remove("m_Gold");
        node.Remove("m_CS_ID");
        node.Remove("m_CS_Receipt");
        return node.ToJsonString();
    }

    /// <summary>The answer's JSON when the body is Base64 of UTF-8 within the game's size limit; null otherwise.</summary>
    static string? Readable(byte[] body)
    {
        if (body.Length > 64 * 1024) return null;
        byte[] bytes;
        try { bytes = Convert.FromBase64String(Encoding.ASCII.GetString(body)); }
        catch (FormatException) { return null; }
        return FuzzGame.Utf8(bytes);
    }

    /// <summary>
    /// What the record must hold after the answer, by the protocol: a reward answer (200) adds its gold (stopping at the
    /// largest balance) unless its receipt is one saved already, a new-id answer (100) stores its id when the player has
    /// none and the id is of the backend's form, anything else changes nothing. Null when the answer is of a shape this
    /// check does not decide (a member of an unexpected kind that the game's reader might take either way).
    /// </summary>
    static (int Gold, string Id)? Expected(byte[] body, int gold, string id, long savedReceipt)
    {
        var json = Readable(body);
        if (json is null) return (gold, id);
        // A byte-order mark before the JSON: whether a reader skips it is its own choice.
        if (json.StartsWith('\uFEFF')) return null;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException) { return (gold, id); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return (gold, id);
            int result = 0, amount = 0;
            long receipt = 0;
            string csid = "";
            bool hasGold = false;
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in root.EnumerateObject())
            {
                if (FuzzGame.Name(p) is not { } name) return (gold, id);
                if (!names.Add(name) && name is "result" or "csid" or "noad" or "gold" or "items" or "receipt") return null;
                var v = p.Value;
                switch (name)
                {
                    case "result" or "noad" or "gold":
                        // Whole numbers in any notation (3.0, 1e-400) are what the record reader takes for an integer.
                        if (!FuzzGame.WholeInt(v, out int n)) return v.ValueKind is JsonValueKind.Number or JsonValueKind.String or JsonValueKind.True or JsonValueKind.False or JsonValueKind.Array or JsonValueKind.Object ? (gold, id) : null;
                        if (name == "result") result = n;
                        if (name == "gold") { amount = n; hasGold = true; }
                        break;
                    case "csid":
                        if (v.ValueKind != JsonValueKind.String) return v.ValueKind == JsonValueKind.Null ? null : (gold, id);
                        // Half a surrogate pair is no text: the record reader refuses the answer.
                        if (FuzzGame.String(v) is not { } text) return (gold, id);
                        csid = text;
                        break;
                    case "receipt":
                        if (v.ValueKind != JsonValueKind.Number) return v.ValueKind == JsonValueKind.Null ? null : (gold, id);
                        if (v.TryGetInt64(out long k)) receipt = k;
                        else if (v.TryGetDouble(out var d) && double.IsFinite(d) && d == Math.Floor(d) && Math.Abs(d) < 1e15) receipt = (long)d;
                        else return null;
                        if (receipt < 0) return (gold, id);
                        break;
                    case "items":
                        if (v.ValueKind != JsonValueKind.Array || v.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Object)) return null;
                        break;
                }
            }
            if (!hasGold)
            {
                int start = json.IndexOf("gold", StringComparison.Ordinal), end = start < 0 ? -1 : json.IndexOf(']', start + 4);
                var digits = end < 0 ? "" : Regex.Replace(json[start..end], "\\D", "");
                if (digits.Length > 0 && !int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out amount)) return (gold, id);
            }
            if (result == CsAnswer.NewId) return id.Length == 0 && csid.Length == PlayerIds.Length && csid.All(PlayerIds.Alphabet.Contains) ? (gold, csid) : (gold, id);
            if (result == CsAnswer.Reward && amount >= 1 && (receipt == 0 || receipt > savedReceipt)) return ((int)Math.Min((long)gold + amount, int.MaxValue), id);
            return (gold, id);
        }
    }
}
