namespace Tumblestack.Game.Content.Areas;

/// <summary>
/// One themed area of twenty stages: its heading in the lobby (a localization key and the English text) and
/// the room its stages are played in. The painted surfaces are patterns the window paints for the area
/// ("area/kitchen/wall" and so on, see <see cref="WallPattern"/>); the colours show where a host paints none,
/// and the banner colour marks the area's heading in the lobby.
/// </summary>
public sealed record StageArea(
    string Key,
    string HeadingKey,
    string Heading,
    int FirstStage,
    int LastStage,
    Color Sky,
    Color Wall,
    Color TableTop,
    Color TableLegs,
    Color Floor,
    Color Rail,
    Color Banner,
    IReadOnlyList<Color> CanColours,
    Vector3 Sun,
    Vector3 SkyFill,
    Vector3 GroundFill,
    Vector3 Lamp)
{
    public string WallPattern => $"area/{Key}/wall";
    public string TablePattern => $"area/{Key}/table";
    public string FloorPattern => $"area/{Key}/floor";

    public bool Holds(int stage) => stage >= FirstStage && stage <= LastStage;
}
