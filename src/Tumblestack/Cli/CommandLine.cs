/*
 * Turns the argument list into an immutable record, and that record into the game's start. Parse
 * walks the arguments once from left to right, replacing the record with a changed copy at each
 * option, and only then checks the combinations that no single option can judge. Launch runs later
 * and reads the files named by the settings, script and replay options, so a bad one shows up
 * there and not in Parse. Bad arguments leave as a UsageException whose message is written for the
 * terminal.
 */
using System.Globalization;
using Tumblestack.Hosting;
using Tumblestack.Hosting.Scripts;
using Tumblestack.Platform.Storage;

namespace Tumblestack.Cli;

/// <summary>The parsed command line (see the README for the options).</summary>
internal sealed record CommandLine
{
    /// <summary>
    /// Null when the option was not given; Launch then chooses the folder.
    /// </summary>
    public string? DataDir { get; init; }
    public string? Language { get; init; }
    public string? SettingsFile { get; init; }
    /// <summary>
    /// Null means not given, which differs from 0, a scene that can be asked for.
    /// </summary>
    public int? Scene { get; init; }
    public bool Headless { get; init; }
    public string? ScriptFile { get; init; }
    public string? ReplayFile { get; init; }
    public int? Frames { get; init; }
    /// <summary>
    /// Local time, as ParseClock returns it.
    /// </summary>
    public DateTime? Clock { get; init; }
    public string? StateFile { get; init; }
    public string? ScreenshotFile { get; init; }
    public bool Verbose { get; init; }
    /// <summary>Window frame rate; 0 = uncapped (for measurement). Null: the game's own.</summary>
    public int? Fps { get; init; }
    /// <summary>
    /// Only a flag: Parse goes on reading, so a bad argument after --help still throws.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>
    /// Kept in step with the switch in Parse by hand. The commands at its end have no case there: a
    /// command word that reaches Parse is refused as an unknown option.
    /// </summary>
    public const string Usage = """
        usage: Tumblestack [options]
          --data-dir DIR      persistent-data folder (GD.json, prefs, logs/latest.log)
          --language NAME     the system language the game sees (English, Korean, Japanese, French, ...)
          --settings FILE     build settings overriding the shipped ones
          --scene N           open scene N instead of the lobby
          --headless          no window; every frame is exactly 1/30 s
          --script FILE       scripted input, in both modes
          --replay FILE       play a replay (replays/stageNNN-last.json, ...) in either mode; without --data-dir in a
                              new player's folder of its own, removed after; exit 3 if it does not end as it says
          --frames N          stop after N frames
          --clock ISO-8601    the device clock at start (default: now)
          --state FILE        write the final state as JSON ("-" = stdout, the default when headless)
          --screenshot FILE   window only: save the last frame as PNG
          --verbose           every log line on the terminal too (default: warnings and errors only; all go to logs/latest.log)
          --fps N             window frame rate (0 = uncapped, for measurement)
        exit codes: 0 done; 1 the game threw (state still written); 2 bad arguments, no display, an unusable data
                    folder, the data folder in use by another running copy, or a replay of another build or stage file;
                    3 a replay that did not end as it says
        commands (instead of options; --help after one tells more):
          solve --stage N | --stages A-B | --all   search throws that clear a stage and earn three stars
          validate-stages                          check every stage file in the real game
          export-replay FILE --gif OUT.gif [--width W]   the replay's throw as an animated GIF (needs a display or Xvfb)
          install [--prefix DIR] / uninstall       put this published copy into the desktop's menu (default ~/.local), or take it out
          icons --out DIR                          write the Windows and macOS icon files
        """;

    /// <summary>Parses the arguments; a problem is reported as a <see cref="UsageException"/> with a one-line message.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var cl = new CommandLine();
        // Value moves i past the argument it takes: for "--scene 3 --headless" it goes from 0 to
        // 1, and the loop's own step then lands on 2. An option given twice keeps its last value.
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                // A following option is not taken as the value, so "--state --verbose" is refused
                // instead of naming a file "--verbose". A single dash passes: "-" must reach
                // --state, and "-5" is left for Int to refuse by its minimum.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{a} needs a value");
                return args[++i];
            }
            int Int(int min)
            {
                // Read once and kept, because a second call would consume another argument.
                var v = Value();
                // Fractions, thousands separators and numbers too large for an int fail to parse
                // and get the same message as one below the minimum.
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new UsageException($"{a} takes a whole number of at least {min}, not '{v}'");
                return n;
            }
            // Only the matching arm runs, so a value is consumed just for the options that take
            // one.
            cl = a switch
            {
                "--data-dir" => cl with { DataDir = Value() },
                "--language" => cl with { Language = Value() },
                "--settings" => cl with { SettingsFile = Value() },
                "--scene" => cl with { Scene = Int(0) },
                "--headless" => cl with { Headless = true },
                "--script" => cl with { ScriptFile = Value() },
                "--replay" => cl with { ReplayFile = Value() },
                "--frames" => cl with { Frames = Int(1) },
                "--clock" => cl with { Clock = ParseClock(Value()) },
                "--state" => cl with { StateFile = Value() },
                "--screenshot" => cl with { ScreenshotFile = Value() },
                "--verbose" => cl with { Verbose = true },
                "--fps" => cl with { Fps = Int(0) },
                "--help" or "-h" => cl with { Help = true },
                _ => throw new UsageException($"unknown option '{a}' (see --help)"),
            };
        }
        // Checked before the run, so that a mistyped folder does not surface only when the final
        // state is written. The full path comes first because a bare "out.json" has no folder part
        // of its own.
        if (cl.StateFile is { } state && state != "-")
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(state));
            if (folder is not null && !Directory.Exists(folder)) throw new UsageException($"--state: no folder {folder} to write {state} in");
        }
        // These pairs are judged after the loop, so the order in which the options were given does
        // not matter.
        if (cl.Headless && cl.ScreenshotFile is not null)
            throw new UsageException("--screenshot needs the window: leave out --headless");
        if (cl.ReplayFile is not null && (cl.Scene is not null || cl.ScriptFile is not null))
            throw new UsageException("--replay opens its own stage and plays its own steps: leave out --scene and --script");
        return cl;
    }

    /// <summary>The game's start as the options ask for it; a missing or unreadable file is a <see cref="UsageException"/>.</summary>
    /// <param name="replayFolder">The folder a replay plays in when no --data-dir is given (the caller removes it after).</param>
    public GameLaunch Launch(Func<string>? replayFolder = null)
    {
        // Loaded first: the choice of data folder depends on it, and a replay that cannot be
        // played throws before replayFolder is called.
        var replay = ReplayFile is { } r ? PlayableReplay(r) : null;
        // An explicit --data-dir wins. Otherwise replayFolder is called only when there is a
        // replay, and without that callback even a replay uses the default folder.
        var launch = new GameLaunch
        {
            DataDir = DataDir ?? (replay is not null && replayFolder is not null ? replayFolder() : GameLaunch.DefaultDataDir()),
            Language = Language,
            SettingsFile = SettingsFile is { } s ? CheckedFile(s, "--settings") : null,
            Scene = Scene,
            Clock = Clock,
            Script = ScriptFile is { } f ? Script.Load(f) : null,
            Headless = Headless,
            Verbose = Verbose,
        };
        return replay is null ? launch : launch.WithReplay(replay);
    }

    /// <summary>The replay, read and checked: one of another build or of a changed stage file is a bad argument, said so.</summary>
    static Replay PlayableReplay(string path)
    {
        Replay replay;
        try { replay = Replay.Load(path); }
        catch (ReplayFormatException e) { throw new UsageException(e.Message); }
        // A null Refusal means the replay can be played; otherwise its text becomes the reason in
        // the message.
        if (replay.Refusal() is { } why) throw new UsageException($"replay {path} cannot be played: {why}; the same input would not make the same run");
        return replay;
    }

    /// <summary>A settings file that is missing or not JSON is a bad argument, found before the game starts.</summary>
    static string CheckedFile(string path, string option)
    {
        if (!File.Exists(path)) throw new UsageException($"{option}: no such file {path}");
        // Called only for the exception it may throw: the result is dropped, and the launch
        // receives the path.
        try { Settings.Load(Settings.ShippedFile, path); }
        catch (InvalidDataException e) { throw new UsageException($"{option}: {e.Message}"); }
        return path;
    }

    static DateTime ParseClock(string text)
    {
        // AssumeLocal gives a text without an offset this machine's zone, so its clock reading
        // stays as typed.
        if (!DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var dto))
            throw new UsageException($"--clock takes an ISO-8601 date and time, not '{text}'");
        // Far from the ends of the calendar, so the game's own date sums stay inside it.
        if (dto.Year < 1970 || dto.Year > 9000) throw new UsageException($"--clock takes a date between the years 1970 and 9000, not '{text}'");
        // The device clock is local time; an explicit offset is converted to this machine's zone.
        bool hasOffset = text.EndsWith('Z') || System.Text.RegularExpressions.Regex.IsMatch(text, @"[+-]\d\d:?\d\d$");
        // On a machine at UTC+2, "2024-03-01T12:00Z" becomes 14:00, while "2024-03-01T12:00" stays
        // 12:00. Both branches return a DateTime of kind Local.
        return hasOffset ? dto.LocalDateTime : DateTime.SpecifyKind(dto.DateTime, DateTimeKind.Local);
    }
}
