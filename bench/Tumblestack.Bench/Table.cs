/*
 * Gathers benchmark rows into one list, prints them as a console table and turns the outcome into
 * an exit code. Run appends the rows of PlayRows, WindowRows and Backend in that order; Print and
 * Write then only read the list. The backend is measured and latest.json replaced only for the
 * part "all", so a partial run leaves the stored results alone.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tumblestack.Bench;

/// <summary>The whole table, or a part of it: the rows measured, printed, and (for the whole table) written to bench/results/latest.json.</summary>
internal static class Table
{
    /// <summary>Measures <paramref name="part"/> ("all", "play" or "window"); the exit code is 0 when every measured row meets its goal.</summary>
    public static int Run(string part, string dir)
    {
        var total = Stopwatch.StartNew();
        var rows = new List<Row>();
        var heaviest = Repo.HeaviestStage();
        if (part is "all" or "play") rows.AddRange(PlayRows.Run(dir));
        if (part is "all" or "window")
        {
            // ProgramFolder is shared static state, so it is set before the window rows start; a
            // null folder leaves it as it was.
            if (Published.Folder(dir) is { } published) Repo.ProgramFolder = published;
            rows.AddRange(WindowRows.Run(dir, heaviest.Number));
        }
        if (part is "all") rows.Add(Backend());
        Print(rows);
        // The counter grows while WindowRows runs its child processes, so it is read after the
        // rows are gathered; it stays 0 for "play".
        if (WindowRows.CrashedOnExit > 0) Console.WriteLine($"({WindowRows.CrashedOnExit} window runs crashed while closing and were run again)");
        Console.WriteLine($"(the whole run took {total.Elapsed.TotalSeconds:0} s)");
        if (part is "all") Write(rows);
        return rows.All(r => r.Met) ? 0 : 1;
    }

    // The customer-service row: the backend's requests per second against a bare Kestrel server's, each a process of its own.
    static Row Backend()
    {
        // A missing prerequisite still yields a row under the same name and goal, with the reason
        // in place of figures.
        if (BackendBench.Missing() is { } why) return Row.NotMeasured("backend_vs_bare", 0.6, true, why);
        // The note below spells out "2 s" as text, so a change to the 2.0 passed here has to be
        // made there too.
        var r = BackendBench.Run(5, 2.0);
        return new Row("backend_vs_bare", r.MedianRatio, r.Spread, 0.6, true, "×",
            $"{BackendBench.Connections} connections from wrk ({BackendBench.Threads} threads), median of {r.Rounds} rounds of 2 s" +
            (r.BareServerGc ? "" : "; THE BARE SERVER DID NOT RUN WITH THE BACKEND'S SERVER GC"))
        {
            Game = Figure.Of(r.Backend, "req/s"),
            Reference = Figure.Of(r.Bare, "req/s"),
            ReferenceIs = "a bare Kestrel process answering a fixed body of the same size",
        };
    }

    // Figures are medians with their spreads in brackets; the game's side and the reference's come from the same rounds.
    static void Print(List<Row> rows)
    {
        Console.WriteLine($"{"row",-24} {"median",-13} {"spread",8} {"goal",8}  met  {"game",-20} {"reference",-20} notes");
        foreach (var r in rows)
        {
            string median = r.Median is { } m ? $"{m:0.###} {r.Unit}" : "—";
            string spread = r.Spread is { } s ? $"{s:0.###}" : "—";
            // A goal of 0.6 with AtLeast set prints as "≥ 0.6"; a goal of 4 without it prints as
            // "≤ 4".
            string goal = (r.AtLeast ? "≥ " : "≤ ") + r.Goal.ToString("0.###", CultureInfo.InvariantCulture);
            // The null median is tested first, so an unmeasured row shows a dash whatever Met
            // says; all three texts are three characters wide to keep the columns aligned.
            string met = r.Median is null ? " - " : r.Met ? "yes" : "NO ";
            string reference = r.ReferenceIs is null ? "" : $"reference: {r.ReferenceIs}; ";
            Console.WriteLine($"{r.Name,-24} {median,-13} {spread,8} {goal,8}  {met}  {r.Game?.ToString() ?? "",-20} {r.Reference?.ToString() ?? "",-20} {reference}{r.Note}");
        }
    }

    /// <summary>
    /// A null figure becomes a JSON null, and "is" appears only when a description is passed, as
    /// for the reference.
    /// </summary>
    static JsonObject? FigureJson(Figure? f, string? what = null)
    {
        if (f is not { } v) return null;
        var o = new JsonObject { ["median"] = v.Median, ["spread"] = v.Spread, ["unit"] = v.Unit };
        if (what is not null) o["is"] = what;
        return o;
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
                ["unit"] = r.Unit,
                ["goalIs"] = r.AtLeast ? "at least" : "at most",
                ["met"] = r.Met,
                ["note"] = r.Note,
                ["game"] = FigureJson(r.Game),
                ["reference"] = FigureJson(r.Reference, r.ReferenceIs),
            }).ToArray()),
        };
        var path = Path.Combine(Repo.Root, "bench", "results", "latest.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Overwrites the previous results whole; nothing is merged or appended.
        File.WriteAllText(path, json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        Console.WriteLine($"written {path}");
    }
}
