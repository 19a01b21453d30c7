/*
 * Keeps the key as text; ScriptPlayer parses it when played.
 */
namespace Tumblestack.Headless;

internal sealed record KeyStep(int Frame, string Key) : ScriptStep(Frame);
