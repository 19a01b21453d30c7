using System.Diagnostics;
using Tumblestack.Platform.Core;
using Debug = Tumblestack.Platform.Core.Debug;

namespace Tumblestack.Window.Fonts;

/// <summary>
/// Asks fontconfig which installed font suits a script. We ship no font file: every desktop has fonts,
/// and fontconfig knows which of them covers Korean or Japanese best.
/// </summary>
public static class FontLocator
{
    static readonly Dictionary<(TextScript, bool), FontRef?> cache = new();

    static string Language(TextScript s) => s switch
    {
        TextScript.Hangul => "ko",
        TextScript.Kana => "ja",
        TextScript.Han => "zh-cn",
        TextScript.Cyrillic => "ru",
        TextScript.Vietnamese => "vi",
        _ => "en",
    };

    /// <summary>The font fontconfig names for the script, or null when there is none we can read.</summary>
    public static FontRef? Find(TextScript script, bool bold)
    {
        lock (cache)
        {
            if (cache.TryGetValue((script, bold), out var known)) return known;
            var found = Match($"sans{(bold ? ":bold" : "")}:lang={Language(script)}");
            cache[(script, bold)] = found;
            return found;
        }
    }

    static FontRef? Match(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}\n%{index}\n");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            string output = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            if (p.ExitCode != 0) return null;
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (lines.Length == 0) return null;
            string path = lines[0];
            int index = lines.Length > 1 && int.TryParse(lines[1], out var i) ? i : 0;
            // stb_truetype reads TrueType and OpenType outlines only; bitmap and Type 1 fonts are no use to us.
            string ext = System.IO.Path.GetExtension(path).ToLowerInvariant();
            if (ext is not (".ttf" or ".otf" or ".ttc" or ".otc") || !File.Exists(path)) return null;
            return new FontRef(path, index);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            Debug.LogWarning($"fonts: fc-match is not available ({e.Message})");
            return null;
        }
    }
}
