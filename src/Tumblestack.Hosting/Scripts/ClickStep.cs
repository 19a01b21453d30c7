/*
 * Pairs a script frame with a target given as text.
 */
namespace Tumblestack.Hosting.Scripts;

internal sealed record ClickStep(int Frame, string Target) : ScriptStep(Frame);
