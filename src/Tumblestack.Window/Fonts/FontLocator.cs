using System.Diagnostics;
using Debug = Tumblestack.Platform.Core.Debug;

namespace Tumblestack.Window.Fonts;

/// <summary>
/// Finds an installed font that suits a script. We ship no font file: every desktop has fonts. On Linux
/// fontconfig knows which of them covers Korean or Japanese best; on Windows and macOS the system's own
/// fonts for each script are known by name. A script with no font is named once in the log, with what to install.
/// </summary>
internal static class FontLocator
{
    static readonly Dictionary<(TextScript, bool), FontRef?> Found = new();

    static string Language(TextScript s) => s switch
    {
        TextScript.Hangul => "ko",
        TextScript.Kana => "ja",
        TextScript.Han => "zh-cn",
        TextScript.Cyrillic => "ru",
        TextScript.Vietnamese => "vi",
        _ => "en",
    };

    /// <summary>Looks up the sans faces (plain and bold) on the thread pool, so that the first text drawn finds them known.</summary>
    public static void Prefetch() => Task.Run(() =>
    {
        Find(TextScript.Latin, false);
        Find(TextScript.Latin, true);
    });

    /// <summary>The font fontconfig names for the script, or null when there is none we can read.</summary>
    public static FontRef? Find(TextScript script, bool bold)
    {
        lock (Found)
        {
            if (Found.TryGetValue((script, bold), out var known)) return known;
            var found = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
                ? FirstPresent(SystemFonts(script, bold))
                : Match($"sans{(bold ? ":bold" : "")}:lang={Language(script)}") ?? FirstPresent(LinuxFallbacks(bold));
            if (found is null && !bold)
                Debug.LogWarning($"fonts: no font for {script} text found; {Advice(script)}");
            Found[(script, bold)] = found;
            return found;
        }
    }

    static string Advice(TextScript script) =>
        OperatingSystem.IsWindows() ? $"install the Windows language pack of {Language(script)}"
        : OperatingSystem.IsMacOS() ? "the system fonts of macOS cover it; check /System/Library/Fonts"
        : script is TextScript.Hangul or TextScript.Kana or TextScript.Han
            ? "install a CJK font (Debian: apt-get install fonts-noto-cjk) and fontconfig"
            : "install fontconfig and a sans font (Debian: apt-get install fontconfig fonts-dejavu-core)";

    static FontRef? FirstPresent(IEnumerable<FontRef> candidates)
    {
        foreach (var c in candidates)
            if (File.Exists(c.Path)) return c;
        return null;
    }

    /// <summary>Fonts that come with Windows and macOS, best first, for each script.</summary>
    static IEnumerable<FontRef> SystemFonts(TextScript script, bool bold)
    {
        if (OperatingSystem.IsWindows())
        {
            var dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            string[] names = script switch
            {
                TextScript.Hangul => bold ? ["malgunbd.ttf", "malgun.ttf"] : ["malgun.ttf"],
                TextScript.Kana => bold ? ["YuGothB.ttc", "meiryob.ttc", "msgothic.ttc"] : ["YuGothR.ttc", "meiryo.ttc", "msgothic.ttc"],
                TextScript.Han => bold ? ["msyhbd.ttc", "msyh.ttc", "simsun.ttc"] : ["msyh.ttc", "simsun.ttc"],
                _ => bold ? ["segoeuib.ttf", "arialbd.ttf", "segoeui.ttf"] : ["segoeui.ttf", "arial.ttf"],
            };
            return names.Select(n => new FontRef(Path.Combine(dir, n), 0));
        }
        string[] folders = ["/System/Library/Fonts", "/System/Library/Fonts/Supplemental", "/Library/Fonts"];
        (string File, int Index)[] files = script switch
        {
            TextScript.Hangul => [("AppleSDGothicNeo.ttc", bold ? 6 : 0)],
            TextScript.Kana => [(bold ? "ヒラギノ角ゴシック W6.ttc" : "ヒラギノ角ゴシック W3.ttc", 0), ("Hiragino Sans GB.ttc", 0)],
            TextScript.Han => [("PingFang.ttc", 0), ("Hiragino Sans GB.ttc", 0), ("STHeiti Medium.ttc", 0)],
            _ => [("Helvetica.ttc", bold ? 1 : 0), ("Arial.ttf", 0), ("Geneva.ttf", 0)],
        };
        return folders.SelectMany(d => files.Select(f => new FontRef(Path.Combine(d, f.File), f.Index)));
    }

    /// <summary>Where Linux distributions put a common sans font, for a system without fontconfig's fc-match.</summary>
    static IEnumerable<FontRef> LinuxFallbacks(bool bold)
    {
        string[] files = bold
            ? ["/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"]
            : ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf"];
        return files.Select(f => new FontRef(f, 0));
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
            Debug.LogWarning($"fonts: fc-match is not available ({e.Message}); install fontconfig");
            return null;
        }
    }
}
