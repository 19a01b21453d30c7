namespace Tumblestack.Hosting.Scripts;

/// <summary>A gamepad button held from its frame for <paramref name="Frames"/> frames (see <see cref="Pads"/> for the names).</summary>
internal sealed record PadStep(int Frame, string Button, int Frames = 1) : ScriptStep(Frame);
