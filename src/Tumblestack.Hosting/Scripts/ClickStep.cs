namespace Tumblestack.Hosting.Scripts;

public sealed record ClickStep(int Frame, string Target) : ScriptStep(Frame);
