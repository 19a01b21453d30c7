using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tumblestack.Bench;

// The benchmark: every row measured side by side with its reference in this run; prints the table and writes
// bench/results/latest.json. Nothing here is a pass/fail test.
//   dotnet run -c Release --project bench/Tumblestack.Bench              the whole table
//   dotnet run -c Release --project bench/Tumblestack.Bench -- play      only the headless rows
//   dotnet run -c Release --project bench/Tumblestack.Bench -- window    only the window rows (and the headless start)
//   dotnet run -c Release --project bench/Tumblestack.Bench -- backend [ROUNDS] [SECONDS]   only the customer-service row

if (args.Length > 0 && args[0] == "backend") return BackendBench.RunAlone(args[1..]);

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
int dirAt = Array.IndexOf(args, "--dir");
var dir = dirAt >= 0 && dirAt + 1 < args.Length ? args[dirAt + 1] : Directory.CreateTempSubdirectory("ts-bench-").FullName;
Directory.CreateDirectory(dir);
try
{
    if (args.Length > 0 && args[0] == "child") return Child.Run(args[1..], dir);
    var total = Stopwatch.StartNew();
    string part = args.Length > 0 ? args[0] : "all";
    var rows = new List<Row>();
    var heaviest = Repo.HeaviestStage();
    if (part is "all" or "play") rows.AddRange(PlayRows.Run(dir));
    if (part is "all" or "window")
    {
        if (Published.Folder(dir) is { } published) Repo.ProgramFolder = published;
        rows.AddRange(WindowRows.Run(dir, heaviest.Number));
    }
    if (part is "all") rows.Add(Backend());
    Print(rows);
    if (WindowRows.CrashedOnExit > 0) Console.WriteLine($"({WindowRows.CrashedOnExit} window runs crashed while closing and were run again)");
    Console.WriteLine($"(the whole run took {total.Elapsed.TotalSeconds:0} s)");
    if (part is "all") Write(rows);
    return rows.All(r => r.Met) ? 0 : 1;
}
finally
{
    if (dirAt < 0) Directory.Delete(dir, recursive: true);
}

// The customer-service row: the backend's requests per second against a bare endpoint of the same server.
static Row Backend()
{
    var r = BackendBench.Run(5, 2.0);
    return new Row("backend_vs_bare", r.MedianRatio, r.Spread, 0.5, true, "×",
        $"32 loopback clients: {r.MedianBackendRps:0} vs {r.MedianBareRps:0} requests/s");
}

static void Print(List<Row> rows)
{
    Console.WriteLine($"{"row",-26} {"median",10} {"spread",9} {"goal",9}  met  notes");
    foreach (var r in rows)
    {
        string median = r.Median is { } m ? $"{m:0.###}" : "—";
        string spread = r.Spread is { } s ? $"{s:0.###}" : "—";
        string goal = (r.AtLeast ? "≥ " : "≤ ") + r.Goal.ToString("0.###", CultureInfo.InvariantCulture);
        string met = r.Median is null ? " - " : r.Met ? "yes" : "NO ";
        Console.WriteLine($"{r.Name,-26} {median,10} {spread,9} {goal,9}  {met}  {r.Unit} {r.Note}");
    }
}

static void Write(List<Row> rows)
{
    var json = new JsonObject
    {
        ["rows"] = new JsonArray(rows.Select(r => (JsonNode)new JsonObject
        {
            ["name"] = r.Name,
            ["median"] = r.Median,
            ["spread"] = r.Spread,
            ["goal"] = r.Goal,
            ["goalIs"] = r.AtLeast ? "at least" : "at most",
            ["met"] = r.Met,
            ["note"] = r.Note,
        }).ToArray()),
    };
    var path = Path.Combine(Repo.Root, "bench", "results", "latest.json");
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllText(path, json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    Console.WriteLine($"written {path}");
}
