namespace Tumblestack.Tests.Window;

/// <summary>A fact that opens the real window; skipped, with the reason, where no display can be had (or a tool it names is missing).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() { if (VirtualDisplay.Unavailable() is { } reason) Skip = reason; }

    /// <summary>The programs the test drives the window with (for example "xdotool xmessage"), each found on PATH.</summary>
    public string? Tool
    {
        get => tool;
        set
        {
            tool = value;
            Skip ??= MissingTool(value);
        }
    }

    string? tool;

    /// <summary>Why a test driving the window with <paramref name="tools"/> cannot run: the first of them not on PATH; null when all are.</summary>
    internal static string? MissingTool(string? tools)
    {
        foreach (var name in (tools ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (VirtualDisplay.FindOnPath(name) is null)
                return $"{name} is not installed (apt-get install {(name == "xmessage" ? "x11-utils" : name)})";
        return null;
    }
}
