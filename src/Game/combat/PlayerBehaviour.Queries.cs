/// <summary>The player's physics queries: reach tests, the aim point, the shove and the pickup sweep.</summary>
public sealed partial class PlayerBehaviour
{
    /// <summary>Reach tests look this much farther than the reach itself.</summary>
    public const float ReachLookAhead = 1.2f;

    // Room from the start for what the sweeps find in a crowd, so a first crowded sweep grows nothing.
    private readonly List<Collider> _overlaps = new(32);
    private readonly List<Collider> _pickups = new(16);

    private PhysicsWorld Physics => World.Physics;

    /// <summary>A target on <see cref="dashLayer"/> within 1.2 × the effective reach to the right.</summary>
    private bool CheckEnemyRight() => RayForTarget(Vector3.UnitX, _attackRange * ReachLookAhead, out _);

    /// <summary>A target on <see cref="dashLayer"/> within 1.2 × the effective reach to the left.</summary>
    private bool CheckEnemyLeft() => RayForTarget(-Vector3.UnitX, _attackRange * ReachLookAhead, out _);

    /// <summary>A ray from the player's feet and, when that misses, one from a unit above them.</summary>
    private bool RayForTarget(Vector3 direction, float length, out RaycastHit hit)
    {
        var p = Transform.Position;
        return Physics.Raycast(p, direction, out hit, length, dashLayer)
            || Physics.Raycast(p + Vector3.UnitY, direction, out hit, length, dashLayer);
    }

    /// <summary>The enemy collider nearest to the player within the reach + 5, or null.</summary>
    private Transform? CheckClotestEnemy()
    {
        Physics.OverlapSphere(Transform.Position, _attackRange + 5f, maskEnemy, _overlaps);
        return getMostClotest(_overlaps);
    }

    /// <summary>The collider nearest to the player (the earlier one on a tie), or null for an empty list.</summary>
    private Transform? getMostClotest(List<Collider> colliders)
    {
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        var p = Transform.Position;
        foreach (var c in colliders)
        {
            float d = Vector3.Distance(p, c.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c.Transform;
            }
        }
        return best;
    }

    /// <summary>
    /// Places the aim marker and returns it: full reach straight ahead, or the first box in the reach
    /// capsule, or — winning over both — the push point of the nearest unpushable enemy in the capsule.
    /// </summary>
    private Transform FindHitPos()
    {
        var p = Transform.Position;
        var fwd = Transform.Forward;
        float r = _attackRange;
        var end = p + fwd * (r - 0.4f);

        Physics.OverlapCapsule(p, end, 0.5f, whatisBox, _overlaps);
        var aim = _overlaps.Count > 0 ? _overlaps[0].Transform.Position : p + fwd * r;

        Physics.OverlapCapsule(p, end, 0.5f, onlyEnemy, _overlaps);
        var nearest = getMostClotest(_overlaps);
        var enemy = nearest?.SceneObject.GetComponent<IEnemy>();
        if (enemy != null && !enemy.GetIsPushable()) aim = enemy.PushablePoint().Position;

        var marker = AimMarker();
        marker.Position = new Vector3(aim.X, AimHeight, aim.Z);
        return marker;
    }

    private Transform AimMarker()
    {
        // A scene without an authored marker still punches: make a bare one.
        if (localTarget == null || !localTarget.IsAlive) localTarget = Scene.Create("PunchTarget");
        return localTarget.Transform;
    }

    /// <summary>
    /// The shove, once per stroke frame: the first pushable target within 1.2 × the base reach on the facing
    /// side is kept ahead of the fist (0.5 beyond it on the right; 0.2 beyond once within 0.5 on the left).
    /// </summary>
    private void CheckEnemyIfIn()
    {
        float sign = isLookingRight ? 1f : -1f;
        if (!RayForTarget(Vector3.UnitX * sign, attackRange * ReachLookAhead, out var hit)) return;
        var enemy = hit.Collider.SceneObject.GetComponent<IEnemy>();
        if (enemy == null || !enemy.GetIsPushable()) return;

        var node = hit.Transform;
        var pos = node.Position;
        if (isLookingRight)
        {
            if (pos.X < targetPos.X + 0.5f) node.Position = pos with { X = targetPos.X + 0.5f };
        }
        else if (pos.X > targetPos.X - 0.5f)
        {
            node.Position = pos with { X = targetPos.X - 0.2f };
        }
    }

    /// <summary>Every frame: each pickup in the capsule across the lane around the player is told it is collected.</summary>
    private void BuffCollect()
    {
        var p = Transform.Position;
        Physics.OverlapCapsule(p - 2f * Vector3.UnitZ, p + 2f * Vector3.UnitZ, sensBuff, whatisBuff, _pickups);
        for (int i = 0; i < _pickups.Count; i++) _pickups[i].SceneObject.GetComponent<BuffBehaviour>()?.Collected();
    }
}
