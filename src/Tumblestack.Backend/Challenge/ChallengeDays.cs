using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tumblestack.Game.Content.Stage;

namespace Tumblestack.Backend.Challenge;

/// <summary>
/// Which day it is for the challenge (UTC, or the day the options fix) and which shipped stage is that day's: drawn
/// from the date's SHA-256 over the stage files the build ships, so every server of one build names the same stage.
/// </summary>
public sealed class ChallengeDays(DateOnly? fixedDay, TimeProvider clock)
{
    static readonly Lazy<int[]> Shipped = new(() => [.. StageCatalog.Files(StageCatalog.Folder).Select(f => f.Number)]);

    public DateOnly Today => fixedDay ?? DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);

    /// <summary>Whether runs of <paramref name="day"/> are taken: today's, and yesterday's (a run queued offline may arrive late).</summary>
    public bool IsOpen(DateOnly day) => day == Today || day == Today.AddDays(-1);

    public static int StageOf(DateOnly day)
    {
        var stages = Shipped.Value;
        if (stages.Length == 0) throw new InvalidOperationException($"no stage files in {StageCatalog.Folder}");
        var hash = SHA256.HashData(Encoding.ASCII.GetBytes("tumblestack daily challenge " + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)));
        return stages[(int)(BinaryPrimitives.ReadUInt64BigEndian(hash) % (ulong)stages.Length)];
    }

    /// <summary>Reads a day as the API writes it, "YYYY-MM-DD", and nothing else.</summary>
    public static bool TryParse(string? text, out DateOnly day) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
}
