namespace Tumblestack.Platform.Core;

/// <summary>A picture that interface images show. The window draws it by name.</summary>
public sealed class Sprite(string name)
{
    public string Name { get; } = name;
    public override string ToString() => Name;
}
