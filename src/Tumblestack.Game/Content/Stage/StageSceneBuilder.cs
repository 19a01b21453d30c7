using Tumblestack.Game.Content.Areas;
using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Game.Stage;

namespace Tumblestack.Game.Content.Stage;

/// <summary>
/// Builds the scene of one stage from its file: camera, controller, table, wall, the removal and sound volumes,
/// the ball tray, the aim marker, the wind, the cans, the obstacles, the first ball and the interface. The room
/// (sky, wall picture, table, floor, light, can colours) is the look of the stage's area.
/// </summary>
public static class StageSceneBuilder
{
    /// <summary>What the builder made, for tests and tools that look inside a stage.</summary>
    public sealed record Built(GameManager GameManager, BallTray Tray, StageInterfaceObjects Interface);

    public static Built Build(StageFile stage)
    {
        // A stage opened directly (no lobby before it) still shows the saved gold from the first frame.
        if (!GameDataControl.Exists) GameDataControl.Instance.LoadData();

        // The objects are made in this order every time: the frame loop and the physics world go by it.
        var area = StageAreas.For(stage.Number);
        MakeCamera(area);
        var gm = MakeController(stage);
        var scenery = MakeRoom(area);
        MakeVolumes();
        var tray = MakeTray(area);
        gm.target = MakeTarget();
        Wind("ParticleWindLeft", ParticleKind.WindLeft);
        Wind("ParticleWindRight", ParticleKind.WindRight);

        var blast = StageBlastTemplate.Create();
        for (int i = 0; i < stage.Cans.Count; i++) MakeCan(stage.Cans[i], i, blast, area.CanColours);
        for (int i = 0; i < stage.Obstacles.Count; i++) MakeObstacle(stage.Obstacles[i], i);

        gm.ballPrefab = StageBallTemplate.Create(tray);
        var first = StageBallTemplate.Build("ball", 0);
        first.Transform.Position = StageLayout.ThrowSpot;
        tray.Enlist(first);

        var ui = StageInterface.Build(stage, gm, GameDataControl.Instance.game_Data.m_Gold);
        gm.resultPanel = ui.ResultPanel;
        gm.missionPanel = ui.MissionPanel;
        gm.failPanel = ui.FailPanel;
        gm.countinuePanel = ui.CountinuePanel;
        gm.txt_gold = ui.Labels["txt_gold"];
        gm.resultRewardBtn = ui.ResultRewardBtn;
        gm.adPlusBall = ui.AdPlusBall;
        gm.adPlusBallObj = ui.AdPlusBall.GameObject;
        StageInterface.AttachController(ui, scenery, stage.Number);

        return new Built(gm, tray, ui);
    }

    static void MakeCamera(StageArea area)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = CameraShake.RestPosition;
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = StageLayout.CameraFieldOfView;
        cam.BackgroundColor = area.Sky;
        camera.AddComponent<CameraShake>().ShakeAmount = StageLayout.ShakeAmount;
        var light = camera.AddComponent<SceneLight>();
        light.Sun = area.Sun;
        light.SkyFill = area.SkyFill;
        light.GroundFill = area.GroundFill;
        light.Lamp = area.Lamp;
    }

    static GameManager MakeController(StageFile stage)
    {
        var managerObject = new GameObject("GameManager");
        var gm = managerObject.AddComponent<GameManager>();
        // After the controller, so it reads the aim of the same frame.
        managerObject.AddComponent<AimGuide>();
        gm.stageBallCount = stage.StageBallCount;
        gm.ballForce = stage.BallForce;
        gm.isWindAttLeft = stage.WindLeft;
        gm.isWindAttRight = stage.WindRight;
        gm.StageFileHash = stage.Hash;
        return gm;
    }

    /// <summary>The table with its legs, the back wall with its picture, and the floor, under one "gameScene" object.</summary>
    static GameObject MakeRoom(StageArea area)
    {
        var scenery = new GameObject("gameScene");
        var table = Solid("Table", scenery, MeshShape.Box,
            new Vector3(0, StageLayout.TableTop - StageLayout.TableThickness / 2f, (StageLayout.TableNear + StageLayout.TableFar) / 2f),
            new Vector3(StageLayout.TableHalfWidth * 2f, StageLayout.TableThickness, StageLayout.TableFar - StageLayout.TableNear),
            area.TableTop, friction: 0.7f);
        Painted(table, area.TablePattern);
        var legs = area.TableLegs;
        float legTop = StageLayout.TableTop - StageLayout.TableThickness;
        foreach (var x in new[] { -StageLayout.TableHalfWidth + 0.4f, StageLayout.TableHalfWidth - 0.4f })
            foreach (var z in new[] { StageLayout.TableNear + 0.4f, StageLayout.TableFar - 0.4f })
                Decor("TableLeg", scenery, MeshShape.Box, new Vector3(x, (legTop - 9.2f) / 2f, z), new Vector3(0.45f, legTop + 9.2f, 0.45f), legs)
                    .GetComponent<MeshRenderer>()!.Material.Pattern = GamePatterns.Wood;

        var wall = Solid("BackPlane", scenery, MeshShape.Box, new Vector3(0, 4f, StageLayout.WallZ + 0.3f), new Vector3(30f, 30f, 0.6f), area.Wall, friction: 0.4f);
        // The wall and the floor stand behind and below everything: their shadows would fall on nothing.
        wall.GetComponent<MeshRenderer>()!.CastShadow = false;
        const float side = StageLayout.WallPictureSide;
        var picture = Decor("WallPicture", scenery, MeshShape.Box,
            new Vector3(StageLayout.WallPictureLeft + side / 2f, StageLayout.WallPictureTop - side / 2f, StageLayout.WallZ - 0.02f), new Vector3(side, side, 0.02f), area.Wall);
        Painted(picture, area.WallPattern).CastShadow = false;
        var thud = wall.AddComponent<AudioSource>();
        thud.Clip = AudioClip.Get("wall_thud");
        thud.PlayOnAwake = false;
        wall.AddComponent<BackPlane>();
        Painted(Decor("Floor", scenery, MeshShape.Box, new Vector3(0, -9.4f, 6f), new Vector3(40f, 0.4f, 30f), area.Floor), area.FloorPattern).CastShadow = false;
        return scenery;
    }

    static void MakeVolumes()
    {
        // Cans that fall off the table go (everything below the table top, away from the tray), and so do
        // cans blown back towards the player (everything well below the tray).
        float removalTop = StageLayout.TableTop - 0.3f;
        var canRemoval = Volume("Resetter_Can", new Vector3(0, (removalTop - 61f) / 2f, 40.75f), new Vector3(120f, removalTop + 61f, 78.5f));
        var low = canRemoval.AddComponent<BoxCollider>();
        low.IsTrigger = true;
        low.Size = new Vector3(120f, 61f - 3.2f, 41.5f);
        low.Center = new Vector3(0, (-3.2f - 61f) / 2f - (removalTop - 61f) / 2f, (1.5f - 40f) / 2f - 40.75f);
        // Every thrown ball that heads for the table passes this curtain (its whoosh) and is gone 3.3 s later;
        // a ball that drops short falls into the removal volume below.
        Volume("BallSound", new Vector3(0, 6f, 3.3f), new Vector3(60f, 30f, 1.6f));
        Volume("Resetter", new Vector3(0, -40f, 10f), new Vector3(160f, 40f, 140f));
    }

    static BallTray MakeTray(StageArea area)
    {
        var trayObject = new GameObject("BallTray");
        var rail = StageLayout.ThrowSpot;
        var railTop = rail.Y - StageLayout.BallRadius;
        Solid("BallRail", trayObject, MeshShape.Box, new Vector3((StageLayout.RailLeft + StageLayout.RailRight) / 2f, railTop - 0.15f, 0),
            new Vector3(StageLayout.RailRight - StageLayout.RailLeft, 0.3f, 1.1f), area.Rail, friction: 0.8f)
            .GetComponent<MeshRenderer>()!.Material.Pattern = GamePatterns.Metal;
        var tray = trayObject.AddComponent<BallTray>();
        tray.frontSlot = rail;
        tray.spacing = StageLayout.TraySpacing;
        tray.speed = StageLayout.TraySpeed;
        return tray;
    }

    /// <summary>The aim marker: a ring floating in front of the back wall.</summary>
    static GameObject MakeTarget()
    {
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(0, 2f, 15f);
        var ring = target.AddComponent<MeshRenderer>();
        ring.Shape = MeshShape.Cylinder;
        ring.Model = GameModels.AimRing;
        ring.Size = new Vector3(0.9f, 0.9f, 0.1f);
        ring.Material = new Material(new Color(1f, 1f, 1f, 0.85f));
        ring.CastShadow = false;
        return target;
    }

    /// <summary>
    /// Adds a box collider of the same size as the mesh, so what is seen and what is hit coincide.
    /// There is no rigidbody, so the piece stays where it is put.
    /// </summary>
    static GameObject Solid(string name, GameObject parent, MeshShape shape, Vector3 position, Vector3 size, Color color, float friction)
    {
        var go = Decor(name, parent, shape, position, size, color);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Friction = friction;
        return go;
    }

    /// <summary>
    /// Has no collider, so balls and cans pass through it. The position is set after parenting, and
    /// the parents used here stay at their default place.
    /// </summary>
    static GameObject Decor(string name, GameObject parent, MeshShape shape, Vector3 position, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = position;
        var mesh = go.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Size = size;
        mesh.Material = new Material(color);
        return go;
    }

    /// <summary>
    /// The one string serves as both name and tag. With no mesh the volume is invisible, and as a
    /// trigger it reports contact without blocking anything.
    /// </summary>
    static GameObject Volume(string tag, Vector3 position, Vector3 size)
    {
        var go = new GameObject(tag) { Tag = tag };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return go;
    }

    static void Wind(string name, ParticleKind kind)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0, 2.5f, 6f);
        var fx = go.AddComponent<ParticleSystem>();
        fx.Kind = kind;
        fx.Looping = true;
        fx.Radius = 6f;
        fx.Color = new Color(1f, 1f, 1f, 0.6f);
    }

    /// <summary>The object's surface shows the named pattern (the window paints it; the colour shows where none is painted).</summary>
    static MeshRenderer Painted(GameObject go, string pattern)
    {
        var mesh = go.GetComponent<MeshRenderer>()!;
        mesh.Material.Pattern = pattern;
        return mesh;
    }

    static void MakeCan(StageCan can, int index, Prefab blast, IReadOnlyList<Color> colours)
    {
        var kind = can.Kind;
        var go = new GameObject("Can" + (index + 1)) { Tag = kind == CanKind.Skull ? "skull" : "can" };
        go.Transform.Position = can.Position;
        go.Transform.Rotation = EulerMath.FromEuler(can.Rotation);

        var mesh = go.AddComponent<MeshRenderer>();
        mesh.Shape = MeshShape.Cylinder;
        // With the can marks on, the special cans wear a mark of their own shape besides their colours.
        bool marked = DesktopSettings.Current.CanMarks;
        mesh.Model = kind switch
        {
            CanKind.Bomb => marked ? GameModels.BombCanMarked : GameModels.BombCan,
            CanKind.Skull => marked ? GameModels.SkullCanMarked : GameModels.SkullCan,
            _ => GameModels.Can,
        };
        mesh.Size = new Vector3(can.Diameter, can.Height, can.Diameter);
        mesh.Material = new Material(kind switch
        {
            CanKind.Bomb => Color.FromHex(0x222222),
            CanKind.Skull => Color.FromHex(0xECECEC),
            _ => colours[index % colours.Count],
        })
        { Gloss = 0.7f, Pattern = kind == CanKind.Can ? GamePatterns.CanLabels[index % GamePatterns.CanLabels.Length] : null };
        mesh.Accent = kind switch { CanKind.Bomb => Color.FromHex(0xFFB400), CanKind.Skull => Color.FromHex(0x111111), _ => Color.White };

        var collider = go.AddComponent<CylinderCollider>();
        collider.Radius = can.Diameter / 2f;
        collider.Height = can.Height;
        collider.Friction = 0.55f;
        collider.Bounciness = 0.1f;

        var body = go.AddComponent<Rigidbody>();
        float volume = can.Diameter * can.Diameter * can.Height / (StageLayout.CanDiameter * StageLayout.CanDiameter * StageLayout.CanHeight);
        body.Mass = StageLayout.CanMass * volume;
        body.AngularDrag = 0.4f;

        var audio = go.AddComponent<AudioSource>();
        audio.Clip = AudioClip.Get("can_clank");
        audio.PlayOnAwake = false;

        var behaviour = go.AddComponent<Can>();
        behaviour.isBombCan = kind == CanKind.Bomb;
        behaviour.isSkullCan = kind == CanKind.Skull;
        behaviour.blastFX = blast;
    }

    static void MakeObstacle(StageObstacle o, int index)
    {
        var go = new GameObject("Obstacle" + (index + 1));
        go.Transform.Position = o.Position;
        go.Transform.Rotation = EulerMath.FromEuler(o.Rotation);
        var mesh = go.AddComponent<MeshRenderer>();
        mesh.Size = o.Size;
        mesh.Material = o.Kind.Material.For(o.Color);
        switch (o.Shape)
        {
            case ObstacleShape.Cylinder:
                mesh.Shape = MeshShape.Cylinder;
                var cyl = go.AddComponent<CylinderCollider>();
                cyl.Radius = Math.Max(o.Size.X, o.Size.Z) / 2f;
                cyl.Height = o.Size.Y;
                break;
            case ObstacleShape.Sphere:
                mesh.Shape = MeshShape.Sphere;
                go.AddComponent<SphereCollider>().Radius = Math.Max(o.Size.X, Math.Max(o.Size.Y, o.Size.Z)) / 2f;
                break;
            default:
                mesh.Shape = MeshShape.Box;
                go.AddComponent<BoxCollider>().Size = o.Size;
                break;
        }
        foreach (var c in go.GetComponents<Collider>()) c.Bounciness = 0.3f;
        // Moved by code, pushing what is in its way.
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        o.Kind.Attach(go, o.Settings);
    }
}
