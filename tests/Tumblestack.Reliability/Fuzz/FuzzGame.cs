using Tumblestack.Reliability.Common;

namespace Tumblestack.Reliability.Fuzz;

/// <summary>The real game for a fuzz case: started, run and looked over, with whatever it throws reported as the case's failure.</summary>
internal static class FuzzGame
{
    public static readonly DateTime Clock = new(2025, 6, 1, 10, 0, 0);

    /// <summary>The game on <paramref name="folder"/>, or null (reported) when it threw while starting.</summary>
    public static PlayedGame? Start(FuzzContext c, string folder, string? settings = null, string? streamingAssets = null, int? scene = null,
        Action<Engine>? install = null)
    {
        try
        {
            var game = PlayedGame.Start(folder, Clock, settings, scene, install: install, streamingAssets: streamingAssets);
            game.Recording = false;
            return game;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            c.Fail($"the game threw while starting: {e}");
            return null;
        }
    }

    /// <summary>Runs frames; false (reported) when the game threw.</summary>
    public static bool Run(FuzzContext c, PlayedGame g, int frames)
    {
        try
        {
            g.Run(frames);
            return true;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            c.Fail($"the game threw while running: {e}");
            return false;
        }
    }

    /// <summary>Runs <paramref name="act"/> on the frame loop's thread as game code would; false (reported) when it threw.</summary>
    public static bool Do(FuzzContext c, string what, Action act)
    {
        try
        {
            act();
            return true;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            c.Fail($"{what} threw: {e}");
            return false;
        }
    }

    /// <summary>Log lines from <paramref name="from"/> on that show an exception was caught and swallowed somewhere (its stack in the line).</summary>
    public static void CheckLog(FuzzContext c, int from = 0)
    {
        var lines = Debug.Lines;
        for (int i = from; i < lines.Count; i++)
            if (lines[i].Text.Contains("Exception", StringComparison.Ordinal) && lines[i].Text.Contains("   at ", StringComparison.Ordinal))
            {
                c.Fail($"an exception was caught and logged: {lines[i].Text}");
                return;
            }
    }

    /// <summary>Whether the bytes are kept, unchanged, in <paramref name="file"/> or in one of its set-aside copies (NAME.bad, NAME.bad.1, …).</summary>
    public static bool KeptSomewhere(string folder, string file, byte[] original)
    {
        foreach (var path in Directory.EnumerateFiles(folder, file + "*"))
        {
            var name = Path.GetFileName(path);
            if (name != file && !name.StartsWith(file + ".bad", StringComparison.Ordinal)) continue;
            if (File.ReadAllBytes(path).AsSpan().SequenceEqual(original)) return true;
        }
        return false;
    }

    /// <summary>The text of a file the game keeps in its data folder, as it reads one: null over its size limit too.</summary>
    public static string? DataFileText(byte[] bytes) => bytes.Length > BoundedFile.DataFileLimit ? null : Text(bytes);

    /// <summary>
    /// The bytes as text the way a file is read (UTF-8, or the encoding a byte-order mark names: UTF-16 or UTF-32),
    /// or null when they are not valid in that encoding.
    /// </summary>
    public static string? Text(byte[] bytes)
    {
        var span = bytes.AsSpan();
        System.Text.Encoding encoding = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true);
        if (span.StartsWith((byte[])[0xFF, 0xFE, 0x00, 0x00])) { encoding = new System.Text.UTF32Encoding(false, false, true); span = span[4..]; }
        else if (span.StartsWith((byte[])[0x00, 0x00, 0xFE, 0xFF])) { encoding = new System.Text.UTF32Encoding(true, false, true); span = span[4..]; }
        else if (span.StartsWith((byte[])[0xEF, 0xBB, 0xBF])) span = span[3..];
        else if (span.StartsWith((byte[])[0xFF, 0xFE])) { encoding = new System.Text.UnicodeEncoding(false, false, true); span = span[2..]; }
        else if (span.StartsWith((byte[])[0xFE, 0xFF])) { encoding = new System.Text.UnicodeEncoding(true, false, true); span = span[2..]; }
        try { return encoding.GetString(span); }
        catch (System.Text.DecoderFallbackException) { return null; }
        catch (ArgumentException) { return null; }
    }

    /// <summary>The bytes as UTF-8 and nothing else (a byte-order mark stays, as U+FEFF), or null when they are not UTF-8.</summary>
    public static string? Utf8(byte[] bytes)
    {
        try { return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (System.Text.DecoderFallbackException) { return null; }
    }

    /// <summary>A JSON string's text, or null when it escapes half a surrogate pair (no text at all).</summary>
    public static string? String(System.Text.Json.JsonElement e)
    {
        try { return e.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>A member's name, or null when it is no text at all.</summary>
    public static string? Name(System.Text.Json.JsonProperty p)
    {
        try { return p.Name; }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>A whole number of 32 bits in any notation (3, 3.0, 3e0), as the game's record reader takes them.</summary>
    public static bool WholeInt(System.Text.Json.JsonElement e, out int value)
    {
        value = 0;
        if (e.ValueKind != System.Text.Json.JsonValueKind.Number) return false;
        if (e.TryGetInt32(out value)) return true;
        if (e.TryGetInt64(out _)) return false;
        if (!e.TryGetDouble(out var d) || !double.IsFinite(d) || d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return false;
        value = (int)d;
        return true;
    }
}
