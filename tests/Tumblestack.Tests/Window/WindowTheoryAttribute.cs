namespace Tumblestack.Tests.Window;

/// <summary>A theory that opens the real window; skipped, with the reason, where no display can be had (or a tool it names is missing).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() { if (VirtualDisplay.Unavailable() is { } reason) Skip = reason; }

    /// <summary>The programs the test drives the window with (for example "xdotool xmessage"), each found on PATH.</summary>
    public string? Tool
    {
        get => tool;
        set
        {
            tool = value;
            Skip ??= WindowFactAttribute.MissingTool(value);
        }
    }

    string? tool;
}
