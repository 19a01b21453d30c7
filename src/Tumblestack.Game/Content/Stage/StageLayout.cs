namespace Tumblestack.Game.Content.Stage;

/// <summary>
/// The fixed geometry of every stage scene and the feel values chosen for it (masses, sizes, the tray, the
/// camera). Stage files place cans and obstacles inside this frame; assets/stages/README.md explains the values.
/// </summary>
public static class StageLayout
{
    // The table the cans stand on, low enough that a throw from the rail clears its front edge.
    public const float TableTop = -1.4f;
    public const float TableHalfWidth = 3.75f;
    public const float TableNear = 5f;
    public const float TableFar = 11f;
    public const float TableThickness = 0.4f;
    /// <summary>Highest a can's centre may start, so a stack stays in view.</summary>
    public const float CanHighest = 9f;

    // The wall behind the table, far enough back for the aim marker (z = 15) to float in front of it.
    public const float WallZ = 16.8f;

    /// <summary>
    /// The area's painted picture on the back wall, a square just in front of it: its left and top edges and its
    /// side, world units. It reaches well past what the camera sees of the wall, so a wider window shows no edge.
    /// </summary>
    public const float WallPictureLeft = -10f, WallPictureTop = 12.5f, WallPictureSide = 20f;

    /// <summary>The room an obstacle must stay inside as it moves: beyond the throwing line, in front of the wall.</summary>
    public static readonly Vector3 RoomMin = new(-20f, -4f, 1.5f);
    public static readonly Vector3 RoomMax = new(20f, 14f, WallZ);

    // Cans.
    public const float CanDiameter = 0.66f;
    public const float CanHeight = 1.2f;
    public const float CanMinDiameter = 0.3f, CanMaxDiameter = 1.6f;
    public const float CanMinHeight = 0.4f, CanMaxHeight = 2.4f;
    /// <summary>Kilograms for a can of the standard size; other sizes scale with volume.</summary>
    public const float CanMass = 4f;
    /// <summary>Sideways gap between cans of a stacked row.</summary>
    public const float StackGap = 0.03f;

    // Balls.
    public const float BallRadius = 0.4f;
    public const float BallMass = 5f;
    public const float BallBounciness = 0.25f;

    // The tray: the rail the balls roll along from the spawn point to the throwing spot.
    public static readonly Vector3 ThrowSpot = new(0f, -1.78f, 0f);
    /// <summary>The rail's ends along x; a dragged ball stays between them (less its radius), so it never drops off.</summary>
    public const float RailLeft = -14.5f, RailRight = 1.5f;
    public const float TraySpacing = 0.92f;
    public const float TraySpeed = 9f;

    // The camera (position and direction are fixed by the shake component's rest pose).
    public const float CameraFieldOfView = 45f;
    public const float ShakeAmount = 0.25f;
}
