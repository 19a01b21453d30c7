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
            foreach (var name in (value ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries))
                if (Skip is null && VirtualDisplay.FindOnPath(name) is null)
                    Skip = $"{name} is not installed (apt-get install {(name == "xmessage" ? "x11-utils" : name)})";
        }
    }

    string? tool;
}
