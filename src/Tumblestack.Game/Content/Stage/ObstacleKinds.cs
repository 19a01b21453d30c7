using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Game.Stage;

namespace Tumblestack.Game.Content.Stage;

/// <summary>
/// The obstacles a stage file may name, by kind, and the component names older files used, read as aliases of
/// those kinds. The reader, the scene builder, the validator and the solver go by this one list, so renaming a
/// component changes a line here and never a file.
/// </summary>
public static class ObstacleKinds
{
    // What it is made of follows what it does: the board that bounces up and down is rubber, walls, doors and
    // paddles are wood, the swinging blocks metal.
    static readonly ObstacleMaterial Rubber = new(0.15f, GamePatterns.Rubber);
    static readonly ObstacleMaterial Wood = new(0.3f, GamePatterns.Wood);
    static readonly ObstacleMaterial Metal = new(0.6f, GamePatterns.Metal);

    /// <summary>Stands where it is placed: a low wall in front of the table, a screen.</summary>
    public static readonly ObstacleKind Wall = new() { Name = "wall", Material = Wood, Moves = false, Attach = (_, _) => { } };

    /// <summary>
    /// Slides to and fro along its own x axis, a left door between x −12 and −3, a right door between 4 and 13, at
    /// 5 units a second (8 when fast). It sets off only from one of its bounds: placed between them it stays put.
    /// </summary>
    public static readonly ObstacleKind Door = new()
    {
        Name = "door",
        Material = Wood,
        Settings = [ObstacleSetting.Choice("side", "left", "right"), ObstacleSetting.Flag("fast")],
        Attach = (go, s) =>
        {
            var door = go.AddComponent<ObstacleControl1>();
            bool left = s.Choice("side") == "left", fast = s.Flag("fast");
            door.isMDoorL = left && !fast;
            door.isMDoorLFast = left && fast;
            door.isMDoorR = !left && !fast;
            door.isMDoorRFast = !left && fast;
        },
    };

    /// <summary>A board bouncing along its own up axis at 3 units a second, turning below y −2 and above y 7; <c>moveSpeed</c> is its speed at the start.</summary>
    public static readonly ObstacleKind Bouncer = new()
    {
        Name = "bouncer",
        Material = Rubber,
        Settings = [ObstacleSetting.Whole("moveSpeed", fallback: null)],
        Attach = (go, s) =>
        {
            var board = go.AddComponent<ObstacleControl>();
            board.moveSpeed = s.Whole("moveSpeed");
        },
    };

    /// <summary>Swings along a world axis around where it is placed: <c>delta</c> units to either side at <c>speed</c> radians a second of the game clock.</summary>
    public static readonly ObstacleKind Oscillator = new()
    {
        Name = "oscillator",
        Material = Metal,
        Settings = [ObstacleSetting.Choice("axis", "x", "y", "z"), ObstacleSetting.Number("delta", 5f), ObstacleSetting.Number("speed", -0.5f)],
        Attach = (go, s) =>
        {
            ObstacleOscillator swing = s.Choice("axis") switch
            {
                // The swing nobody tunes (5 units at −0.5 rad/s along x) has a component of its own.
                "x" when !s.Has("delta") && !s.Has("speed") => go.AddComponent<ObstacleHorizon>(),
                "x" => go.AddComponent<ObstacleHorizonPublic>(),
                "y" => go.AddComponent<ObstacleVertical>(),
                _ => go.AddComponent<ObstacleZaxisPublic>(),
            };
            swing.delta = s.Number("delta");
            swing.speed = s.Number("speed");
        },
    };

    /// <summary>
    /// Turns about its own y axis (a turnstile) or z axis (a wheel facing the player) at 50 degrees a second. About y
    /// it may be given a <c>turnSpeed</c> (10 × turnSpeed degrees a second) and a <c>direction</c>, left (the default) or right.
    /// </summary>
    public static readonly ObstacleKind Spinner = new()
    {
        Name = "spinner",
        Material = Wood,
        Settings =
        [
            ObstacleSetting.Choice("axis", "y", "z") with { Required = false, Default = "y" },
            ObstacleSetting.Number("turnSpeed", 5f),
            ObstacleSetting.Choice("direction", "left", "right") with { Required = false, Default = "left" },
        ],
        Check = s => s.Choice("axis") == "z" && (s.Has("turnSpeed") || s.Has("direction"))
            ? "turns about z at 50 degrees a second: turnSpeed and direction are for a spinner about y" : null,
        Attach = (go, s) =>
        {
            var paddle = go.AddComponent<ObstacleControl1>();
            if (s.Choice("axis") == "z") paddle.isTurnOtc = true;
            else if (!s.Has("turnSpeed") && !s.Has("direction")) paddle.isTurnOtcHrz = true;
            else
            {
                paddle.isTurnOtcHrzSpeed = true;
                paddle.turnSpeed = s.Number("turnSpeed");
                paddle.turnLeft = s.Choice("direction") == "left";
                paddle.turnRight = !paddle.turnLeft;
            }
        },
    };

    /// <summary>Circles the world's up axis through the origin at <c>turnSpeed</c> degrees a second, turning with it; its circle crosses the throwing line.</summary>
    public static readonly ObstacleKind Orbiter = new()
    {
        Name = "orbiter",
        Material = Wood,
        Settings = [ObstacleSetting.Number("turnSpeed", fallback: null)],
        Attach = (go, s) =>
        {
            var orbit = go.AddComponent<ObstacleRotate>();
            orbit.turnSpeed = s.Number("turnSpeed");
        },
    };

    public static readonly IReadOnlyList<ObstacleKind> All = [Wall, Door, Bouncer, Oscillator, Spinner, Orbiter];

    /// <summary>The movements of <see cref="ObstacleControl1"/>, each switched on by the field of its name.</summary>
    static readonly string[] Control1Movements = ["isMDoorL", "isMDoorR", "isMDoorLFast", "isMDoorRFast", "isTurnOtc", "isTurnOtcHrz", "isTurnOtcHrzSpeed"];

    /// <summary>Older files' component names, with the fields they set, and the kind each combination is.</summary>
    public static readonly IReadOnlyList<ObstacleAlias> Aliases =
    [
        new()
        {
            Component = nameof(ObstacleControl),
            Settings = [ObstacleSetting.Whole("moveSpeed")],
            ToKind = s => (Bouncer, new() { ["moveSpeed"] = s.Whole("moveSpeed") }),
        },
        new()
        {
            Component = nameof(ObstacleControl1),
            Settings = [.. Control1Movements.Select(ObstacleSetting.Flag), ObstacleSetting.Number("turnSpeed"), ObstacleSetting.Flag("turnLeft"), ObstacleSetting.Flag("turnRight")],
            Check = s => Movements(s) is { Count: > 1 } several
                ? $"runs {string.Join(" and ", several)} at once, which no obstacle kind does: give it one movement" : null,
            ToKind = FromControl1,
        },
        new() { Component = nameof(ObstacleHorizon), ToKind = _ => (Oscillator, new() { ["axis"] = "x" }) },
        new()
        {
            Component = nameof(ObstacleHorizonPublic),
            Settings = [ObstacleSetting.Number("delta", 5f), ObstacleSetting.Number("speed", -0.5f)],
            ToKind = s => (Oscillator, new(s.Given) { ["axis"] = "x" }),
        },
        new()
        {
            Component = nameof(ObstacleVertical),
            Settings = [ObstacleSetting.Number("delta"), ObstacleSetting.Number("speed")],
            ToKind = s => (Oscillator, new() { ["axis"] = "y", ["delta"] = s.Number("delta"), ["speed"] = s.Number("speed") }),
        },
        new()
        {
            Component = nameof(ObstacleZaxisPublic),
            Settings = [ObstacleSetting.Number("delta"), ObstacleSetting.Number("speed")],
            ToKind = s => (Oscillator, new() { ["axis"] = "z", ["delta"] = s.Number("delta"), ["speed"] = s.Number("speed") }),
        },
        new()
        {
            Component = nameof(ObstacleRotate),
            Settings = [ObstacleSetting.Number("turnSpeed")],
            ToKind = s => (Orbiter, new() { ["turnSpeed"] = s.Number("turnSpeed") }),
        },
    ];

    public static ObstacleKind? Find(string name)
    {
        foreach (var kind in All)
            if (kind.Name == name) return kind;
        return null;
    }

    public static ObstacleAlias? AliasOf(string component)
    {
        foreach (var alias in Aliases)
            if (alias.Component == component) return alias;
        return null;
    }

    /// <summary>The movements an <see cref="ObstacleControl1"/> with these fields runs (the speed-set turn only with a direction).</summary>
    static List<string> Movements(ObstacleValues s)
        => Control1Movements.Where(m => s.Flag(m) && (m != "isTurnOtcHrzSpeed" || s.Flag("turnLeft") || s.Flag("turnRight"))).ToList();

    static (ObstacleKind, Dictionary<string, object>) FromControl1(ObstacleValues s) => Movements(s) switch
    {
        [] => (Wall, new()),
        ["isMDoorL"] => (Door, new() { ["side"] = "left" }),
        ["isMDoorLFast"] => (Door, new() { ["side"] = "left", ["fast"] = true }),
        ["isMDoorR"] => (Door, new() { ["side"] = "right" }),
        ["isMDoorRFast"] => (Door, new() { ["side"] = "right", ["fast"] = true }),
        ["isTurnOtc"] => (Spinner, new() { ["axis"] = "z" }),
        ["isTurnOtcHrz"] => (Spinner, new() { ["axis"] = "y" }),
        _ => (Spinner, new() { ["axis"] = "y", ["turnSpeed"] = s.Number("turnSpeed"), ["direction"] = s.Flag("turnLeft") ? "left" : "right" }),
    };
}
