namespace Tumblestack.Game.Content.Catalogue;

/// <summary>
/// The game's surface patterns, by the names the window paints them under (Material.Pattern). Surface
/// patterns shade the material's own colour, so one pattern serves tables or walls of any colour; labels are
/// printed on a can's band over its accent colour.
/// </summary>
public static class GamePatterns
{
    /// <summary>Planks with a grain running along them.</summary>
    public const string Wood = "wood";
    /// <summary>Brushed metal with bevelled edges.</summary>
    public const string Metal = "metal";
    /// <summary>Matt rubber with a moulded rim: the bouncer.</summary>
    public const string Rubber = "rubber";
    /// <summary>A room's back wall: panelling below a rail, a window with a view, a shelf.</summary>
    public const string WallPanels = "wall_panels";
    /// <summary>Floorboards.</summary>
    public const string Floorboards = "floorboards";

    /// <summary>Can labels: brands of the game's own, printed round a can's band.</summary>
    public static readonly string[] CanLabels = ["label/fizzo", "label/bolt", "label/polar", "label/sunny", "label/zest"];
}
