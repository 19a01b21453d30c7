namespace Tumblestack.Hosting.Scripts;

public sealed record KeyStep(int Frame, string Key) : ScriptStep(Frame);
