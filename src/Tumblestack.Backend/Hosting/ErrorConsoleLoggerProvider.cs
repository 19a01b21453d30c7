namespace Tumblestack.Backend.Hosting;

/// <summary>
/// One readable line on the console for each error the service logs: its message and, when it carries one, the
/// exception's type and message. The stack and everything else stay in the log file named on each line.
/// </summary>
internal sealed class ErrorConsoleLoggerProvider(TextWriter console, string logFile) : ILoggerProvider
{
    readonly Lock writing = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose() { }

    void Write(string message, Exception? exception)
    {
        var line = exception is null ? message : $"{message} ({exception.GetType().Name}: {exception.Message})";
        line = line.ReplaceLineEndings(" ");
        lock (writing) console.WriteLine($"error: {line}; details in {logFile}");
    }

    sealed class Logger(ErrorConsoleLoggerProvider provider) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel is LogLevel.Error or LogLevel.Critical;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel)) provider.Write(formatter(state, exception), exception);
        }
    }
}
