/*
 * Turns the bytes of a stage file into a checked StageFile, or throws with the file's name and the
 * first problem met. Read takes a path, looks the content up by its hash and parses only what the
 * cache lacks; the public Parse takes text and bypasses that cache. Both end in ParseChecked,
 * which checks the keys and plain values, gathers stacks and single cans into one list, tests that
 * list for reach and overlap, and reads the obstacles last. Small helpers read one value each and
 * put its path in the message. Calls share the cache, a concurrent one, since files are also read
 * on workers.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tumblestack.Game.Content.Stage;

/// <summary>
/// Reads and checks a stage file (assets/stages/stageNNN.json, format in docs/stages.md). Anything the game
/// could not play as written is refused with a message that names the file and the problem: an unknown key or
/// value, a missing value or one of the wrong type, a can out of the table's reach, cans overlapping, no can to
/// knock off, or more than a stage can hold. Only <see cref="StageFileException"/> leaves the reader, so a bad
/// file costs its own stage and nothing else.
/// </summary>
public static partial class StageFileReader
{
    /// <summary>Limits that keep a stage playable and its file reasonable.</summary>
    public const int MaxCans = 300, MaxObstacles = 100, MaxFileBytes = 1 << 20, MaxTitle = 60, MaxMission = 400;
    /// <summary>Below this a slow throw's push towards the table loses against the lift every throw gets and the ball flies backwards.</summary>
    public const int MinBallForce = 2, MaxBallForce = 40;
    /// <summary>Turns in degrees, and every number an obstacle's settings give, stay within this.</summary>
    public const float MaxTurn = 360f, MaxSetting = 1000f;

    /// <summary>
    /// Names are compared by exact case, so "Title" is refused as unknown. A new field has to be
    /// added here as well as read in ParseChecked.
    /// </summary>
    static readonly HashSet<string> TopKeys = new(StringComparer.Ordinal)
    { "format", "title", "stageBallCount", "ballForce", "windLeft", "windRight", "mission", "stacks", "cans", "obstacles" };
    /// <summary>
    /// A stack has one size for all its cans and takes no rotation; the kinds come from the letters
    /// in its rows.
    /// </summary>
    static readonly HashSet<string> StackKeys = new(StringComparer.Ordinal) { "x", "z", "rows", "size" };
    static readonly HashSet<string> CanKeys = new(StringComparer.Ordinal) { "kind", "position", "rotation", "size" };
    /// <summary>
    /// Stages read before, by their file's hash, name and number: games side by side in one process (tests, the stage
    /// tools) each read the same hundred files at their start. A stage is immutable, so its games share it.
    /// </summary>
    static readonly ConcurrentDictionary<(string Hash, string Name, int Number), StageFile> Known = new();
    /// <summary>
    /// Tested before an insert and without a lock, so readers side by side can pass it by a few
    /// entries. Clearing does not touch stages already handed out.
    /// </summary>
    const int MaxKnown = 1024;

    /// <summary>
    /// Only a stage that passed every check is kept, so a refused file is read and refused afresh
    /// on each call.
    /// </summary>
    public static StageFile Read(string path, int number)
    {
        string name = Path.GetFileName(path);
        byte[] bytes;
        // Read boundedly: a FIFO or a link to a device among the stage files costs its own stage, never the start.
        try { bytes = BoundedFile.ReadAllBytes(path, MaxFileBytes); }
        catch (RefusedFileException e)
        {
            throw new StageFileException($"stage file {name}: {e.Problem}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StageFileException($"stage file {name}: cannot be read ({e.Message})");
        }
        // Taken over the bytes as stored, before a byte order mark is cut, so the same text with
        // and without the mark has two hashes. Name and number join it in the key because the
        // stage carries them: two copies of one untitled file become "Stage 1" and "Stage 2".
        var hash = StageHash.Of(bytes);
        if (Known.TryGetValue((hash, name, number), out var known)) return known;
        var text = bytes.AsSpan();
        // The JSON parser refuses a leading byte order mark, so its three bytes are skipped.
        if (text.StartsWith(System.Text.Encoding.UTF8.Preamble)) text = text[3..];
        var stage = Parse(System.Text.Encoding.UTF8.GetString(text), name, number, hash);
        // Kept small whatever a process reads (a fuzzer reads thousands of files): full, it starts again.
        if (Known.Count >= MaxKnown) Known.Clear();
        // Two readers that miss at the same moment both parse, and the later store wins; their
        // stages come from the same bytes, so either will do.
        Known[(hash, name, number)] = stage;
        return stage;
    }

    /// <summary>The stage a file's text describes; its <see cref="StageFile.Hash"/> is that of the text as UTF-8.</summary>
    public static StageFile Parse(string json, string fileName, int number)
        => Parse(json, fileName, number, StageHash.Of(System.Text.Encoding.UTF8.GetBytes(json)));

    static StageFile Parse(string json, string fileName, int number, string hash)
    {
        // ParseChecked leaves Hash empty and the copy made here fills it in. Its own refusals pass
        // the filter unchanged; the filter is for library exceptions, such as the
        // InvalidOperationException GetString throws on a broken surrogate escape.
        try { return ParseChecked(json, fileName, number) with { Hash = hash }; }
        catch (Exception e) when (e is not StageFileException and (InvalidOperationException or FormatException or ArgumentException or OverflowException))
        {
            // A check this reader lacks must still cost only this file, never the game's start.
            throw Fail(fileName, $"could not be read ({e.Message})");
        }
    }

    static StageFile ParseChecked(string json, string fileName, int number)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw Fail(fileName, $"is not valid JSON ({e.Message.Split(". ")[0]})"); }
        // Everything returned has to be copied out as strings, numbers and records before this
        // block ends, since a JsonElement cannot be read once its document is disposed.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Fail(fileName, "must hold one JSON object");
            // An empty where stands for the top level: messages then say "format", with no leading
            // dot.
            Keys(root, TopKeys, fileName, "");

            // A required read throws when its key is absent, so Value never meets a null; optional
            // reads fall back with ?? instead.
            int format = Int(root, "format", fileName, "", required: true)!.Value;
            if (format != StageFile.FormatVersion)
                throw Fail(fileName, $"format {format} is not known (this game reads format {StageFile.FormatVersion})");

            int balls = Int(root, "stageBallCount", fileName, "", required: true)!.Value;
            if (balls < 1 || balls > 99) throw Fail(fileName, $"stageBallCount {balls} must be 1 to 99");
            int force = Int(root, "ballForce", fileName, "", required: true)!.Value;
            if (force < MinBallForce || force > MaxBallForce) throw Fail(fileName, $"ballForce {force} must be {MinBallForce} to {MaxBallForce}");
            bool windLeft = Bool(root, "windLeft", fileName, "") ?? false;
            bool windRight = Bool(root, "windRight", fileName, "") ?? false;
            var missions = Mission(root, fileName);
            // Only an absent title gets the default: an empty text is kept, and a JSON null is
            // refused as not being a text.
            string title = Str(root, "title", fileName, "") ?? $"Stage {number}";
            if (title.Length > MaxTitle) throw Fail(fileName, $"title is longer than {MaxTitle} characters");

            var cans = new List<StageCan>();
            if (root.TryGetProperty("stacks", out var stacks))
            {
                int i = 0;
                // Stacks enter the list before single cans, whatever their order in the file, and
                // the can numbers in reach and overlap messages follow that joint list: after one
                // stack of three, cans[0] is can 4.
                foreach (var s in Array(stacks, fileName, "stacks")) ReadStack(s, fileName, $"stacks[{i++}]", cans);
            }
            if (root.TryGetProperty("cans", out var single))
            {
                int i = 0;
                foreach (var c in Array(single, fileName, "cans"))
                {
                    cans.Add(ReadCan(c, fileName, $"cans[{i++}]"));
                    // Counted after each can, so an overlong list stops at the 301st instead of
                    // being read to its end.
                    CheckCanCount(cans, fileName);
                }
            }
            // Waits until both lists are read, as either may hold the target. Bombs count as cans
            // to knock off, and a file with neither list is refused here.
            if (!cans.Any(c => c.Kind != CanKind.Skull)) throw Fail(fileName, "has no cans to knock off (skull cans do not count)");
            for (int i = 0; i < cans.Count; i++) CheckReach(cans[i], fileName, i);
            CheckOverlaps(cans, fileName);

            var obstacles = new List<StageObstacle>();
            if (root.TryGetProperty("obstacles", out var obs))
            {
                int i = 0;
                foreach (var o in Array(obs, fileName, "obstacles"))
                {
                    // Tested before the add, so the hundredth obstacle is taken and the next is
                    // refused unread.
                    if (obstacles.Count == MaxObstacles) throw Fail(fileName, $"has more than {MaxObstacles} obstacles");
                    obstacles.Add(ReadObstacle(o, fileName, $"obstacles[{i++}]"));
                }
            }

            // The mission lookup cannot miss, because Mission refuses a file that lacks the
            // fallback language.
            return new StageFile(number, fileName, title, balls, force, windLeft, windRight, missions[StageFile.FallbackLanguage], cans, obstacles)
            {
                Missions = missions,
            };
        }
    }

    // ---- Cans ----

    static void ReadStack(JsonElement s, string file, string where, List<StageCan> cans)
    {
        if (s.ValueKind != JsonValueKind.Object) throw Fail(file, $"{where} must be an object");
        Keys(s, StackKeys, file, where);
        float x = Float(s, "x", file, where, required: true)!.Value;
        float z = Float(s, "z", file, where, required: true)!.Value;
        var (d, h) = Size(s, file, where);
        // The distance from centre to centre of two neighbours: one diameter plus the gap.
        float pitch = d + StageLayout.StackGap;
        if (!s.TryGetProperty("rows", out var rows)) throw Fail(file, $"{where} needs \"rows\"");
        int r = 0;
        foreach (var row in Array(rows, file, $"{where}.rows"))
        {
            var pattern = row.ValueKind == JsonValueKind.String ? row.GetString()! : throw Fail(file, $"{where}.rows[{r}] must be a text such as \"ccb\"");
            if (pattern.Length == 0) throw Fail(file, $"{where}.rows[{r}] is empty");
            // The first row is the lowest, and each row floats 0.002 above what is under it. With
            // height 1, row 0 spans 0.002 to 1.002 above the table top and row 1 starts at 1.004.
            float y = StageLayout.TableTop + h / 2f + r * h + 0.002f * (r + 1);
            for (int i = 0; i < pattern.Length; i++)
            {
                // Centres the row on x: three letters sit at -1, 0 and 1 pitches, two at -0.5 and
                // 0.5, so a row one shorter rests over the joints of the row below.
                float cx = x + (i - (pattern.Length - 1) / 2f) * pitch;
                CanKind kind = pattern[i] switch
                {
                    'c' => CanKind.Can,
                    'b' => CanKind.Bomb,
                    's' => CanKind.Skull,
                    '.' => (CanKind)(-1),
                    var other => throw Fail(file, $"{where}.rows[{r}] has '{other}': use c (can), b (bomb), s (skull) or . (gap)"),
                };
                // A gap is carried as -1 and adds no can, yet its place still counts in the row's
                // width: "c.c" leaves the middle empty.
                if ((int)kind < 0) continue;
                cans.Add(new StageCan(kind, new Vector3(cx, y, z), Vector3.Zero, d, h));
                CheckCanCount(cans, file);
            }
            r++;
        }
        // Refuses only a list without rows; a stack made of gaps alone just adds no can.
        if (r == 0) throw Fail(file, $"{where}.rows is empty");
    }

    /// <summary>
    /// The position is the can's centre and is not held against the table here; CheckReach does
    /// that once the whole list is known. Without a kind it is a plain can.
    /// </summary>
    static StageCan ReadCan(JsonElement c, string file, string where)
    {
        if (c.ValueKind != JsonValueKind.Object) throw Fail(file, $"{where} must be an object");
        Keys(c, CanKeys, file, where);
        var kindText = Str(c, "kind", file, where) ?? "can";
        var kind = kindText switch
        {
            "can" => CanKind.Can,
            "bomb" => CanKind.Bomb,
            "skull" => CanKind.Skull,
            _ => throw Fail(file, $"{where}.kind \"{kindText}\" is not a can kind (can, bomb, skull)"),
        };
        var pos = Vec(c, "position", file, where, required: true)!.Value;
        var rot = Turn(c, file, where);
        var (d, h) = Size(c, file, where);
        return new StageCan(kind, pos, rot, d, h);
    }

    static void CheckCanCount(List<StageCan> cans, string file)
    {
        if (cans.Count > MaxCans) throw Fail(file, $"has more than {MaxCans} cans");
    }

    /// <summary>
    /// Serves cans and obstacles alike. No rotation means zero on each axis, and a turn of exactly
    /// 360 is still accepted.
    /// </summary>
    static Vector3 Turn(JsonElement e, string file, string where)
    {
        var rot = Vec(e, "rotation", file, where) ?? Vector3.Zero;
        if (MathF.Abs(rot.X) > MaxTurn || MathF.Abs(rot.Y) > MaxTurn || MathF.Abs(rot.Z) > MaxTurn)
            throw Fail(file, $"{At(where, "rotation")} {V(rot)} must be -{F(MaxTurn)} to {F(MaxTurn)} degrees on every axis");
        return rot;
    }

    // ---- The mission ----

    [GeneratedRegex(@"^[a-z]{2,3}(-[A-Za-z]{2,4})?$")]
    private static partial Regex LanguageCode();

    /// <summary>
    /// The mission text by language: one text (English), or an object of texts keyed by the language part of a
    /// table's name ("en" for localization_en.json, "zh-Hans" for localization_zh-Hans.json) that must hold "en".
    /// </summary>
    static Dictionary<string, string> Mission(JsonElement root, string file)
    {
        if (!root.TryGetProperty("mission", out var v)) throw Missing(file, "", "mission");
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (v.ValueKind == JsonValueKind.String)
        {
            // A plain text becomes the entry of the fallback language, so the caller gets the same
            // dictionary from either form.
            texts[StageFile.FallbackLanguage] = MissionText(v, file, "mission");
            return texts;
        }
        if (v.ValueKind != JsonValueKind.Object) throw Fail(file, "mission must be a text or an object of texts by language (\"en\", \"de\", …)");
        foreach (var p in v.EnumerateObject())
        {
            // Two or three small letters, then at most one hyphen with two to four letters: "de"
            // and "zh-Hans" pass, "EN" and "de_AT" do not.
            if (!LanguageCode().IsMatch(p.Name))
                throw Fail(file, $"mission has \"{p.Name}\", which is not a language as the tables name them (en, de, zh-Hans, …)");
            texts[p.Name] = MissionText(p.Value, file, "mission." + p.Name);
        }
        if (!texts.ContainsKey(StageFile.FallbackLanguage)) throw Fail(file, $"mission needs an English text (\"{StageFile.FallbackLanguage}\"), shown where its language has none");
        return texts;
    }

    static string MissionText(JsonElement v, string file, string where)
    {
        if (v.ValueKind != JsonValueKind.String) throw Fail(file, $"{where} must be a text");
        var text = v.GetString()!;
        // Trimmed for this test only: the text is returned with its outer spaces, and they count
        // towards its length.
        if (text.Trim().Length == 0) throw Fail(file, $"{where} is empty");
        if (text.Length > MaxMission) throw Fail(file, $"{where} is longer than {MaxMission} characters");
        return text;
    }

    static (float D, float H) Size(JsonElement e, string file, string where)
    {
        // The default size is returned as it is; the ranges below apply to a size the file gives.
        if (!e.TryGetProperty("size", out var size)) return (StageLayout.CanDiameter, StageLayout.CanHeight);
        var v = Numbers(size, 2, file, $"{where}.size", "[diameter, height]");
        if (v[0] < StageLayout.CanMinDiameter || v[0] > StageLayout.CanMaxDiameter)
            throw Fail(file, $"{where}.size: diameter {F(v[0])} must be {F(StageLayout.CanMinDiameter)} to {F(StageLayout.CanMaxDiameter)}");
        if (v[1] < StageLayout.CanMinHeight || v[1] > StageLayout.CanMaxHeight)
            throw Fail(file, $"{where}.size: height {F(v[1])} must be {F(StageLayout.CanMinHeight)} to {F(StageLayout.CanMaxHeight)}");
        return (v[0], v[1]);
    }

    static void CheckReach(StageCan can, string file, int index)
    {
        var p = can.Position;
        float r = can.Diameter / 2f;
        // The can's full width has to lie on the table, so the radius counts on both sides: a can
        // 1 wide at x 2 needs a half width of at least 2.5.
        bool onTable = p.X - r >= -StageLayout.TableHalfWidth && p.X + r <= StageLayout.TableHalfWidth
            && p.Z - r >= StageLayout.TableNear && p.Z + r <= StageLayout.TableFar;
        // The foot may be up to 0.01 under the table top, while the upper limit holds for the
        // centre and not for the can's upper edge.
        bool height = p.Y - can.Height / 2f >= StageLayout.TableTop - 0.01f && p.Y <= StageLayout.CanHighest;
        if (!onTable || !height)
            throw Fail(file, $"can {index + 1} at {V(p)} is out of the table's reach (x {F(-StageLayout.TableHalfWidth)} to {F(StageLayout.TableHalfWidth)}, " +
                $"z {F(StageLayout.TableNear)} to {F(StageLayout.TableFar)}, standing on the top at y {F(StageLayout.TableTop)}, centre at most y {F(StageLayout.CanHighest)})");
    }

    /// <summary>Upright cans whose bodies intersect would burst apart at the start.</summary>
    static void CheckOverlaps(List<StageCan> cans, string file)
    {
        // Starting j after i tests each pair once. The can limit bounds the work: 300 cans make
        // 44,850 pairs.
        for (int i = 0; i < cans.Count; i++)
            for (int j = i + 1; j < cans.Count; j++)
            {
                var a = cans[i]; var b = cans[j];
                float vertical = (a.Height + b.Height) / 2f - MathF.Abs(a.Position.Y - b.Position.Y);
                float dx = a.Position.X - b.Position.X, dz = a.Position.Z - b.Position.Z;
                float across = (a.Diameter + b.Diameter) / 2f - MathF.Sqrt(dx * dx + dz * dz);
                // Bodies meet only when they overlap both in height and across, each by more than
                // 0.01. Neighbouring rows of one stack come to about -0.002 in height and pass, as
                // do cans that just touch.
                if (vertical > 0.01f && across > 0.01f)
                    throw Fail(file, $"cans {i + 1} at {V(a.Position)} and {j + 1} at {V(b.Position)} overlap");
            }
    }

    // ---- Values ----

    static void Keys(JsonElement e, HashSet<string> known, string file, string where)
    {
        // Called on an object before its fields are read, so a misspelt optional field such as
        // "windleft" is reported instead of silently leaving the default in place.
        foreach (var p in e.EnumerateObject())
            if (!known.Contains(p.Name))
                throw Fail(file, $"{(where.Length == 0 ? "" : where + " has ")}unknown field \"{p.Name}\" (known: {string.Join(", ", known)})");
    }

    /// <summary>
    /// Refuses a wrong type before the caller's loop sees a first element; an empty array passes
    /// and yields nothing.
    /// </summary>
    static JsonElement.ArrayEnumerator Array(JsonElement e, string file, string where)
        => e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw Fail(file, $"{where} must be an array");

    /// <summary>
    /// Null comes back only for an absent optional key. A JSON null counts as present and is
    /// refused as the wrong type, and of a key given twice the last is read.
    /// </summary>
    static int? Int(JsonElement e, string key, string file, string where, bool required = false)
    {
        if (!e.TryGetProperty(key, out var v)) return required ? throw Missing(file, where, key) : null;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Fail(file, $"{At(where, key)} must be a whole number");
    }

    /// <summary>
    /// Follows the same rules as Int, and the finiteness test also stops a number such as 1e39,
    /// which can parse as infinity.
    /// </summary>
    static float? Float(JsonElement e, string key, string file, string where, bool required = false)
    {
        if (!e.TryGetProperty(key, out var v)) return required ? throw Missing(file, where, key) : null;
        return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw Fail(file, $"{At(where, key)} must be a number");
    }

    static bool? Bool(JsonElement e, string key, string file, string where)
    {
        if (!e.TryGetProperty(key, out var v)) return null;
        return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Fail(file, $"{At(where, key)} must be true or false");
    }

    static string? Str(JsonElement e, string key, string file, string where, bool required = false)
    {
        if (!e.TryGetProperty(key, out var v)) return required ? throw Missing(file, where, key) : null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Fail(file, $"{At(where, key)} must be a text");
    }

    /// <summary>
    /// An absent optional key gives null, which Turn relies on for its default; a present one has
    /// to hold exactly three numbers.
    /// </summary>
    static Vector3? Vec(JsonElement e, string key, string file, string where, bool required = false)
    {
        if (!e.TryGetProperty(key, out var v)) return required ? throw Missing(file, where, key) : null;
        var n = Numbers(v, 3, file, At(where, key), "[x, y, z]");
        return new Vector3(n[0], n[1], n[2]);
    }

    static float[] Numbers(JsonElement v, int count, string file, string where, string shape)
    {
        // Settles the length first, so the loop and the callers can index up to count without a
        // further check.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) throw Fail(file, $"{where} must be {shape}");
        var result = new float[count];
        for (int i = 0; i < count; i++)
        {
            // A text or null in place of a number is refused like a number out of range, not by the JSON reader.
            if (v[i].ValueKind != JsonValueKind.Number || !v[i].TryGetSingle(out result[i]) || !float.IsFinite(result[i]))
                throw Fail(file, $"{where} must be {shape} of numbers; [{i}] is {Describe(v[i])}");
        }
        return result;
    }

    /// <summary>
    /// Reached only for a value Numbers has refused, so a number here is one too large for a float;
    /// others are named by their JSON kind, such as "string" or "null".
    /// </summary>
    static string Describe(JsonElement v) => v.ValueKind == JsonValueKind.Number ? v.GetRawText() + " (beyond a float)" : v.ValueKind.ToString().ToLowerInvariant();

    static string At(string where, string key) => where.Length == 0 ? key : where + "." + key;

    static StageFileException Missing(string file, string where, string key) => Fail(file, $"{At(where, key)} is missing");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside a ?? or a
    /// switch arm and the compiler knows that path ends there.
    /// </summary>
    static StageFileException Fail(string file, string problem) => new($"stage file {file}: {problem}");

    /// <summary>
    /// At most two decimals, with a point under every culture. Only the message is rounded: 1.999
    /// shows as 2, while the checks use the full value.
    /// </summary>
    static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    static string V(Vector3 v) => $"({F(v.X)}, {F(v.Y)}, {F(v.Z)})";
}
