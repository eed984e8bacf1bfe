namespace LaneBrawler.Content;

/// <summary>
/// One enemy kind, as its row in enemyKinds.json describes it: the names, the attack (behaviour and
/// animation), the body proportions and colours (each kind has its own silhouette and colour so it reads at a
/// glance), its senses and timings, the strike and the removal of the body. Distances are in world units at
/// the model's scale 1; <see cref="Scale"/> grows the whole model (the boss).
/// </summary>
internal sealed class EnemyKind
{
    private Template? _template;

    /// <summary>The name the enemy table (enemies.json) uses for this kind; it also names the enemy's scene object.</summary>
    public required string Name { get; init; }
    /// <summary>The name the player reads (the boss's on its bar).</summary>
    public required string DisplayName { get; init; }
    /// <summary>The white shape on the chest that names the kind without colour (the colour-blind look).</summary>
    public required string Mark { get; init; }
    public required EnemyAttack Attack { get; init; }
    /// <summary>Extra pieces on the head (horns, crown, headband), built in the head's space.</summary>
    public required EnemyHeadDress HeadDress { get; init; }

    // ---- silhouette ----
    public required float Scale { get; init; }
    public required Primitive TorsoShape { get; init; }
    public required Vector3 TorsoSize { get; init; }
    public required float TorsoY { get; init; }
    public required float HeadSize { get; init; }
    public required float LegLength { get; init; }
    public required float LegRadius { get; init; }
    public required float HipWidth { get; init; }
    public required float ShoulderWidth { get; init; }
    public required float ArmLength { get; init; }
    public required float ArmRadius { get; init; }
    public required float GloveRadius { get; init; }
    public required float ColliderRadius { get; init; }
    /// <summary>Mass of each ragdoll part: with the launch force it sets how far the body flies.</summary>
    public required float PartMass { get; init; }

    // ---- colours ----
    public required Color Body { get; init; }
    public required Color Gloves { get; init; }
    public required Color Accent { get; init; }

    // ---- senses, timings and volumes ----
    public required EnemySenses Senses { get; init; }
    /// <summary>Centre (model space) and half-size of the weapon's hit box.</summary>
    public required Vector3 HitBoxCentre { get; init; }
    public required Vector3 HitBoxHalfSize { get; init; }
    public required EnemyStrike Strike { get; init; }
    public required EnemyRemoval Removal { get; init; }

    public EnemyWeaponStyle Style => Attack.Style;

    public float Height => (TorsoY + TorsoSize.Y * 0.5f + HeadSize) * Scale;

    /// <summary>The template that builds this kind, made on first use.</summary>
    public Template Template => _template ??= new Template(Name, scene => EnemyModel.Build(scene, this));
}

/// <summary>Walking speed, attack timer and the reach and hit volumes of an enemy (see the fields of the same
/// names on <see cref="EnemyBehaviour"/>); <paramref name="IsNormalEnemy"/> plays the side hit animations.</summary>
internal sealed record EnemySenses(float MoveSpeed, float TimeHit, float Sense, float CheckPointAhead, float SenseHitR,
    float SenseFrontCheck, bool IsNormalEnemy);
