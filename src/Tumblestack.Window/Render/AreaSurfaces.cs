using Tumblestack.Window.Sprites;

namespace Tumblestack.Window.Render;

/// <summary>
/// The painted surfaces of the game's five areas, by the pattern names their materials carry
/// ("area/kitchen/wall", "area/harbour/table", …): a kitchen with a tiled wall and a window, a fairground tent
/// with bunting and bulbs, a harbour view with a lighthouse, a log lodge with a snowy window, a night market
/// under lanterns (<see cref="AreaWalls"/>; tables and floors in <see cref="FlatSurfaces"/>). Each is one picture over
/// its face in colours of its own. They are kept in the picture cache: what it lacks is painted on a worker thread
/// from the start, one picture after another (a wall takes a good part of a second), so a stage's first frame
/// rarely waits for one and no more than one is held in memory.
/// </summary>
internal sealed class AreaSurfaces
{
    static readonly string[] Areas = ["kitchen", "fairground", "harbour", "winterLodge", "nightMarket"];
    static readonly string[] Parts = ["wall", "table", "floor"];

    static readonly HashSet<string> Names = new(Areas.SelectMany(area => Parts.Select(part => $"area/{area}/{part}")), StringComparer.Ordinal);

    /// <summary>Starts painting on a worker thread whatever of the areas' surfaces <paramref name="cache"/> lacks.</summary>
    public AreaSurfaces(PictureCache cache)
    {
        var missing = cache.Keeps ? Names.Where(n => !cache.Has(n)).ToArray() : [];
        if (missing.Length > 0)
            Task.Run(() =>
            {
                foreach (var name in missing) cache.Get(name, Picture);
            });
    }

    /// <summary>Whether the name is one of the areas' surfaces (laid as one picture over its face).</summary>
    public static bool IsArea(string name) => Names.Contains(name);

    internal static Pixmap Picture(string name) => PaintNamed(name)!.Picture;

    static SurfaceCanvas? PaintNamed(string name) => name switch
    {
        "area/kitchen/wall" => AreaWalls.Kitchen(),
        "area/kitchen/table" => FlatSurfaces.Planks(0xD2A46C, 0xA8773F, across: true, seed: 1),
        "area/kitchen/floor" => FlatSurfaces.Checker(0xEDE3CF, 0xB5643E, 16, 12),
        "area/fairground/wall" => AreaWalls.Fairground(),
        "area/fairground/table" => FlatSurfaces.Gingham(0xD62246, 0xF8F1E3),
        "area/fairground/floor" => FlatSurfaces.Sawdust(),
        "area/harbour/wall" => AreaWalls.Harbour(),
        "area/harbour/table" => FlatSurfaces.Planks(0xA39580, 0x6F6250, across: false, seed: 3, nails: true),
        "area/harbour/floor" => FlatSurfaces.Planks(0x6E5E4C, 0x4A3E32, across: false, seed: 4, count: 14, nails: true),
        "area/winterLodge/wall" => AreaWalls.WinterLodge(),
        "area/winterLodge/table" => FlatSurfaces.LodgeTable(),
        "area/winterLodge/floor" => FlatSurfaces.Planks(0x7A5036, 0x54341F, across: true, seed: 6, count: 18),
        "area/nightMarket/wall" => AreaWalls.NightMarket(),
        "area/nightMarket/table" => FlatSurfaces.Lacquer(),
        "area/nightMarket/floor" => FlatSurfaces.Pavers(),
        _ => null,
    };
}
