using System.Numerics;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Rendering;

namespace LaneBrawler.Content;

/// <summary>
/// The enemy templates, one per enemy kind of the wave data. Each kind has its own silhouette and colour:
/// the plain puncher is round and red-orange, the tall one slim and purple, the fat one wide and green, the
/// hammer enemy fat with a big hammer, the stick enemy tall and indigo with a staff, the boss big and dark
/// with horns and a crown.
/// </summary>
public static class EnemyTemplates
{
    /// <summary>The enemy kinds that have a template (the punching boxes are built elsewhere).</summary>
    public static readonly IReadOnlyList<enemyType> Kinds =
    [
        enemyType.regularEnemy, enemyType.tallEnemy, enemyType.fatHammerEnemy,
        enemyType.bossEnemy, enemyType.fatNormal, enemyType.tallStick,
    ];


    private static readonly EnemyKind Regular = new()
    {
        Name = "RegularEnemy",
        Controller = () => new EnemyBehaviour(),
        Animation = EnemyAnimations.Puncher,
        Body = new Color(0.96f, 0.46f, 0.22f),
        Gloves = new Color(0.85f, 0.12f, 0.12f),
        MoveSpeed = 2.2f,
        TimeHit = 1.4f,
    };

    private static readonly EnemyKind Tall = new()
    {
        Name = "TallEnemy",
        Controller = () => new EnemyBehaviour(),
        Animation = EnemyAnimations.Puncher,
        Body = new Color(0.58f, 0.32f, 0.86f),
        Gloves = new Color(0.98f, 0.82f, 0.2f),
        TorsoShape = Primitive.Capsule,
        TorsoSize = new Vector3(0.5f, 1.2f, 0.42f),
        TorsoY = 1.6f,
        HeadSize = 0.46f,
        LegLength = 1.0f,
        LegRadius = 0.11f,
        HipWidth = 0.14f,
        ShoulderWidth = 0.32f,
        ArmLength = 0.7f,
        ArmRadius = 0.07f,
        GloveRadius = 0.15f,
        ColliderRadius = 0.35f,
        CheckPointAhead = 1.35f,
        SenseFrontCheck = 1.45f,
        MoveSpeed = 2.6f,
        TimeHit = 1.25f,
    };

    private static readonly EnemyKind Fat = new()
    {
        Name = "FatEnemy",
        Controller = () => new EnemyBehaviour(),
        Animation = EnemyAnimations.Puncher,
        Body = new Color(0.38f, 0.74f, 0.3f),
        Gloves = new Color(0.2f, 0.35f, 0.85f),
        TorsoSize = new Vector3(1.5f, 1.3f, 1.2f),
        TorsoY = 1.05f,
        HeadSize = 0.56f,
        LegLength = 0.55f,
        LegRadius = 0.2f,
        HipWidth = 0.34f,
        ShoulderWidth = 0.72f,
        ArmLength = 0.5f,
        ArmRadius = 0.12f,
        GloveRadius = 0.22f,
        ColliderRadius = 0.65f,
        CheckPointAhead = 1.3f,
        Sense = 0.75f,
        SenseHitR = 0.4f,
        SenseFrontCheck = 1.2f,
        MoveSpeed = 1.6f,
        TimeHit = 1.8f,
        PartMass = 4.5f,
    };

    private static readonly EnemyKind FatHammer = new()
    {
        Name = "HammerEnemy",
        Controller = () => new HammerEnemyBehaviour(),
        Animation = EnemyAnimations.Hammer,
        Style = EnemyWeaponStyle.Hammer,
        Body = new Color(0.26f, 0.6f, 0.34f),
        Gloves = new Color(0.45f, 0.3f, 0.18f),
        TorsoSize = new Vector3(1.55f, 1.35f, 1.25f),
        TorsoY = 1.05f,
        HeadSize = 0.56f,
        LegLength = 0.55f,
        LegRadius = 0.21f,
        HipWidth = 0.34f,
        ShoulderWidth = 0.72f,
        ArmLength = 0.55f,
        ArmRadius = 0.12f,
        GloveRadius = 0.2f,
        ColliderRadius = 0.65f,
        CheckPointAhead = 1.3f,
        Sense = 0.8f,
        SenseFrontCheck = 1.2f,
        MoveSpeed = 1.5f,
        TimeHit = 2.5f,
        IsNormalEnemy = false,
        HitBoxCentre = new Vector3(0f, 0.6f, 1.55f),
        HitBoxHalfSize = new Vector3(0.7f, 0.7f, 0.95f),
        PartMass = 4.5f,
        HeadDress = Helmet,
    };

    private static readonly EnemyKind TallStick = new()
    {
        Name = "StickEnemy",
        Controller = () => new TallStickBehaviour(),
        Animation = EnemyAnimations.Stick,
        Style = EnemyWeaponStyle.Stick,
        Body = new Color(0.3f, 0.3f, 0.78f),
        Gloves = new Color(0.95f, 0.95f, 0.95f),
        TorsoShape = Primitive.Capsule,
        TorsoSize = new Vector3(0.52f, 1.2f, 0.44f),
        TorsoY = 1.6f,
        HeadSize = 0.46f,
        LegLength = 1.0f,
        LegRadius = 0.11f,
        HipWidth = 0.14f,
        ShoulderWidth = 0.32f,
        ArmLength = 0.65f,
        ArmRadius = 0.07f,
        GloveRadius = 0.14f,
        ColliderRadius = 0.35f,
        CheckPointAhead = 1.4f,
        Sense = 0.8f,
        SenseFrontCheck = 1.5f,
        MoveSpeed = 2.2f,
        TimeHit = 1.8f,
        HitBoxCentre = new Vector3(0f, 1.0f, 1.45f),
        HitBoxHalfSize = new Vector3(0.6f, 0.7f, 0.85f),
        HeadDress = Headband,
    };

    private static readonly EnemyKind Boss = new()
    {
        Name = "BossEnemy",
        Controller = () => new BossEnemyBehaviour
        {
            curveJumpY = Curve.Smooth((0f, 0f), (0.5f, 3.2f), (1f, 0f)),
            curveJumpX = Curve.EaseInOut(0f, 0f, 1f, BossEnemyBehaviour.ZoneDistance),
        },
        Animation = EnemyAnimations.Boss,
        Style = EnemyWeaponStyle.Leap,
        // Twice the hero's height, so it reads as the boss at a glance; its senses and hit box are authored
        // for that size (the same reach in world units as the fight was balanced for).
        Scale = 2f,
        Body = new Color(0.24f, 0.2f, 0.3f),
        Gloves = new Color(0.75f, 0.1f, 0.14f),
        Accent = new Color(1f, 0.2f, 0.1f),
        TorsoShape = Primitive.RoundedCube,
        TorsoSize = new Vector3(1.1f, 1.05f, 0.8f),
        TorsoY = 1.2f,
        HeadSize = 0.55f,
        LegLength = 0.72f,
        LegRadius = 0.18f,
        HipWidth = 0.24f,
        ShoulderWidth = 0.6f,
        ArmLength = 0.55f,
        ArmRadius = 0.12f,
        GloveRadius = 0.23f,
        ColliderRadius = 0.36f,
        CheckPointAhead = 0.8f,
        Sense = 0.58f,
        SenseFrontCheck = 0.76f,
        MoveSpeed = 1.4f,
        // Longer than a whole attack (1.7 s marked, 1 s leap, 2.5 s recovery): the timer counts on through it.
        TimeHit = 6.2f,
        IsNormalEnemy = false,
        HitBoxCentre = new Vector3(0f, 0.44f, 0.145f),
        HitBoxHalfSize = new Vector3(1.015f, 0.65f, 1.015f),
        PartMass = 6f,
        HeadDress = HornsAndCrown,
    };

    private static readonly Template RegularTemplate = Make(Regular);
    private static readonly Template TallTemplate = Make(Tall);
    private static readonly Template FatTemplate = Make(Fat);
    private static readonly Template FatHammerTemplate = Make(FatHammer);
    private static readonly Template TallStickTemplate = Make(TallStick);
    private static readonly Template BossTemplate = Make(Boss);

    /// <summary>The template of an enemy kind, or null for a kind that is not an enemy (none and the three
    /// punching boxes).</summary>
    public static Template? For(enemyType kind) => kind switch
    {
        enemyType.regularEnemy => RegularTemplate,
        enemyType.tallEnemy => TallTemplate,
        enemyType.fatHammerEnemy => FatHammerTemplate,
        enemyType.bossEnemy => BossTemplate,
        enemyType.fatNormal => FatTemplate,
        enemyType.tallStick => TallStickTemplate,
        _ => null,
    };

    private static Template Make(EnemyKind kind) => new(kind.Name, scene => EnemyModel.Build(scene, kind));

    // ---- head dresses ----

    private static void Helmet(Scene scene, Transform head, EnemyKind kind)
    {
        EnemyModel.Mesh(scene, head, "Helmet", Primitive.Sphere, new Vector3(kind.HeadSize * 1.08f, kind.HeadSize * 0.62f, kind.HeadSize * 1.08f),
            new Vector3(0f, kind.HeadSize * 0.2f, 0f), new Color(0.55f, 0.57f, 0.6f), gloss: 0.8f);
    }

    private static void Headband(Scene scene, Transform head, EnemyKind kind)
    {
        EnemyModel.Mesh(scene, head, "Headband", Primitive.Cylinder, new Vector3(kind.HeadSize * 1.04f, 0.09f, kind.HeadSize * 1.04f),
            new Vector3(0f, kind.HeadSize * 0.18f, 0f), new Color(0.95f, 0.2f, 0.25f));
    }

    private static void HornsAndCrown(Scene scene, Transform head, EnemyKind kind)
    {
        float r = kind.HeadSize * 0.5f;
        var bone = new Color(0.96f, 0.92f, 0.8f);
        for (int side = -1; side <= 1; side += 2)
        {
            var horn = scene.Create("Horn", head);
            horn.Transform.LocalPosition = new Vector3(side * r * 0.8f, r * 0.55f, 0f);
            horn.Transform.LocalRotation = Mathf.Euler(0f, 0f, -side * 35f);
            EnemyModel.Mesh(scene, horn.Transform, "HornMesh", Primitive.Cone, new Vector3(0.14f, 0.42f, 0.14f), new Vector3(0f, 0.21f, 0f), bone);
        }
        var gold = new Color(1f, 0.8f, 0.18f);
        EnemyModel.Mesh(scene, head, "Crown", Primitive.Cylinder, new Vector3(r * 1.1f, 0.14f, r * 1.1f), new Vector3(0f, r * 0.95f, 0f), gold, gloss: 0.9f);
        for (int i = 0; i < 5; i++)
        {
            float a = i / 5f * MathF.Tau;
            EnemyModel.Mesh(scene, head, "CrownPoint", Primitive.Cone, new Vector3(0.09f, 0.16f, 0.09f),
                new Vector3(MathF.Sin(a) * r * 0.5f, r * 0.95f + 0.14f, MathF.Cos(a) * r * 0.5f), gold, gloss: 0.9f);
        }
    }
}
