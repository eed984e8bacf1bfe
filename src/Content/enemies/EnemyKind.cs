using System.Numerics;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Animation;
using LaneBrawler.Engine.Rendering;

namespace LaneBrawler.Content;

/// <summary>
/// The authored look and values of one enemy kind: body proportions and colours (each kind has its own
/// silhouette and colour so it reads at a glance), the controller class, its senses and timings, and the
/// animation graph. Distances are in world units at the model's scale 1; <see cref="Scale"/> grows the
/// whole model (the boss).
/// </summary>
internal sealed class EnemyKind
{
    public required string Name { get; init; }
    public required Func<EnemyBehaviour> Controller { get; init; }
    public required AnimatorController Animation { get; init; }
    public EnemyWeaponStyle Style { get; init; } = EnemyWeaponStyle.Fists;

    // ---- silhouette ----
    public float Scale { get; init; } = 1f;
    public Primitive TorsoShape { get; init; } = Primitive.Sphere;
    public Vector3 TorsoSize { get; init; } = new(0.9f, 1f, 0.75f);
    public float TorsoY { get; init; } = 1.15f;
    public float HeadSize { get; init; } = 0.55f;
    public float LegLength { get; init; } = 0.7f;
    public float LegRadius { get; init; } = 0.15f;
    public float HipWidth { get; init; } = 0.2f;
    public float ShoulderWidth { get; init; } = 0.48f;
    public float ArmLength { get; init; } = 0.55f;
    public float ArmRadius { get; init; } = 0.09f;
    public float GloveRadius { get; init; } = 0.17f;
    public float ColliderRadius { get; init; } = 0.45f;

    // ---- colours ----
    public required Color Body { get; init; }
    public required Color Gloves { get; init; }
    public Color Accent { get; init; } = new(0.12f, 0.1f, 0.12f);
    /// <summary>Extra pieces on the head (horns, crown, headband), built in the head's space.</summary>
    public Action<Scene, Transform, EnemyKind>? HeadDress { get; init; }

    // ---- behaviour ----
    public float MoveSpeed { get; init; } = 2f;
    public float TimeHit { get; init; } = 1.4f;
    public float Sense { get; init; } = 0.7f;
    public float CheckPointAhead { get; init; } = 1.2f;
    public float SenseHitR { get; init; } = 0.35f;
    public float SenseFrontCheck { get; init; } = 1.3f;
    public bool IsNormalEnemy { get; init; } = true;
    /// <summary>Centre (model space) and half-size of the weapon's hit box.</summary>
    public Vector3 HitBoxCentre { get; init; } = new(0f, 0.6f, 1.5f);
    public Vector3 HitBoxHalfSize { get; init; } = new(0.6f, 0.6f, 0.9f);
    /// <summary>Mass of each ragdoll part: with the launch force it sets how far the body flies.</summary>
    public float PartMass { get; init; } = 3.5f;

    public float Height => (TorsoY + TorsoSize.Y * 0.5f + HeadSize) * Scale;
}
