/*
 * Holds the target name that ScriptPlayer passes to the driver's Click.
 */
namespace Tumblestack.Headless;

internal sealed record ClickStep(int Frame, string Target) : ScriptStep(Frame);
