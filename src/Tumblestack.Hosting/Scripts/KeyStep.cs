namespace Tumblestack.Hosting.Scripts;

/// <summary>A key that goes down in its frame and up <see cref="Frames"/> frames later (the next, by default).</summary>
internal sealed record KeyStep(int Frame, string Key, int Frames = 1) : ScriptStep(Frame);
