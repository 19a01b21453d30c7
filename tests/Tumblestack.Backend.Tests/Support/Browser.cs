namespace Tumblestack.Backend.Tests.Support;

/// <summary>
/// The system's Chromium, which Playwright drives directly: no browser download. TUMBLESTACK_TEST_CHROMIUM
/// names it, else the first chromium on the PATH.
/// </summary>
public static class Browser
{
    public static string? Path
    {
        get
        {
            if (Environment.GetEnvironmentVariable("TUMBLESTACK_TEST_CHROMIUM") is { Length: > 0 } set && File.Exists(set)) return set;
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
                foreach (var name in new[] { "chromium", "chromium-browser" })
                    if (File.Exists(System.IO.Path.Combine(dir, name))) return System.IO.Path.Combine(dir, name);
            return null;
        }
    }

    public static string? SkipReason =>
        Path is null && !TestDatabases.Required ? "browser tests need Chromium (Debian: apt-get install chromium; .ci/run installs it)" : null;
}
