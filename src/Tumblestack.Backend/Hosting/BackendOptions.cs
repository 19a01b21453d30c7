using System.Text.Json;

namespace Tumblestack.Backend.Hosting;

/// <summary>
/// How the service runs: where its data lives, where it listens, which games it serves and the staff token.
/// Read from the command line, then the environment, then an optional settings file, in that order of
/// precedence. Secrets (the admin token, a PostgreSQL password) are best given through the environment or
/// the settings file: a command line is visible to every user of the machine.
/// </summary>
public sealed class BackendOptions
{
    public const string DefaultUrls = "http://127.0.0.1:5080";
    /// <summary>The game id the shipped game sends.</summary>
    public const string DefaultGameId = "7a3f09c41be";
    public const string AdminTokenVariable = "TUMBLESTACK_ADMIN_TOKEN";
    public const string PostgresVariable = "TUMBLESTACK_POSTGRES";
    /// <summary>Shorter tokens can be guessed; the service refuses them rather than run with a weak one.</summary>
    public const int MinAdminTokenLength = 16;

    public string DataDir { get; set; } = DefaultDataDir();

    /// <summary>A PostgreSQL connection string; null keeps the SQLite file in <see cref="DataDir"/>.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>Listening addresses, separated by ";". Port 0 picks a free port.</summary>
    public string Urls { get; set; } = DefaultUrls;

    /// <summary>The staff token; null turns the admin side off.</summary>
    public string? AdminToken { get; set; }

    /// <summary>The games whose requests are answered; any other "gid" gets result 300.</summary>
    public HashSet<string> GameIds { get; } = new(StringComparer.Ordinal) { DefaultGameId };

    /// <summary>False: no request log (benchmarks, load runs).</summary>
    public bool RequestLog { get; set; } = true;

    /// <summary>Where the command line's service writes its JSON log; null: <c>logs/backend.log</c> in <see cref="DataDir"/>.</summary>
    public string? LogFile { get; set; }

    public string LogFilePath => string.IsNullOrWhiteSpace(LogFile) ? Path.Combine(DataDir, "logs", "backend.log") : LogFile;

    /// <summary>The clock by which the admin side slows down failed logins (tests move it on).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Replaces the console log when set (tests collect the lines).</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    /// <summary>The day the challenge takes as today instead of the UTC date (tests, rehearsals); null: the clock's.</summary>
    public DateOnly? Today { get; set; }

    /// <summary>Challenge runs re-played at once (each on a thread of its own); by default half the processors.</summary>
    public int ChallengeWorkers { get; set; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>Challenge runs that may wait for a re-play; one more is answered 503.</summary>
    public int ChallengeQueue { get; set; } = 64;

    /// <summary>What one re-play may cost.</summary>
    public Tumblestack.Hosting.Replays.ReplayLimits ReplayLimits { get; set; } = Tumblestack.Hosting.Replays.ReplayLimits.Default;

    public bool UsesPostgres => !string.IsNullOrWhiteSpace(PostgresConnectionString);

    static string DefaultDataDir()
    {
        var home = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(home)) home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(home, "Tumblestack.Backend");
    }

    /// <summary>Checks what cannot be checked while reading: the token's strength and the game ids' form.</summary>
    public string? Validate()
    {
        if (AdminToken is not null && AdminToken.Length < MinAdminTokenLength)
            return $"the admin token must be at least {MinAdminTokenLength} characters long";
        foreach (var g in GameIds)
            if (!IsGameId(g)) return $"game id '{g}' is not 11 lowercase hexadecimal digits";
        if (!UsesPostgres && string.IsNullOrWhiteSpace(DataDir)) return "no data folder given";
        return null;
    }

    public static bool IsGameId(string s) => s.Length == 11 && s.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>
    /// Reads the options that follow a command. Unknown options are errors; <paramref name="rest"/> gets the
    /// command's own options (those not listed here) when it is given.
    /// </summary>
    public static BackendOptions Parse(IReadOnlyList<string> args, Func<string, string?> environment, out string? error,
        Dictionary<string, string>? rest = null, IReadOnlyCollection<string>? commandOptions = null)
    {
        var o = new BackendOptions();
        error = null;
        string? settingsFile = null, data = null, urls = null, postgres = null, log = null, today = null;
        var games = new List<string>();
        bool quiet = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == "--quiet") { quiet = true; continue; }
            if (i + 1 >= args.Count) { error = IsKnown(a, commandOptions) ? $"{a} needs a value" : $"unknown option '{a}'"; return o; }
            string v = args[++i];
            switch (a)
            {
                case "--data": data = v; break;
                case "--urls": urls = v; break;
                case "--postgres": postgres = v; break;
                case "--log": log = v; break;
                case "--settings": settingsFile = v; break;
                case "--game": games.Add(v); break;
                case "--today": today = v; break;
                default:
                    if (rest is null || commandOptions is null || !commandOptions.Contains(a)) { error = $"unknown option '{a}'"; return o; }
                    rest[a] = v;
                    break;
            }
        }

        if (settingsFile is not null && !ReadSettings(o, settingsFile, out error)) return o;

        var envToken = environment(AdminTokenVariable);
        if (!string.IsNullOrEmpty(envToken)) o.AdminToken = envToken;
        var envPg = environment(PostgresVariable);
        if (!string.IsNullOrWhiteSpace(envPg)) o.PostgresConnectionString = envPg;

        if (data is not null) o.DataDir = data;
        if (urls is not null) o.Urls = urls;
        if (postgres is not null) o.PostgresConnectionString = postgres;
        if (log is not null) o.LogFile = log;
        if (games.Count > 0) { o.GameIds.Clear(); foreach (var g in games) o.GameIds.Add(g); }
        if (quiet) o.RequestLog = false;
        if (today is not null)
        {
            if (!Challenge.ChallengeDays.TryParse(today, out var day)) { error = $"--today '{today}' is not a date YYYY-MM-DD"; return o; }
            o.Today = day;
        }
        error = o.Validate();
        return o;
    }

    static bool IsKnown(string a, IReadOnlyCollection<string>? commandOptions) =>
        a is "--data" or "--urls" or "--postgres" or "--settings" or "--game" or "--log" or "--today" || commandOptions?.Contains(a) == true;

    static bool ReadSettings(BackendOptions o, string file, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = $"settings file {file} must hold one JSON object"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "data": o.DataDir = Text(p); break;
                    case "urls": o.Urls = Text(p); break;
                    case "postgres": o.PostgresConnectionString = Text(p); break;
                    case "adminToken": o.AdminToken = Text(p); break;
                    case "log": o.LogFile = Text(p); break;
                    case "games":
                        if (p.Value.ValueKind != JsonValueKind.Array) throw new FormatException("\"games\" must be an array of game ids");
                        o.GameIds.Clear();
                        foreach (var g in p.Value.EnumerateArray())
                            o.GameIds.Add(g.ValueKind == JsonValueKind.String ? g.GetString()! : throw new FormatException("\"games\" must hold texts"));
                        break;
                    default: throw new FormatException($"unknown setting \"{p.Name}\"");
                }
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            error = $"settings file {file}: {e.Message}";
            return false;
        }
    }

    static string Text(JsonProperty p) => p.Value.ValueKind == JsonValueKind.String
        ? p.Value.GetString()!
        : throw new FormatException($"\"{p.Name}\" must be a text");
}
