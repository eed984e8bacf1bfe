namespace LaneBrawler.Engine.Physics;

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

/// <summary>
/// A free body moved by the physics steps: velocity, angular velocity, forces, torque, gravity, and a
/// ground plane it rests on (with the lowest point of its own solid colliders, or its position when it has
/// none). A kinematic body is moved only by code. A free body moves in world space: a free body under
/// another free body (a ragdoll bone under its root) is not carried along by its parent's motion.
/// Forces added between steps are applied, over one step, by the next physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic;

    public Vector3 Velocity { get; set; }
    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity { get; set; }
    public float Mass { get; set; } = 1f;
    /// <summary>Linear drag: the velocity shrinks by Drag × step each step.</summary>
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    /// <summary>Spinning is capped at this many radians per second.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;
    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body is left where code puts it. Switching it on drops any motion and pending
    /// forces, so switching on and straight back off stops the body.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (value && !_isKinematic)
            {
                Velocity = Vector3.Zero;
                AngularVelocity = Vector3.Zero;
                PendingForce = Vector3.Zero;
                PendingTorque = Vector3.Zero;
            }
            _isKinematic = value;
        }
    }

    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;

    // Per-step scratch of the physics world (index into its step buffer, or -1 when not simulated).
    internal int StepIndex = -1;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic) return;
        var velocity = Velocity;
        Apply(force, mode, ref PendingForce, ref velocity);
        Velocity = velocity;
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic) return;
        var angular = AngularVelocity;
        Apply(torque, mode, ref PendingTorque, ref angular);
        AngularVelocity = angular;
    }

    /// <summary>A force or a torque by its mode: added to what the next step integrates, or straight to the
    /// (linear or angular) velocity.</summary>
    private void Apply(Vector3 amount, ForceMode mode, ref Vector3 pending, ref Vector3 velocity)
    {
        switch (mode)
        {
            case ForceMode.Force: pending += amount; break;
            case ForceMode.Acceleration: pending += amount * Mass; break;
            case ForceMode.Impulse: velocity += amount / MathF.Max(Mass, 1e-4f); break;
            case ForceMode.VelocityChange: velocity += amount; break;
        }
    }

    /// <summary>A push away from <paramref name="position"/> that falls off linearly to 0 at
    /// <paramref name="radius"/> (measured to the body's position), lifted by <paramref name="upwardsModifier"/>
    /// (the blast centre is moved down by it). A radius of 0 or less means no falloff and no limit; a body at
    /// the centre is pushed straight up.</summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic) return;
        var center = position - new Vector3(0, upwardsModifier, 0);
        var d = Transform.Position - center;
        float dist = d.Length();
        if (radius > 0 && dist > radius) return;
        var dir = dist < 1e-5f ? Vector3.UnitY : d / dist;
        float falloff = radius > 0 ? 1f - dist / radius : 1f;
        AddForce(dir * force * falloff, mode);
    }
}
