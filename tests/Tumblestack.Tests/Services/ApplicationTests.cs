/*
 * Checks what the engine's Application service tells a game about its surroundings and does for
 * it: opening web addresses, naming the system language and reporting whether the internet can be
 * reached. Each case builds an engine on a temporary folder with the options under test and reads
 * the service's answer. The language comes from the option if that can be understood, and
 * otherwise from the current UI culture.
 */
using System.Globalization;

namespace Tumblestack.Tests.Services;

public class ApplicationTests
{
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.tumblestack.game", true)]
    [InlineData("http://127.0.0.1:5080/help", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(document.cookie)", false)]
    [InlineData("intent://scan/#Intent;scheme=zxing;end", false)]
    [InlineData("market://details?id=com.tumblestack.game", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened_and_a_headless_run_only_records_them(string url, bool opened)
    {
        // Each address is tried in both modes, since whether it is accepted must not depend on the
        // mode; only the launch does.
        foreach (bool headless in new[] { true, false })
        {
            var launched = new List<string>();
            using var dir = new TempDir();
            using var engine = new Platform.Core.Engine(new EngineOptions { DataDir = dir.Path, LogToStderr = false, Headless = headless });
            // Replaces the real launch with a list, so the run that isn't headless opens no
            // browser on the machine running the tests.
            engine.Application.LaunchBrowser = launched.Add;
            engine.Application.OpenURL(url);

            // An accepted address is recorded in both modes but launched only when not headless. A
            // refused one appears in neither list and leaves an error in the log.
            Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), engine.Application.OpenedUrls);
            Assert.Equal(opened && !headless ? new[] { url } : Array.Empty<string>(), launched);
            if (opened) Assert.True(engine.Log.Contains($"open url: {url}"));
            else Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("open url refused"));
        }
    }

    [Theory]
    [InlineData("Korean", SystemLanguage.Korean)]
    [InlineData("korean", SystemLanguage.Korean)]
    [InlineData("JAPANESE", SystemLanguage.Japanese)]
    [InlineData("ChineseTraditional", SystemLanguage.ChineseTraditional)]
    [InlineData(" French ", SystemLanguage.French)]
    [InlineData("ko-KR", SystemLanguage.Korean)]
    [InlineData("zh-Hans-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW", SystemLanguage.ChineseTraditional)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    public void The_language_option_takes_names_in_any_case_and_culture_tags(string option, SystemLanguage expected)
    {
        using var dir = new TempDir();
        using var engine = new Platform.Core.Engine(new EngineOptions { DataDir = dir.Path, LogToStderr = false, Language = option });
        Assert.Equal(expected, engine.Application.SystemLanguage);
    }

    /// <summary>
    /// The last two rows give an option that names no language, so the culture decides. The "7"
    /// matters because .NET's enum parsing also accepts digits, which would turn a number into some
    /// language.
    /// </summary>
    [Theory]
    [InlineData("ko-KR", null, SystemLanguage.Korean)]
    [InlineData("ja-JP", null, SystemLanguage.Japanese)]
    [InlineData("zh-CN", null, SystemLanguage.ChineseSimplified)]
    [InlineData("zh-HK", null, SystemLanguage.ChineseTraditional)]
    [InlineData("", null, SystemLanguage.Unknown)]
    [InlineData("ko-KR", "7", SystemLanguage.Korean)]       // not a language: the system's is used
    [InlineData("ja-JP", "Klingon", SystemLanguage.Japanese)]
    public void Without_a_usable_option_the_language_is_the_systems(string uiCulture, string? option, SystemLanguage expected)
    {
        // The culture is ambient state that outlives the engine, so it is put back in the finally
        // block even when an assertion fails; otherwise later tests could see the wrong language.
        var before = CultureInfo.CurrentUICulture;
        // The empty name stands for the invariant culture, which belongs to no language and so
        // must give Unknown.
        CultureInfo.CurrentUICulture = uiCulture == "" ? CultureInfo.InvariantCulture : new CultureInfo(uiCulture);
        try
        {
            using var dir = new TempDir();
            using var engine = new Platform.Core.Engine(new EngineOptions { DataDir = dir.Path, LogToStderr = false, Language = option });
            Assert.Equal(expected, engine.Application.SystemLanguage);
            // Falling back isn't silent: a warning must quote the rejected option. With no option
            // at all there is nothing to warn about, so the check is skipped.
            if (option is not null) Assert.Contains(Debug.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(option));
        }
        finally
        {
            CultureInfo.CurrentUICulture = before;
        }
    }

    [Theory]
    [InlineData("{\"internetReachable\": false}", NetworkReachability.NotReachable)]
    [InlineData("{\"internetReachable\": true}", NetworkReachability.ReachableViaLocalAreaNetwork)]
    public void Reachability_can_be_set_by_a_setting(string overrides, NetworkReachability expected)
    {
        // The settings file lies beside the data folder and not in it, and reaches the engine only
        // through the SettingsFile option.
        using var dir = new TempDir();
        File.WriteAllText(dir.File("settings.json"), overrides);
        using var engine = new Platform.Core.Engine(new EngineOptions { DataDir = dir.File("data"), LogToStderr = false, SettingsFile = dir.File("settings.json") });
        Assert.Equal(expected, engine.Application.InternetReachability);
    }
}
