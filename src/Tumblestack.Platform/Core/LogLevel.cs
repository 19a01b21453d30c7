/*
 * Ranks the severity of a LogLine, with Normal as the default value.
 */
namespace Tumblestack.Platform.Core;

public enum LogLevel { Normal, Warning, Error }
