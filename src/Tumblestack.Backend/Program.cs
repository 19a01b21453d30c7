/*
 * Turns the command line into one of three actions: running the service, granting gold to a
 * player, or printing a player's grants. Main picks the command, has BackendOptions parse the
 * rest, and maps the outcome to an exit code: 0 for success, 1 for a failure while running or an
 * unknown player, 2 for wrong usage. Serve opens the log file first and then hosts BackendServer
 * until shutdown; Grant and Show open the database directly through GrantStore, so they need no
 * running service.
 */
using System.Data.Common;
using System.Globalization;
using Tumblestack.Backend.Hosting;
using Tumblestack.Backend.Storage;

namespace Tumblestack.Backend;

/// <summary>
/// dotnet run --project src/Tumblestack.Backend -- [--data DIR] [--urls URL] [--postgres CONNSTR] [--game GID]… [--settings FILE] [--log FILE] [--today YYYY-MM-DD] [--quiet]
/// dotnet run --project src/Tumblestack.Backend -- grant --id ID --gold N --reason TEXT [database options]
/// dotnet run --project src/Tumblestack.Backend -- show --id ID [database options]
/// </summary>
public static class Program
{
    const string Usage = """
        usage: Tumblestack.Backend [serve] [options]              run the service
               Tumblestack.Backend grant --id ID --gold N --reason TEXT [options]
               Tumblestack.Backend show --id ID [options]         an id's grants
        options:
          --data DIR          folder of the SQLite database (default: the per-user data folder + Tumblestack.Backend)
          --postgres CONNSTR  use PostgreSQL instead (or set TUMBLESTACK_POSTGRES, which keeps the password off the command line)
          --urls URL          where to listen (default http://127.0.0.1:5080; several separated by ';')
          --game GID          a game id to serve (repeatable; default 7a3f09c41be, the shipped game's)
          --settings FILE     a JSON file with any of: data, postgres, urls, games, adminToken, log
          --log FILE          the service's JSON log (default: logs/backend.log in the data folder); the console
                              shows one line at start and one per error
          --today YYYY-MM-DD  the day the daily challenge takes as today (default: the UTC date)
          --quiet             no request lines in the log
        the admin token comes from TUMBLESTACK_ADMIN_TOKEN or the settings file; without it the admin side is off.
        """;

    public static async Task<int> Main(string[] args)
    {
        // A first argument that does not start with '-' is the command and is cut from the rest;
        // otherwise all arguments are options for serve. So "--urls X" serves with both kept,
        // while "show --id X" leaves "--id X".
        string command = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : "serve";
        var rest = args.Length > 0 && !args[0].StartsWith('-') ? args[1..] : args;
        if (command is "help" or "--help" or "-h") { Console.WriteLine(Usage); return 0; }
        var own = new Dictionary<string, string>();
        // Options that belong to one command only; own carries their values from the parse to
        // Grant or Show.
        string[] ownNames = command switch { "grant" => ["--id", "--gold", "--reason"], "show" => ["--id"], _ => [] };
        var options = BackendOptions.Parse(rest, Environment.GetEnvironmentVariable, out var error, own, ownNames);
        // A parse error takes precedence over an unknown command. Past these checks the command is
        // one of the three, so the default arm of the switch below can only mean serve.
        if (error is null && command is not ("serve" or "grant" or "show")) error = $"unknown command '{command}'";
        if (error is not null)
        {
            Console.Error.WriteLine($"error: {error}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        try
        {
            return command switch
            {
                "grant" => await Grant(options, own),
                "show" => await Show(options, own),
                _ => await Serve(options),
            };
        }
        catch (Exception e) when (e is DbException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            // Failures of the filtered types, such as a database error or a refused file, show
            // their message alone; other types escape Main.
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }

    static async Task<int> Serve(BackendOptions options)
    {
        // Declared before the server, so it is disposed after it and still takes the lines logged
        // during shutdown.
        using var log = new JsonFileLoggerProvider(options.LogFilePath);
        using var errors = new ErrorConsoleLoggerProvider(Console.Error, log.Path);
        // Setting this makes BackendServer skip its own JSON console and its RequestLog check, so
        // the request lines have to be switched off here.
        options.ConfigureLogging = logging =>
        {
            logging.AddProvider(log);
            logging.AddProvider(errors);
            if (!options.RequestLog) logging.AddFilter(BackendServer.RequestLogCategory, LogLevel.None);
        };
        // Made by the file provider itself, so a failed start goes to the file and not through the
        // error console; Main prints the message of the exceptions it handles, which avoids a
        // second console line.
        var startup = log.CreateLogger(typeof(Program).FullName!);
        BackendServer server;
        try
        {
            server = await BackendServer.StartAsync(options);
        }
        catch (Exception e)
        {
            BackendLog.DidNotStart(startup, e);
            throw;
        }
        await using (server)
        {
            string admin = options.AdminToken is null ? "admin side off (no admin token set)" : "admin side on";
            Console.Error.WriteLine($"Tumblestack backend listening on {server.BaseUrl} ({server.Store.Describe}), {admin}; " +
                $"log in {log.Path}; Ctrl+C stops it");
            await server.WaitForShutdownAsync();
        }
        return 0;
    }

    static async Task<int> Grant(BackendOptions options, Dictionary<string, string> own)
    {
        if (!own.TryGetValue("--id", out var id) || !own.TryGetValue("--gold", out var goldText) || !own.TryGetValue("--reason", out var reason))
        {
            Console.Error.WriteLine("error: grant needs --id, --gold and --reason");
            return 2;
        }
        // NumberStyles.None takes digits only: "-5", "+5", "1,000" and a number too large for int
        // all fail here, before the database is opened.
        if (!int.TryParse(goldText, NumberStyles.None, CultureInfo.InvariantCulture, out int gold) || gold < 1 || gold > GrantStore.MaxGrantGold)
        {
            Console.Error.WriteLine($"error: --gold must be a whole number from 1 to {GrantStore.MaxGrantGold:N0}");
            return 2;
        }
        await using var store = await GrantStore.OpenAsync(options);
        var g = await store.GrantAsync(id, gold, reason, "command line");
        if (g is null)
        {
            Console.Error.WriteLine($"error: no player has the id {id}");
            return 1;
        }
        Console.WriteLine($"granted {g.Gold} gold to {g.PlayerId} (grant {g.Id}); the game collects it on its next customer-service request");
        return 0;
    }

    static async Task<int> Show(BackendOptions options, Dictionary<string, string> own)
    {
        if (!own.TryGetValue("--id", out var id)) { Console.Error.WriteLine("error: show needs --id"); return 2; }
        await using var store = await GrantStore.OpenAsync(options);
        var p = await store.FindAsync(id);
        if (p is null) { Console.Error.WriteLine($"error: no player has the id {id}"); return 1; }
        Console.WriteLine($"{p.Id}  game {p.GameId}  issued {p.CreatedAt:u}  not yet collected: {p.UnpaidGold}");
        // The amount is right-aligned in 9 columns, so 250 gets six spaces of padding. A player
        // without grants gets the header line alone, still with exit code 0.
        foreach (var g in p.Grants)
            Console.WriteLine($"  #{g.Id}  {g.GrantedAt:u}  {g.Gold,9}  {(g.PaidAt is { } t ? $"paid {t:u}" : "not yet paid")}  [{g.Source}] {g.Reason}");
        return 0;
    }
}
