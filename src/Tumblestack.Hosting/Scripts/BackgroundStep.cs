/*
 * Holds a script frame and a time span as immutable data.
 */
namespace Tumblestack.Hosting.Scripts;

internal sealed record BackgroundStep(int Frame, TimeSpan Span) : ScriptStep(Frame);
