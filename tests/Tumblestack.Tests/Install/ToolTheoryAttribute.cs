using Tumblestack.Tests.Window;

namespace Tumblestack.Tests.Install;

/// <summary>A theory that runs a program from PATH; skipped, with the package to install, where it is missing.</summary>
public sealed class ToolTheoryAttribute : TheoryAttribute
{
    public ToolTheoryAttribute(string tool, string package)
    {
        if (VirtualDisplay.FindOnPath(tool) is null) Skip = $"{tool} is not installed (apt-get install {package})";
    }
}
