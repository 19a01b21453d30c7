/*
 * Turns valid samples into fuzz inputs: `Next` picks a sample and a strategy, and each strategy
 * returns a new byte array, leaving the shared sample untouched. `Value` supplies replacement JSON
 * text to both `Structured`, which edits a parsed tree, and `Tokens`, which edits plain text. The
 * random generator is the state carried from one input to the next, so the order and number of
 * draws decide what a seed produces; adding or moving a draw changes the inputs that follow it.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tumblestack.Reliability.Fuzz;

/// <summary>
/// Makes inputs for a reader from valid samples, seeded: random bytes, truncations, byte-level mutations, deep
/// nesting, huge and non-finite numbers, values of the wrong type in place of valid ones, invalid UTF-8, and the
/// samples themselves now and then (a reader must still take what is valid).
/// </summary>
internal sealed class Mutator(Random rng)
{
    /// <summary>
    /// Marks a spot in the JSON tree where raw text goes later. A tree can hold only well-formed
    /// values, so things like `NaN` or `007` have to be spliced in after serializing.
    /// </summary>
    const string Hole = "\u0001hole\u0001";

    static readonly string[] Numbers =
    [
        "1e400", "-1e400", "1e-400", "NaN", "Infinity", "-Infinity", "99999999999999999999999", "-2147483649", "2147483648",
        "2147483647", "-2147483648", "0.5", "-0", "1E5", "0x10", "007", "1_000", "-1", "0", "1.7976931348623157e308", "4294967296", "9007199254740993",
    ];

    /// <summary>
    /// Each entry carries its own quotes because it is inserted as raw JSON, not as a string still
    /// to be escaped.
    /// </summary>
    static readonly string[] Texts =
    [
        "\"\"", "\" \"", "\"\\u0000\"", "\"\\ud800\"", "\"\\udfff\\ud800\"", "\"../../../../etc/passwd\"", "\"/dev/zero\"", "\"localization_en.json\"",
        "\"9999-12-31T23:59:59.9999999+14:00\"", "\"0001-01-01T00:00:00.0000000-14:00\"", "\"2025-13-45T25:61:61\"", "\"12\"", "\"true\"", "\"NaN\"",
        "\"Infinity\"", "\"-1e400\"", "\"\\n\\r\\t\\b\\f\"", "\"😀👍🏽\u202e\u0301\"", "\"%00%ff\"", "\"\\\\\\\"\"", "\"http://127.0.0.1:1/\"", "\"javascript:alert(1)\"",
    ];

    /// <summary>
    /// Needs at least one sample, since with none the index below is out of range. Strategies are
    /// weighted by how many of the twelve numbers they own: `Structured` gets three, `Bytes` two
    /// plus the cases where `Structured` returns null.
    /// </summary>
    public byte[] Next(IReadOnlyList<byte[]> samples)
    {
        var sample = samples[rng.Next(samples.Count)];
        return rng.Next(12) switch
        {
            0 => RandomBytes(),
            1 => sample.ToArray(),
            2 => sample[..rng.Next(sample.Length + 1)],
            3 or 4 => Bytes(sample),
            5 => Encoding.UTF8.GetBytes(Nested(rng.Next(2) == 0 ? rng.Next(10, 200) : rng.Next(1000, 100_000))),
            6 or 7 or 8 => Structured(sample) ?? Bytes(sample),
            9 => InvalidUtf8(sample),
            10 => Tokens(sample),
            _ => Reencoded(sample),
        };
    }

    byte[] RandomBytes()
    {
        var b = new byte[rng.Next(4) == 0 ? rng.Next(0, 200_000) : rng.Next(0, 600)];
        rng.NextBytes(b);
        const string JsonLike = "{}[]\":,0123456789.-+eE truefalsnul\\\n";
        // Half the time each byte is folded onto the JSON alphabet by remainder: with its 36
        // characters, byte 40 gives index 4, a quote. That gets further into a parser than pure
        // noise.
        if (rng.Next(2) == 0)
            for (int i = 0; i < b.Length; i++) b[i] = (byte)JsonLike[b[i] % JsonLike.Length];
        return b;
    }

    byte[] Bytes(byte[] sample)
    {
        var b = new List<byte>(sample);
        for (int ops = rng.Next(1, 9); ops > 0; ops--)
        {
            // The upper bound lets an insert land at the very end; cases that touch an existing
            // byte clamp `at` to the last index. With the list empty, the guarded cases fall
            // through to `default`, which then does nothing.
            int at = rng.Next(b.Count + 1);
            switch (rng.Next(6))
            {
                case 0 when b.Count > 0: b[Math.Min(at, b.Count - 1)] ^= (byte)(1 << rng.Next(8)); break;
                case 1 when b.Count > 0: b[Math.Min(at, b.Count - 1)] = (byte)rng.Next(256); break;
                case 2: b.InsertRange(at, Enumerable.Range(0, rng.Next(1, 9)).Select(_ => (byte)rng.Next(256))); break;
                // Both start and length are clamped: with 10 bytes and `at` 10, it starts at 9 and
                // removes one byte.
                case 3 when b.Count > 0: b.RemoveRange(Math.Min(at, b.Count - 1), Math.Min(rng.Next(1, 40), b.Count - Math.Min(at, b.Count - 1))); break;
                case 4 when b.Count > 0:
                    int from = rng.Next(b.Count), len = Math.Min(rng.Next(1, 60), b.Count - from);
                    b.InsertRange(at, b.GetRange(from, len));
                    break;
                default: if (b.Count > 0) b.RemoveRange(rng.Next(b.Count), 1); break;
            }
        }
        return b.ToArray();
    }

    string Nested(int depth)
    {
        bool arrays = rng.Next(2) == 0;
        // Six characters per level is the object form: five to open and one to close.
        var sb = new StringBuilder(depth * 6);
        for (int i = 0; i < depth; i++) sb.Append(arrays ? "[" : "{\"a\":");
        sb.Append(rng.Next(2) == 0 ? "1" : "\"x\"");
        for (int i = 0; i < depth; i++) sb.Append(arrays ? ']' : '}');
        return sb.ToString();
    }

    /// <summary>A raw JSON value (or something that only looks like one) to put where a valid value was.</summary>
    string Value()
    {
        return rng.Next(9) switch
        {
            0 or 1 => Numbers[rng.Next(Numbers.Length)],
            2 or 3 => Texts[rng.Next(Texts.Length)],
            4 => new[] { "true", "false", "null", "[]", "{}", "[1,2,3]", "{\"a\":1,\"a\":2}", "tru", "nul" }[rng.Next(9)],
            5 => Nested(rng.Next(2) == 0 ? rng.Next(5, 100) : rng.Next(1000, 20_000)),
            6 => "\"" + new string((char)rng.Next('a', 'z' + 1), rng.Next(2) == 0 ? rng.Next(100, 5000) : rng.Next(100_000, 1_500_000)) + "\"",
            7 => "[" + string.Join(",", Enumerable.Repeat(rng.Next(2) == 0 ? "3" : "-1", rng.Next(0, 120_000))) + "]",
            _ => rng.Next(-1000, 100_000).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
    }

    /// <summary>The sample with one of its values (or keys) replaced, removed or doubled; null when it is not JSON.</summary>
    byte[]? Structured(byte[] sample)
    {
        JsonNode? root;
        // Invalid JSON and a bare `null` both give null here, which sends `Next` to `Bytes`
        // instead.
        try { root = JsonNode.Parse(sample, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException) { return null; }
        if (root is null) return null;
        var nodes = new List<JsonNode>();
        // Lists the nodes once, before any edit. JSON nulls have no node object, so they are never
        // picked as targets.
        void Walk(JsonNode n)
        {
            nodes.Add(n);
            if (n is JsonObject o) foreach (var (_, v) in o) { if (v is not null) Walk(v); }
            else if (n is JsonArray a) foreach (var v in a) { if (v is not null) Walk(v); }
        }
        Walk(root);
        for (int ops = rng.Next(1, 4); ops > 0; ops--)
        {
            var target = nodes[rng.Next(nodes.Count)];
            // The root has no parent, and neither does a node that an earlier round removed or
            // replaced; picking either ends the edits and returns a single `Value` as the whole
            // input.
            var parent = target.Parent;
            if (parent is JsonObject po)
            {
                // Matched by reference because several keys may hold equal values.
                var key = po.First(p => ReferenceEquals(p.Value, target)).Key;
                switch (rng.Next(5))
                {
                    case 0: po.Remove(key); break;
                    // Adds a member beside the target, which stays as it was.
                    case 1: po["fuzz" + rng.Next(1000)] = Hole; break;
                    default: po[key] = Hole; break;
                }
            }
            else if (parent is JsonArray pa)
            {
                int i = pa.IndexOf(target);
                if (rng.Next(4) == 0) pa.RemoveAt(i); else pa[i] = Hole;
            }
            else return Encoding.UTF8.GetBytes(Value());
        }
        var text = root.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        var sb = new StringBuilder();
        int last = 0;
        // The serializer writes the control character as an escape, so the search text must use
        // that form. The surrounding quotes are included so that they vanish too: a marked member
        // `"a"` can become `{"a":1e400}`, with the number unquoted.
        var quoted = "\"" + Hole.Replace("\u0001", "\\u0001", StringComparison.Ordinal) + "\"";
        // The search resumes after the last marker in the serialized text, so inserted values are
        // never rescanned, and each marker draws its own `Value`.
        for (int at = text.IndexOf(quoted, StringComparison.Ordinal); at >= 0; at = text.IndexOf(quoted, last, StringComparison.Ordinal))
        {
            sb.Append(text, last, at - last).Append(Value());
            last = at + quoted.Length;
        }
        sb.Append(text, last, text.Length - last);
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    static readonly byte[][] BadUtf8 = [[0xC3, 0x28], [0xFF], [0xFE], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xE2, 0x82], [0x80], [0xF8, 0x88, 0x80, 0x80, 0x80]];

    /// <summary>Bytes that are not UTF-8, mostly inside a text of the sample.</summary>
    byte[] InvalidUtf8(byte[] sample)
    {
        var b = new List<byte>(sample);
        for (int ops = rng.Next(1, 4); ops > 0; ops--)
        {
            // Recomputed each round because the previous insert shifted positions. Inserting just
            // after a quote lands inside a text when that quote opens one, and just past it when
            // it closes one.
            var quotes = Enumerable.Range(0, b.Count).Where(i => b[i] == (byte)'"').ToList();
            int at = quotes.Count > 0 && rng.Next(4) != 0 ? quotes[rng.Next(quotes.Count)] + 1 : rng.Next(b.Count + 1);
            b.InsertRange(Math.Min(at, b.Count), BadUtf8[rng.Next(BadUtf8.Length)]);
        }
        return b.ToArray();
    }

    /// <summary>Numbers and literals of the sample's text swapped for edge values.</summary>
    byte[] Tokens(byte[] sample)
    {
        var text = Encoding.UTF8.GetString(sample);
        // The capturing group makes `Split` keep the matches, which therefore sit at odd indexes:
        // `{"a":12}` splits into `{"a":`, `12` and `}`. The inner groups must stay non-capturing
        // or that parity breaks. Digits within strings and keys match as well.
        var parts = System.Text.RegularExpressions.Regex.Split(text, @"(-?\d+(?:\.\d+)?(?:[eE][+-]?\d+)?|true|false|null)");
        var sb = new StringBuilder();
        for (int i = 0; i < parts.Length; i++)
            sb.Append(i % 2 == 1 && rng.Next(3) == 0 ? Value() : parts[i]);
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>The sample with a byte-order mark, in UTF-16, or with NUL bytes.</summary>
    byte[] Reencoded(byte[] sample) => rng.Next(3) switch
    {
        0 => [0xEF, 0xBB, 0xBF, .. sample],
        1 => Encoding.Unicode.GetPreamble().Concat(Encoding.Convert(Encoding.UTF8, Encoding.Unicode, sample)).ToArray(),
        _ => sample.Concat(new byte[rng.Next(1, 5)]).ToArray(),
    };
}
