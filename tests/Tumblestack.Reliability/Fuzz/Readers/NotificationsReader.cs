using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tumblestack.Reliability.Fuzz.Readers;

/// <summary>
/// notifications.json, read by the real game as it starts. One that reads keeps its reminders that are not yet
/// due and that the lobby does not schedule anew; any other is kept byte for byte, set aside.
/// </summary>
internal sealed class NotificationsReader : FuzzReader
{
    public override string Name => "notifications.json";

    public override IReadOnlyList<byte[]> Samples { get; } =
    [
        Encoding.UTF8.GetBytes("""
            {
              "pending": [
                { "id": 2, "title": "Tumblestack", "body": "\n It's time to smash the cans!", "scheduled": "2025-06-01T09:00:00.0000000+00:00", "due": "2025-06-01T11:24:00.0000000+00:00", "badge": -1 },
                { "id": 7, "title": "later", "body": "a reminder of another kind", "scheduled": "2025-06-01T09:00:00.0000000+00:00", "due": "2025-06-03T09:00:00.0000000+00:00", "badge": 3 },
                { "id": 9, "title": "missed", "body": "fell due while closed", "scheduled": "2025-05-30T09:00:00.0000000+00:00", "due": "2025-05-31T09:00:00.0000000+00:00" }
              ]
            }
            """),
        Encoding.UTF8.GetBytes("""{ "pending": [] }"""),
    ];

    public override Task<string> CaseAsync(byte[] input, FuzzContext c)
    {
        var folder = c.Folder("game");
        var path = Path.Combine(folder, LocalNotifications.FileName);
        File.WriteAllBytes(path, input);
        using var g = FuzzGame.Start(c, folder);
        if (g is null || !FuzzGame.Run(c, g, 10)) return Task.FromResult("threw");
        FuzzGame.CheckLog(c);
        var kept = Readable(input);
        if (kept is null)
        {
            if (input.Length > 0)
                c.Check(FuzzGame.KeptSomewhere(folder, LocalNotifications.FileName, input), () => "notifications.json did not read and is gone: no set-aside copy holds the original bytes");
            return Task.FromResult("set aside");
        }
        var now = LocalNotifications.Instance.Pending.Select(n => n.Id).ToHashSet();
        foreach (var id in kept) c.Check(now.Contains(id), () => $"the pending reminder #{id} is gone");
        return Task.FromResult("read");
    }

    /// <summary>The ids that must still be pending after the start, when the file reads; null when it does not.</summary>
    static List<int>? Readable(byte[] input)
    {
        var text = FuzzGame.DataFileText(input);
        if (text is null) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var list = doc.RootElement.GetProperty("pending");
            if (list.ValueKind != JsonValueKind.Array) return null;
            var ids = new Dictionary<int, DateTimeOffset>();
            foreach (var e in list.EnumerateArray())
            {
                int id = e.GetProperty("id").GetInt32();
                _ = e.GetProperty("title").GetString();
                _ = e.GetProperty("body").GetString();
                _ = DateTimeOffset.ParseExact(e.GetProperty("scheduled").GetString() ?? "", "O", CultureInfo.InvariantCulture);
                var due = DateTimeOffset.ParseExact(e.GetProperty("due").GetString() ?? "", "O", CultureInfo.InvariantCulture);
                if (e.TryGetProperty("badge", out var b)) _ = b.GetInt32();
                ids[id] = due;
            }
            // The lobby schedules #2 and #3 afresh; one due by the start is told and dropped.
            return ids.Where(p => p.Key is not (2 or 3) && p.Value > new DateTimeOffset(FuzzGame.Clock.AddMinutes(1))).Select(p => p.Key).ToList();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException or ArgumentException)
        {
            return null;
        }
    }
}
