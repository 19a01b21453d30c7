/*
 * Collects what the service logs into one queue shared by the loggers of all categories, so that a
 * test can search it as a single text.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Tumblestack.Backend.Tests.Support;

/// <summary>Keeps every log line of a test's service, message and structured values, to check what gets written.</summary>
public sealed class LogSink : ILoggerProvider
{
    /// <summary>
    /// Requests log from several threads at once, so the queue has to be concurrent.
    /// </summary>
    public ConcurrentQueue<string> Lines { get; } = new();

    public string All => string.Join("\n", Lines);

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    sealed class Logger(LogSink sink, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        /// <summary>
        /// No level is filtered out here, so debug lines that reach the sink are searched too.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // A structured value can carry something the message text leaves out, so each pair is
            // written as key=value beside the message.
            var values = state is IEnumerable<KeyValuePair<string, object?>> kv ? string.Join(" ", kv.Select(p => $"{p.Key}={p.Value}")) : "";
            sink.Lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} | {values} {exception}");
        }
    }
}
