namespace Tumblestack.Reliability.Fuzz;

/// <summary>What a reader's cases share: a scratch folder, the report, and the case being run (for failure messages).</summary>
internal sealed class FuzzContext(ModeReport report, string scratch, TextWriter log, CancellationToken cancel)
{
    public ModeReport Report { get; } = report;
    public string Scratch { get; } = scratch;
    public TextWriter Log { get; } = log;
    public CancellationToken Cancel { get; } = cancel;
    public string Reader { get; set; } = "";
    public int Case { get; set; }
    public int Failed { get; private set; }

    public void Fail(string message)
    {
        Failed++;
        Report.Fail($"{Reader} #{Case}: {message}");
    }

    public void Check(bool ok, Func<string> message)
    {
        if (!ok) Fail(message());
    }

    /// <summary>An empty folder of its own under the scratch folder (emptied again if it exists).</summary>
    public string Folder(string name)
    {
        var dir = Path.Combine(Scratch, name);
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
