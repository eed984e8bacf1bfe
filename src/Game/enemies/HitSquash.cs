/// <summary>
/// The squash of a struck body: the node it sits on (an enemy's model, a box) is flattened and widened by the
/// blow and springs back through a small overshoot in about a fifth of a second. It works on the node's scale
/// around the scale the node had when the squash began, runs in the late update after the poses and allocates
/// nothing.
/// </summary>
public sealed class HitSquash : Component
{
    /// <summary>Seconds a squash lasts.</summary>
    public const float Duration = 0.2f;

    private Vector3 _rest;
    private float _t = -1f;
    private float _amount;

    /// <summary>True while a squash plays.</summary>
    public bool IsSquashing => _t >= 0f;

    /// <summary>Squashes the node by <paramref name="amount"/> (0.2: a fifth flatter at the blow's peak).
    /// A squash during a squash starts again from the rest scale.</summary>
    public void Squash(float amount)
    {
        if (!IsSquashing) _rest = Transform.LocalScale;
        _amount = Math.Clamp(amount, 0f, 0.45f);
        _t = 0f;
        Pose();
    }

    protected override void LateUpdate()
    {
        if (!IsSquashing) return;
        _t += Time.DeltaTime;
        if (_t >= Duration)
        {
            _t = -1f;
            Transform.LocalScale = _rest;
            return;
        }
        Pose();
    }

    /// <summary>Ends a running squash at once, back at the rest scale (a kill hands the body to the ragdoll).</summary>
    public void Stop()
    {
        if (!IsSquashing) return;
        _t = -1f;
        Transform.LocalScale = _rest;
    }

    protected override void OnDisable() => Stop();

    /// <summary>The squash at progress u: a damped spring from the flattened peak, through a small stretch,
    /// back to rest.</summary>
    public static float Flatten(float u) => MathF.Cos(u * MathF.PI * 1.5f) * (1f - u) * (1f - u);

    private void Pose()
    {
        float k = _amount * Flatten(Math.Clamp(_t / Duration, 0f, 1f));
        // The volume stays about the same: flatter is wider.
        Transform.LocalScale = _rest * new Vector3(1f + k * 0.6f, 1f - k, 1f + k * 0.6f);
    }
}
