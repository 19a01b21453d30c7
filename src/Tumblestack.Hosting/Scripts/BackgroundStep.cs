namespace Tumblestack.Hosting.Scripts;

public sealed record BackgroundStep(int Frame, TimeSpan Span) : ScriptStep(Frame);
