namespace Tumblestack.Hosting.Scripts;

/// <summary>A replay file that cannot be read, with a one-line reason.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
