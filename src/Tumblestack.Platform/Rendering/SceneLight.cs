namespace Tumblestack.Platform.Rendering;

/// <summary>
/// The light a scene asks the host to draw it in: the sun's colour, the fill from the sky above and the
/// ground below, and the lamp over the middle of the scene. Colours are linear and may go above 1 (a bright
/// sun). A scene without one is drawn in the host's own daylight; with several, the first active one counts.
/// </summary>
public sealed class SceneLight : Component
{
    public Vector3 Sun = new(1.15f, 1.06f, 0.94f);
    public Vector3 SkyFill = new(0.27f, 0.31f, 0.40f);
    public Vector3 GroundFill = new(0.15f, 0.12f, 0.10f);
    public Vector3 Lamp = new(0.55f, 0.5f, 0.42f);
}
