/*
 * Pairs a message with its severity; lines compare by value.
 */
namespace Tumblestack.Platform.Core;

public readonly record struct LogLine(LogLevel Level, string Text);
