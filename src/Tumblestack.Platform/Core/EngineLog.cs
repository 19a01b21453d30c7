namespace Tumblestack.Platform.Core;

/// <summary>
/// The debug log of one game. Every line goes to logs/latest.log in its data folder (the previous run's file is
/// kept as logs/previous.log); the terminal gets warnings and errors, or every line when <see cref="EchoLevel"/>
/// says so (--verbose). The most recent lines are also kept in memory, for tests and the state dump; older ones
/// drop off, so a run that logs every frame stays the same size. Any thread may write.
/// </summary>
public sealed class EngineLog : IDisposable
{
    /// <summary>The log's folder in the data folder.</summary>
    public const string FolderName = "logs";

    /// <summary>How many recent lines <see cref="Lines"/> keeps.</summary>
    public const int KeptLines = 10_000;

    readonly object gate = new();
    readonly LogLine[] ring = new LogLine[KeptLines];
    StreamWriter? file;
    int first, count;

    /// <summary>Starts a fresh log in <paramref name="dataDir"/> (none: memory and terminal only), rotating logs/latest.log to logs/previous.log.</summary>
    public EngineLog(string? dataDir, bool echoToStderr = true, LogLevel echoLevel = LogLevel.Warning)
    {
        EchoToStderr = echoToStderr;
        EchoLevel = echoLevel;
        if (dataDir is not null) file = OpenFile(dataDir);
    }

    /// <summary>Echo lines to stderr (the headless host turns this off under tests).</summary>
    public bool EchoToStderr { get; set; }

    /// <summary>The lowest level echoed to stderr: warnings by default, every line when verbose.</summary>
    public LogLevel EchoLevel { get; set; }

    /// <summary>The most recent lines (at most <see cref="KeptLines"/>), oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (gate)
            {
                var copy = new LogLine[count];
                for (int i = 0; i < count; i++) copy[i] = ring[(first + i) % KeptLines];
                return copy;
            }
        }
    }

    /// <summary>True when any line still kept equals <paramref name="text"/>.</summary>
    public bool Contains(string text)
    {
        lock (gate)
            for (int i = 0; i < count; i++)
                if (ring[(first + i) % KeptLines].Text == text) return true;
        return false;
    }

    public void Info(string text) => Write(LogLevel.Normal, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            if (count < KeptLines) ring[(first + count++) % KeptLines] = new LogLine(level, text);
            else
            {
                ring[first] = new LogLine(level, text);
                first = (first + 1) % KeptLines;
            }
            var prefix = Prefix(level);
            try { file?.WriteLine(prefix + text); }
            catch (IOException e)
            {
                // A full disk ends the file, not the game.
                file = null;
                Console.Error.WriteLine($"log file stopped: {e.Message}");
            }
            if (EchoToStderr && level >= EchoLevel) Console.Error.WriteLine(prefix + text);
        }
    }

    internal static string Prefix(LogLevel level) => level switch { LogLevel.Error => "[error] ", LogLevel.Warning => "[warn] ", _ => "" };

    static StreamWriter? OpenFile(string dataDir)
    {
        try
        {
            var dir = Path.Combine(dataDir, FolderName);
            Storage.DataFolder.Create(dir);
            var latest = Path.Combine(dir, "latest.log");
            // The old file moves whatever it is, a link included; the new one is created afresh, so a link
            // planted in its place is never written through.
            if (File.Exists(latest) || new FileInfo(latest).LinkTarget is not null)
                File.Move(latest, Path.Combine(dir, "previous.log"), overwrite: true);
            var stream = new FileStream(latest, Storage.DataFolder.NewFile(FileMode.CreateNew, FileAccess.Write, FileShare.Read));
            return new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            // The log is never a reason for the game not to run.
            Console.Error.WriteLine($"log file unavailable: {e.Message}");
            return null;
        }
    }

    /// <summary>Closes the file; the lines in memory stay readable.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
