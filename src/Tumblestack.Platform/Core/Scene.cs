namespace Tumblestack.Platform.Core;

/// <summary>A loaded scene.</summary>
public readonly record struct Scene(int BuildIndex, string Name, int Handle)
{
}
