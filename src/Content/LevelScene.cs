namespace LaneBrawler.Content;

/// <summary>References the level scene builder hands to each part of the scene as it is composed.</summary>
public sealed class LevelRefs
{
    public required Scene Scene { get; init; }
    /// <summary>The level's services, flow and scene-wide state.</summary>
    public required LevelContext Level { get; init; }
    public Camera? Camera { get; set; }
    public CamFollower? CameraRig { get; set; }
    public SceneObject? CanvasRoot { get; set; }
    /// <summary>A full-screen node of the HUD canvas drawn under the pause and end panels, for hints.</summary>
    public SceneObject? HintRoot { get; set; }
    /// <summary>The column of menu buttons on the level screen (settings first); more buttons go beside it.</summary>
    public Transform? MenuButtons { get; set; }
    /// <summary>The settings panel's list: a row added here (through <see cref="AddSettingsRow"/>) scrolls with the others.</summary>
    public Transform? SettingsList { get; set; }
    /// <summary>The screens over the level that the level screen's buttons open.</summary>
    public OverlayScreen? CardsScreen { get; set; }
    public OverlayScreen? StatsScreen { get; set; }
}

/// <summary>
/// Composes the level scene: the lane, the camera and light, the HUD, and each subsystem's part. Each part
/// lives in its own file as an implementation of one of the partial hooks below.
/// </summary>
public static partial class LevelScene
{
    public static void Build(Scene scene)
    {
        // The level's context comes first: every part reads its services and flow through it.
        var refs = new LevelRefs { Scene = scene, Level = scene.Level };
        AddEnvironment(scene, refs);
        AddAudio(scene, refs);
        AddHud(scene, refs);
        AddWallet(scene, refs);
        AddUpgrades(scene, refs);
        AddSettings(scene, refs);
        AddCards(scene, refs);
        AddStats(scene, refs);
        AddDesktopSettings(scene, refs);
        AddPlayer(scene, refs);
        AddCombat(scene, refs);
        AddEnemies(scene, refs);
        AddWaves(scene, refs);
        FloatingTexts.Stock(scene);
        PickupTemplate.Stock(scene);
        BoxTemplates.Stock(scene);
        FollowThePlayer(scene, refs);
    }

    /// <summary>The camera rides a rig that follows the hero along the lane.</summary>
    private static void FollowThePlayer(Scene scene, LevelRefs refs)
    {
        var rig = refs.CameraRig;
        var player = scene.FindFirst<PlayerBehaviour>(includeInactive: true);
        if (rig == null || player == null) return;
        rig.target = player.Transform;
        rig.Transform.Position = player.Transform.Position;
    }

    static partial void AddAudio(Scene scene, LevelRefs refs);
    static partial void AddHud(Scene scene, LevelRefs refs);
    static partial void AddWallet(Scene scene, LevelRefs refs);
    static partial void AddUpgrades(Scene scene, LevelRefs refs);
    static partial void AddSettings(Scene scene, LevelRefs refs);
    static partial void AddCards(Scene scene, LevelRefs refs);
    static partial void AddStats(Scene scene, LevelRefs refs);
    static partial void AddDesktopSettings(Scene scene, LevelRefs refs);
    static partial void AddPlayer(Scene scene, LevelRefs refs);
    static partial void AddCombat(Scene scene, LevelRefs refs);
    static partial void AddEnemies(Scene scene, LevelRefs refs);
    static partial void AddWaves(Scene scene, LevelRefs refs);

    private static void AddEnvironment(Scene scene, LevelRefs refs)
    {
        var world = scene.World;
        world.Render.FogColor = SkyPalette[1];
        world.Render.ClearColor = world.Render.FogColor;

        // The rig frames the fight (see FightFraming): it stands back in a tall window until the hero's reach
        // and the enemies near him fit across, and comes close in a wide one.
        var rig = scene.Create("CameraRig");
        refs.CameraRig = rig.AddComponent<CamFollower>();
        refs.CameraRig.speedMovement = 6f;
        refs.CameraRig.frameFight = true;
        var cam = scene.Create("Main Camera", rig.Transform);
        cam.Tag = GameLayers.MainCamTag;
        cam.Transform.LocalPosition = new Vector3(0, 8.5f, -18f);
        cam.Transform.LocalEulerAngles = new Vector3(20f, 0, 0);
        refs.Camera = cam.AddComponent<Camera>();
        // The main camera: the one the window draws through.
        refs.Camera.Priority = 1;
        // The view widens with the reach, so a capped reach still shows its targets on a portrait screen.
        refs.CameraRig.startFow = 56f;
        refs.CameraRig.endFow = 70f;
        refs.Camera.FieldOfView = refs.CameraRig.startFow;
        var lens = cam.AddComponent<VirtualCamera>();
        lens.lens = refs.Camera;
        // A quick, tight shake: a punch's jolt, not a sway.
        lens.amplitude = 0.15f;
        lens.frequency = 42f;
        refs.CameraRig.cam1 = lens;

        Prop(scene, "Lane", Vector3.Zero, Primitive.Cube, new Vector3(110f, 0.4f, 6f), new Vector3(0, -0.2f, 0),
            new Color(0.93f, 0.83f, 0.62f), shadow: false).SceneObject.Layer = GameLayers.Ground;
        // The grass top sits just under the lane, so posts, trees and bushes stand on it.
        Prop(scene, "Ground", Vector3.Zero, Primitive.Cube, new Vector3(400f, 0.4f, 200f), new Vector3(0, -0.22f, 60f),
            new Color(0.48f, 0.74f, 0.42f), shadow: false).SceneObject.Layer = GameLayers.Ground;

        // Lane edge stripes and posts give the eye a sense of distance along the lane.
        for (int side = -1; side <= 1; side += 2)
            Prop(scene, "LaneEdge", Vector3.Zero, Primitive.Cube, new Vector3(110f, 0.45f, 0.25f), new Vector3(0, -0.18f, side * 3.05f),
                Color.White, shadow: false);
        var background = AddBackground(scene, refs);
        for (int i = -10; i <= 10; i++)
            Prop(scene, "Post", new Vector3(i * 5f, 0, 4.2f), Primitive.Cylinder, new Vector3(0.35f, 1.4f, 0.35f), new Vector3(0, 0.7f, 0),
                i % 2 == 0 ? new Color(0.95f, 0.45f, 0.35f) : new Color(0.98f, 0.9f, 0.85f), parent: background);
        AddScenery(scene, background);
    }

    /// <summary>One piece of scenery: a primitive at a world position.</summary>
    private static MeshRenderer Prop(Scene scene, string name, Vector3 position, Primitive shape, Vector3 size, Vector3 offset,
        Color color, bool shadow = true, Transform? parent = null)
    {
        var obj = scene.Create(name, parent);
        obj.Transform.Position = position;
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Size = size;
        mesh.Offset = offset;
        mesh.CastShadow = shadow;
        mesh.Material = new Material(name, color);
        return mesh;
    }

    /// <summary>Trees and bushes on both sides of the lane, so a dash reads as moving past things; they slide with the
    /// background holder.</summary>
    private static void AddScenery(Scene scene, Transform background)
    {
        var trunk = new Color(0.55f, 0.38f, 0.24f);
        Color[] leaves = [new(0.30f, 0.62f, 0.30f), new(0.38f, 0.70f, 0.32f), new(0.24f, 0.55f, 0.36f)];
        for (int i = -14; i <= 14; i++)
        {
            // Far row: tall trees, staggered so the row never looks like a fence.
            var at = new Vector3(i * 4.6f + (i % 2 == 0 ? 0.8f : -0.6f), 0, 9f + (i % 3) * 2.2f);
            var stem = Prop(scene, "Tree", at, Primitive.Cylinder, new Vector3(0.45f, 1.6f, 0.45f), new Vector3(0, 0.8f, 0), trunk, parent: background);
            float h = 2.6f + (i % 3) * 0.5f;
            Prop(scene, "Crown", at, i % 4 == 0 ? Primitive.Sphere : Primitive.Cone, new Vector3(2.2f, h, 2.2f),
                new Vector3(0, 1.5f + h * 0.5f, 0), leaves[(i + 30) % 3], parent: stem.Transform);

            // Near side: low round bushes.
            if (i % 2 != 0) continue;
            Prop(scene, "Bush", new Vector3(i * 4.6f + 2.1f, 0, -5.5f - (i % 3)), Primitive.Sphere, new Vector3(1.6f, 0.9f, 1.2f),
                new Vector3(0, 0.35f, 0), leaves[(i + 31) % 3].Scaled(0.9f), parent: background);
        }
    }
}
