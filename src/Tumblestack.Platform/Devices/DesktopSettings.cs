using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tumblestack.Platform.Devices;

/// <summary>
/// What a desktop player sets for this machine rather than for the game: the window's size and place, full
/// screen, a volume over every sound, and "Reduce motion" (no shaking, no confetti, no flying pictures). They live
/// in <see cref="FileName"/> in the data folder, apart from the saved record, and are written whole and atomically
/// by <see cref="Save"/>. A missing file means the defaults; an unreadable one is logged and read as the defaults.
/// The game's panel writes them; the window reads them (and writes its own size and place when it closes).
/// </summary>
public sealed partial class DesktopSettings
{
    public const string FileName = "desktop.json";

    /// <summary>The smallest window worth restoring; anything smaller was a mistake or a minimised window.</summary>
    public const int MinimumWindowSide = 120;

    /// <summary>
    /// The file's form, its reading and writing made at build time: the window reads this file before it opens,
    /// and building a serializer for it by reflection kept the window from opening for some 15 ms.
    /// </summary>
    [JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull, NumberHandling = JsonNumberHandling.Strict)]
    [JsonSerializable(typeof(FileForm))]
    sealed partial class FileJson : JsonSerializerContext;

    float volume = 1f;
    WindowPlacement? window;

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

    /// <summary>The last size and place of the window when it was not full screen; null until there was a window.</summary>
    public WindowPlacement? Window
    {
        get => window;
        set => window = value is { } w && (w.Width < MinimumWindowSide || w.Height < MinimumWindowSide) ? window : value;
    }

    /// <summary>The settings of the running game's data folder, read on first use.</summary>
    public static DesktopSettings Current => For(Engine.Current);

    public static DesktopSettings For(Engine engine) => engine.GetService<DesktopSettings>() ?? Install(engine);

    static DesktopSettings Install(Engine engine)
    {
        var settings = Load(engine.Options.DataDir);
        engine.AddService(settings);
        engine.StateProviders.Add(("desktop", () => new State(settings.Volume, settings.ReduceMotion, settings.FullScreen)));
        return settings;
    }

    /// <summary>What the state dump shows of them.</summary>
    public sealed record State(float Volume, bool ReduceMotion, bool FullScreen);

    /// <summary>The settings kept in <paramref name="dataDir"/> (the defaults when there are none or they cannot be read).</summary>
    public static DesktopSettings Load(string dataDir)
    {
        var settings = new DesktopSettings(System.IO.Path.Combine(dataDir, FileName));
        if (!File.Exists(settings.Path)) return settings;
        try
        {
            var file = JsonSerializer.Deserialize(AtomicFile.ReadAllText(settings.Path), FileJson.Default.FileForm);
            if (file is null) return settings;
            settings.Volume = file.Volume ?? 1f;
            settings.ReduceMotion = file.ReduceMotion ?? false;
            settings.FullScreen = file.FullScreen ?? false;
            if (file.Window is { } w) settings.Window = new WindowPlacement(w.X, w.Y, w.Width, w.Height);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"desktop settings: {settings.Path} cannot be read ({e.Message}); the defaults apply");
        }
        return settings;
    }

    /// <summary>Writes the settings to their file at once; a failure is logged and the settings stay as they are in memory.</summary>
    public void Save()
    {
        var file = new FileForm
        {
            Volume = MathF.Round(Volume, 3),
            ReduceMotion = ReduceMotion,
            FullScreen = FullScreen,
            Window = Window is { } w ? new PlacementForm { X = w.X, Y = w.Y, Width = w.Width, Height = w.Height } : null,
        };
        try { AtomicFile.WriteAllText(Path, JsonSerializer.Serialize(file, FileJson.Default.FileForm) + "\n"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"desktop settings: cannot write {Path}: {e.Message}");
        }
    }

    sealed class FileForm
    {
        public float? Volume { get; set; }
        public bool? ReduceMotion { get; set; }
        public bool? FullScreen { get; set; }
        public PlacementForm? Window { get; set; }
    }

    sealed class PlacementForm
    {
        public int X { get; set; }
        public int Y { get; set; }
        public int Width { get; set; }
        public int Height { get; set; }
    }
}
