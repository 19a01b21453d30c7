namespace Tumblestack.Tests.Window;

/// <summary>A fact that opens the real window; skipped, with the reason, where no display can be had (or a tool it names is missing).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() { if (VirtualDisplay.Unavailable() is { } reason) Skip = reason; }

    /// <summary>A program the test drives the window with (for example "xdotool"), found on PATH.</summary>
    public string? Tool
    {
        get => tool;
        set
        {
            tool = value;
            if (Skip is null && value is not null && VirtualDisplay.FindOnPath(value) is null)
                Skip = $"{value} is not installed (apt-get install {value})";
        }
    }

    string? tool;
}
