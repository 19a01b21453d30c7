namespace Tumblestack.Game.Content.Stage;

/// <summary>A stage file that cannot be played; the message names the file and the problem.</summary>
public sealed class StageFileException(string message) : Exception(message);
