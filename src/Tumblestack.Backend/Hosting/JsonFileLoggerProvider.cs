/*
 * Appends log records to one file, a JSON object per line. The constructor settles the path, the
 * roll-over and the permissions, then opens a stream that stays open until Dispose. Each logger
 * adds its category and hands the record to Write, which builds the line in memory and appends it
 * under the lock that Dispose also takes.
 */
using System.Globalization;
using System.Text.Json;

namespace Tumblestack.Backend.Hosting;

/// <summary>
/// The service's whole log as JSON lines in one file, private to its user (0600 in a 0700 folder on Linux and
/// macOS). Each line is written in one call as it is logged, so a killed service keeps every line up to its end;
/// a file over <see cref="RollBytes"/> at start is kept as <c>NAME.1</c> and a new one begun.
/// </summary>
internal sealed class JsonFileLoggerProvider : ILoggerProvider
{
    public const long RollBytes = 16L * 1024 * 1024;
    const UnixFileMode PrivateFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    const UnixFileMode PrivateFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    readonly FileStream file;
    readonly Lock writing = new();

    public JsonFileLoggerProvider(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else if (!Directory.Exists(folder)) Directory.CreateDirectory(folder, PrivateFolder);
        // Rolls before the stream opens, and only here, so a long run can grow past the limit. A
        // file of exactly 16,777,216 bytes is still appended to; the move replaces an earlier .1.
        if (File.Exists(Path) && new FileInfo(Path).Length > RollBytes) File.Move(Path, Path + ".1", overwrite: true);
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read, BufferSize = 0 };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = PrivateFile;
        file = new FileStream(Path, options);
        // UnixCreateMode counts only for a file created by the open above; this tightens one that
        // already existed with wider rights.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path, PrivateFile);
    }

    /// <summary>The log file, as a full path.</summary>
    public string Path { get; }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
        lock (writing) file.Dispose();
    }

    void Write(string category, LogLevel level, EventId eventId, string message, Exception? exception, object? state)
    {
        var buffer = new MemoryStream();
        // Disposing the writer flushes the JSON into the buffer, so the newline comes after this
        // block. Line breaks inside strings are escaped, which keeps a stack trace on one line.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("Timestamp", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteNumber("EventId", eventId.Id);
            json.WriteString("LogLevel", level.ToString());
            json.WriteString("Category", category);
            json.WriteString("Message", message);
            if (exception is not null) json.WriteString("Exception", exception.ToString());
            if (state is IEnumerable<KeyValuePair<string, object?>> values)
            {
                json.WriteStartObject("State");
                // Values become text whatever their type: 12.5 is written as "12.5", null as an
                // empty string.
                foreach (var (key, value) in values)
                    json.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture));
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        lock (writing)
        {
            // GetBuffer returns the whole backing array, so the length bounds the write. A record
            // that comes after Dispose, or that the disk refuses, is dropped instead of failing
            // the code that logged it.
            try { file.Write(buffer.GetBuffer(), 0, (int)buffer.Length); }
            catch (ObjectDisposedException) { }
            catch (IOException) { }
        }
    }

    sealed class Logger(JsonFileLoggerProvider provider, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel)) provider.Write(category, logLevel, eventId, formatter(state, exception), exception, state);
        }
    }
}
