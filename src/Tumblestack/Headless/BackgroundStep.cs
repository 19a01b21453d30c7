/*
 * Holds the span that ScriptPlayer passes to the driver's Background.
 */
namespace Tumblestack.Headless;

internal sealed record BackgroundStep(int Frame, TimeSpan Span) : ScriptStep(Frame);
