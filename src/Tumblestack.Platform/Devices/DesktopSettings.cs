using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Tumblestack.Platform.Devices;

/// <summary>
/// What a desktop player sets for this machine rather than for the game: the window's size and place, full
/// screen, a volume over every sound, "Reduce motion" (no shaking, no confetti, no flying pictures), the assists
/// (an aim guide, marks on the special cans, the text size), silence while the window is in the background, and the
/// frame rate with vsync. They live
/// in <see cref="FileName"/> in the data folder, apart from the saved record, and are written whole and atomically
/// by <see cref="Save"/>. A missing file means the defaults; one that does not read is set aside (desktop.json.bad) and
/// read as the defaults.
/// The game's panel writes them; the window reads them (and writes its own size and place when it closes).
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "desktop.json";

    /// <summary>The smallest window worth restoring; anything smaller was a mistake or a minimised window.</summary>
    public const int MinimumWindowSide = 120;

    float volume = 1f;
    int textSize = 100;
    WindowPlacement? window;

    /// <summary>The text sizes the interface offers, in percent of the designed size.</summary>
    public static readonly IReadOnlyList<int> TextSizes = [100, 125, 150];

    /// <summary>The file these settings are read from and saved to.</summary>
    public string Path { get; }

    DesktopSettings(string path) => Path = path;

    /// <summary>0 to 1, over the game's own sound switch (which still mutes everything when it is off).</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool ReduceMotion { get; set; }

    public bool FullScreen { get; set; }

    /// <summary>A dotted arc shows where a throw sets off while a ball is aimed (never where it lands).</summary>
    public bool AimGuide { get; set; }

    /// <summary>Bomb and skull cans carry a mark of their own shape, so they read without their colours.</summary>
    public bool CanMarks { get; set; }

    /// <summary>The interface's text size in percent, one of <see cref="TextSizes"/>; another value takes the nearest.</summary>
    public int TextSize
    {
        get => textSize;
        set => textSize = TextSizes.MinBy(s => Math.Abs((long)s - value));
    }

    /// <summary><see cref="TextSize"/> as a factor of the designed size.</summary>
    public float TextScale => textSize / 100f;

    /// <summary>Every sound is silent while the application is in the background (the window unfocused or minimised).</summary>
    public bool MuteInBackground { get; set; } = true;

    public FrameRateCap FrameRate { get; set; }

    /// <summary>Each frame is shown at the display's refresh, never torn.</summary>
    public bool VSync { get; set; }

    /// <summary>The last size and place of the window when it was not full screen; null until there was a window.</summary>
    public WindowPlacement? Window
    {
        get => window;
        set => window = value is { } w && (w.Width < MinimumWindowSide || w.Height < MinimumWindowSide) ? window : value;
    }

    /// <summary>The settings of the running game's data folder, read on first use.</summary>
    public static DesktopSettings Current => For(EngineContext.Current);

    public static DesktopSettings For(Engine engine) => engine.GetService<DesktopSettings>() ?? Install(engine);

    static DesktopSettings Install(Engine engine)
    {
        var settings = Load(engine.Options.DataDir);
        engine.AddService(settings);
        engine.StateProviders.Add(("desktop", settings.StateOf));
        return settings;
    }

    /// <summary>
    /// What the state dump shows of them, as a dictionary: the dump writes such plain shapes by hand, where a record
    /// would cost a headless start the serializer's first use.
    /// </summary>
    Dictionary<string, object?> StateOf() => new()
    {
        ["Volume"] = Volume,
        ["ReduceMotion"] = ReduceMotion,
        ["FullScreen"] = FullScreen,
        ["AimGuide"] = AimGuide,
        ["CanMarks"] = CanMarks,
        ["TextSize"] = TextSize,
        ["MuteInBackground"] = MuteInBackground,
        ["FrameRate"] = FrameRateText(FrameRate),
        ["VSync"] = VSync,
    };

    /// <summary>The frame rate as the file writes it: "30", "60" or "display".</summary>
    public static string FrameRateText(FrameRateCap cap) => cap switch { FrameRateCap.Sixty => "60", FrameRateCap.Display => "display", _ => "30" };

    /// <summary>The settings kept in <paramref name="dataDir"/> (the defaults when there are none or they cannot be read).</summary>
    public static DesktopSettings Load(string dataDir)
    {
        var settings = new DesktopSettings(System.IO.Path.Combine(dataDir, FileName));
        if (!File.Exists(settings.Path)) return settings;
        try
        {
            var text = AtomicFile.ReadAllText(settings.Path);
            using var doc = JsonDocument.Parse(text);
            var file = doc.RootElement;
            if (file.ValueKind == JsonValueKind.Null) return settings;
            if (file.ValueKind != JsonValueKind.Object) throw Wrong("the file", "an object");
            // Read whole before any of it is taken: a value of the wrong type costs the whole file, as it always has.
            float? volume = null;
            bool? reduceMotion = null, fullScreen = null, aimGuide = null, canMarks = null, muteInBackground = null, vsync = null;
            int? textSize = null;
            FrameRateCap? frameRate = null;
            WindowPlacement? placement = null;
            foreach (var p in file.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "volume": volume = p.Value.ValueKind == JsonValueKind.Null ? null : p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var v) ? v : throw Wrong(p.Name, "a number"); break;
                    case "reduceMotion": reduceMotion = Flag(p); break;
                    case "fullScreen": fullScreen = Flag(p); break;
                    case "aimGuide": aimGuide = Flag(p); break;
                    case "canMarks": canMarks = Flag(p); break;
                    case "textSize": textSize = p.Value.ValueKind == JsonValueKind.Null ? null : Whole(p); break;
                    case "muteInBackground": muteInBackground = Flag(p); break;
                    case "frameRate": frameRate = Rate(p); break;
                    case "vsync": vsync = Flag(p); break;
                    case "window": placement = Placement(p); break;
                }
            }
            settings.Volume = volume ?? 1f;
            settings.ReduceMotion = reduceMotion ?? false;
            settings.FullScreen = fullScreen ?? false;
            settings.AimGuide = aimGuide ?? false;
            settings.CanMarks = canMarks ?? false;
            settings.TextSize = textSize ?? 100;
            settings.MuteInBackground = muteInBackground ?? true;
            settings.FrameRate = frameRate ?? FrameRateCap.Thirty;
            settings.VSync = vsync ?? false;
            if (placement is { } w) settings.Window = w;
            settings.onDisk = text;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Saving over it would lose what it holds: it is kept as it is, beside the next one.
            string where;
            try { where = $"set aside as {System.IO.Path.GetFileName(AtomicFile.SetAside(settings.Path))}"; }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                where = $"could not be set aside ({moveError.Message})";
            }
            Debug.LogWarning($"desktop settings: {settings.Path} cannot be read ({e.Message}); {where}; the defaults apply");
        }
        return settings;
    }

    // The file is read and written by hand, not by the serializer: the window reads it before it opens, and the
    // serializer's first use (its code compiled at every start, source-generated metadata or not) kept the
    // window from opening for some 40 ms.

    static bool? Flag(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Null => null,
        _ => throw Wrong(p.Name, "true or false"),
    };

    /// <summary>30 or 60 (another number takes the nearer of them), or "display".</summary>
    static FrameRateCap? Rate(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.Number when p.Value.TryGetDouble(out var n) => n < 45 ? FrameRateCap.Thirty : FrameRateCap.Sixty,
        JsonValueKind.String when p.Value.ValueEquals("display") => FrameRateCap.Display,
        _ => throw Wrong(p.Name, "30, 60 or \"display\""),
    };

    static WindowPlacement? Placement(JsonProperty window)
    {
        if (window.Value.ValueKind == JsonValueKind.Null) return null;
        if (window.Value.ValueKind != JsonValueKind.Object) throw Wrong(window.Name, "an object");
        int x = 0, y = 0, width = 0, height = 0;
        foreach (var p in window.Value.EnumerateObject())
        {
            switch (p.Name)
            {
                case "x": x = Whole(p, "window."); break;
                case "y": y = Whole(p, "window."); break;
                case "width": width = Whole(p, "window."); break;
                case "height": height = Whole(p, "window."); break;
            }
        }
        return new WindowPlacement(x, y, width, height);
    }

    static int Whole(JsonProperty p, string within = "") => p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var n) ? n : throw Wrong(within + p.Name, "a whole number");

    static JsonException Wrong(string what, string wanted) => new($"{what} must be {wanted}");

    /// <summary>What the file holds, as this run last read or wrote it (null: unknown).</summary>
    string? onDisk;

    /// <summary>
    /// Writes the settings to their file at once; a failure is logged and the settings stay as they are in memory.
    /// A file that already holds exactly these settings, as this run read or wrote it, is left alone (the window
    /// saves its place at every close: mostly the place it opened at).
    /// </summary>
    public void Save()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("volume", MathF.Round(Volume, 3));
            w.WriteBoolean("reduceMotion", ReduceMotion);
            w.WriteBoolean("fullScreen", FullScreen);
            w.WriteBoolean("aimGuide", AimGuide);
            w.WriteBoolean("canMarks", CanMarks);
            w.WriteNumber("textSize", TextSize);
            w.WriteBoolean("muteInBackground", MuteInBackground);
            if (FrameRate == FrameRateCap.Display) w.WriteString("frameRate", "display");
            else w.WriteNumber("frameRate", FrameRate == FrameRateCap.Sixty ? 60 : 30);
            w.WriteBoolean("vsync", VSync);
            if (Window is { } p)
            {
                w.WriteStartObject("window");
                w.WriteNumber("x", p.X);
                w.WriteNumber("y", p.Y);
                w.WriteNumber("width", p.Width);
                w.WriteNumber("height", p.Height);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        var written = Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n";
        if (written == onDisk && File.Exists(Path)) return;
        try
        {
            AtomicFile.WriteAllText(Path, written);
            onDisk = written;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"desktop settings: cannot write {Path}: {StorageFault.Describe(e)}");
        }
    }
}
