using System.Globalization;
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
    // A child runs only what it measures: a bare reference must load nothing of the game.
    if (args.Length > 0 && args[0] == "child") return Child.Run(args[1..], dir);
    return Table.Run(args.Length > 0 ? args[0] : "all", dir);
}
finally
{
    if (dirAt < 0) Directory.Delete(dir, recursive: true);
}
