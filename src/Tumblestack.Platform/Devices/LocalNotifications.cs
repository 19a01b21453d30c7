using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tumblestack.Platform.Devices;

/// <summary>
/// The desktop stand-in of the local-notifications package. Pending notifications are kept by identifier in
/// "notifications.json" in the data folder (written atomically); scheduling under an identifier that is already
/// pending replaces the old one. While the game runs, one that falls due is shown on the desktop where the system
/// offers it (and always written to the log); one that fell due while the game was closed is reported once when
/// the package is next opened. A file that cannot be read is set aside and rebuilt.
/// </summary>
public sealed class LocalNotifications
{
    public const string FileName = "notifications.json";

    readonly Engine engine;
    readonly string path;
    // In identifier order. A list, not a sorted dictionary: a game holds a handful, and the sorted collections'
    // code is compiled at every start (some 2 ms of it).
    readonly List<PendingNotification> pending = new();
    readonly List<PendingNotification> delivered = new();
    DateTime nextDueUtc = DateTime.MaxValue;
    bool incrementalIds;
    int nextId;
    bool desktopFailureLogged;

    LocalNotifications(Engine engine)
    {
        this.engine = engine;
        path = Path.Combine(engine.Options.DataDir, FileName);
        Load();
        ReportMissed();
        engine.EndOfFrame += Tick;
        engine.StateProviders.Add(("notifications", Snapshot));
    }

    /// <summary>The package's single manager in the running game.</summary>
    public static LocalNotifications Instance => For(EngineContext.Current);

    public static LocalNotifications For(Engine engine)
    {
        var n = engine.GetService<LocalNotifications>();
        if (n is null) engine.AddService(n = new LocalNotifications(engine));
        return n;
    }

    /// <summary>When true the game takes due notifications through <see cref="Received"/> instead of the desktop showing them.</summary>
    public bool HandlesReceivedNotifications { get; private set; }

    /// <summary>Raised on the frame loop for a due notification when the game handles them itself.</summary>
    public event Action<PendingNotification>? Received;

    /// <summary>Pending notifications, by identifier.</summary>
    public IReadOnlyList<PendingNotification> Pending => pending.ToList();

    /// <summary>Notifications delivered while this game ran, oldest first.</summary>
    public IReadOnlyList<PendingNotification> Delivered => delivered;

    public string FilePath => path;

    /// <summary>
    /// Sets the package up: whether the game handles received notifications itself, the first identifier, and
    /// whether identifiers are handed out one after another (then the identifier passed to a schedule is ignored).
    /// </summary>
    public void Initialize(bool handleReceivedNotifications, int firstId, bool generateIdsIncrementally)
    {
        HandlesReceivedNotifications = handleReceivedNotifications;
        incrementalIds = generateIdsIncrementally;
        nextId = firstId;
    }

    /// <summary>
    /// Schedules a one-time notification <paramref name="delaySeconds"/> from now and returns its identifier.
    /// One already pending under that identifier is replaced. User data, profile and buttons are accepted for the
    /// package's sake; the desktop shows only the title and the body.
    /// </summary>
    public int ScheduleLocalNotification(int delaySeconds, string title, string body, int id,
        IReadOnlyDictionary<string, string>? userData = null, string? profile = null, int badgeNumber = -1,
        IReadOnlyList<string>? buttons = null)
    {
        if (incrementalIds) id = nextId++;
        var scheduled = engine.DeviceClock.Instant;
        var n = new PendingNotification(id, title ?? "", body ?? "", scheduled, scheduled.AddSeconds(Math.Max(0, delaySeconds)), badgeNumber);
        Put(n);
        Changed();
        return id;
    }

    /// <summary>Drops a pending notification, if there is one under this identifier.</summary>
    public void Cancel(int id)
    {
        if (Take(id)) Changed();
    }

    /// <summary>Adds the notification in identifier order, in place of one pending under its identifier.</summary>
    void Put(PendingNotification n)
    {
        int i = 0;
        while (i < pending.Count && pending[i].Id < n.Id) i++;
        if (i < pending.Count && pending[i].Id == n.Id) pending[i] = n;
        else pending.Insert(i, n);
    }

    /// <summary>Drops the one pending under the identifier; false if there is none.</summary>
    bool Take(int id)
    {
        int i = pending.FindIndex(n => n.Id == id);
        if (i < 0) return false;
        pending.RemoveAt(i);
        return true;
    }

    void Changed()
    {
        FindNextDue();
        Save();
    }

    void FindNextDue()
    {
        nextDueUtc = DateTime.MaxValue;
        foreach (var n in pending)
            if (n.Due.UtcDateTime < nextDueUtc) nextDueUtc = n.Due.UtcDateTime;
    }

    // ---- Delivery ----

    void Tick()
    {
        if (engine.DeviceClock.UtcNow >= nextDueUtc) DeliverDue();
    }

    // Apart from the tick, so that a tick with nothing due allocates nothing.
    void DeliverDue()
    {
        var now = engine.DeviceClock.UtcNow;
        foreach (var n in pending.Where(n => n.Due.UtcDateTime <= now).ToList())
        {
            pending.Remove(n);
            delivered.Add(n);
            Debug.Log($"notification #{n.Id}: {n.Title.Trim()}: {n.Body.Trim()}");
            if (HandlesReceivedNotifications) Received?.Invoke(n);
            else if (!engine.Options.Headless) DesktopNotifier.Show(n.Title, n.Title, n.Body, DesktopFailed);
        }
        Changed();
    }

    void DesktopFailed(string why)
    {
        if (desktopFailureLogged) return;
        desktopFailureLogged = true;
        Debug.LogWarning($"notifications: shown in the log only: {why}");
    }

    /// <summary>Ones that fell due while the game was closed: told once, then gone.</summary>
    void ReportMissed()
    {
        var now = engine.DeviceClock.UtcNow;
        var missed = pending.Where(n => n.Due.UtcDateTime <= now).ToList();
        foreach (var n in missed)
        {
            pending.Remove(n);
            Debug.Log($"notification #{n.Id} fell due at {n.Due.ToString("O", CultureInfo.InvariantCulture)} while the game was closed: {n.Title.Trim()}: {n.Body.Trim()}");
        }
        if (missed.Count > 0) Changed();
        else FindNextDue();
    }

    // ---- The file ----
    // { "pending": [ { "id": 2, "title": "...", "body": "...", "scheduled": "O form", "due": "O form", "badge": -1 } ] }

    void Save()
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                w.WriteStartObject();
                w.WriteStartArray("pending");
                foreach (var n in pending)
                {
                    w.WriteStartObject();
                    w.WriteNumber("id", n.Id);
                    w.WriteString("title", n.Title);
                    w.WriteString("body", n.Body);
                    w.WriteString("scheduled", n.Scheduled.ToString("O", CultureInfo.InvariantCulture));
                    w.WriteString("due", n.Due.ToString("O", CultureInfo.InvariantCulture));
                    w.WriteNumber("badge", n.Badge);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            AtomicFile.WriteAllBytes(path, buffer.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The notifications stay pending in memory; the next change writes them again.
            Debug.LogError($"notifications: could not write {path}: {StorageFault.Describe(e)}");
        }
    }

    void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            var text = AtomicFile.ReadAllText(path, out bool whole);
            foreach (var n in Parse(text)) Put(n);
            if (!whole) KeepAndRewrite();
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or InvalidOperationException or KeyNotFoundException or RefusedFileException)
        {
            pending.Clear();
            try
            {
                var bad = AtomicFile.SetAside(path);
                Debug.LogError($"notifications: {path} is corrupt ({e.Message}); set aside as {Path.GetFileName(bad)} and started afresh");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"notifications: {path} is corrupt ({e.Message}) and could not be set aside ({moveError.Message}); it is rebuilt");
            }
            Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"notifications: could not read {path}: {e.Message}; none are pending");
        }
    }

    /// <summary>Its reminders read, but the bytes that are not text would be lost at the next write: the file is kept first.</summary>
    void KeepAndRewrite()
    {
        try
        {
            var bad = AtomicFile.SetAside(path);
            Debug.LogError($"notifications: {path} has bytes that are not UTF-8 text; its reminders are kept and the file is set aside as {Path.GetFileName(bad)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"notifications: {path} has bytes that are not UTF-8 text and could not be set aside ({e.Message})");
            return;
        }
        Save();
    }

    static List<PendingNotification> Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("pending", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("no \"pending\" list");
        var result = new List<PendingNotification>();
        foreach (var e in list.EnumerateArray())
        {
            result.Add(new PendingNotification(
                e.GetProperty("id").GetInt32(),
                e.GetProperty("title").GetString() ?? "",
                e.GetProperty("body").GetString() ?? "",
                Instant(e, "scheduled"),
                Instant(e, "due"),
                e.TryGetProperty("badge", out var b) ? b.GetInt32() : -1));
        }
        return result;
    }

    static DateTimeOffset Instant(JsonElement e, string name)
        => DateTimeOffset.ParseExact(e.GetProperty(name).GetString() ?? "", "O", CultureInfo.InvariantCulture, DateTimeStyles.None);

    List<Dictionary<string, object>> Snapshot() => pending.Select(n => new Dictionary<string, object>
    {
        ["id"] = n.Id,
        ["title"] = n.Title,
        ["body"] = n.Body,
        ["scheduled"] = n.Scheduled.ToString("O", CultureInfo.InvariantCulture),
        ["due"] = n.Due.ToString("O", CultureInfo.InvariantCulture),
        ["delaySeconds"] = n.DelaySeconds,
    }).ToList();
}
