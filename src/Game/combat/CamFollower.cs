using LaneBrawler.Engine;

/// <summary>
/// The camera rig: it follows the player (each frame closing the fraction frame duration ×
/// <see cref="speedMovement"/> of its distance to <see cref="target"/>), shakes the view on hits and smashes,
/// and widens the field of view as the player's reach grows. It drives the virtual camera's noise gain and
/// lens; shakes and view changes are timers of the frame update, so a hit allocates nothing.
/// </summary>
public sealed class CamFollower : Component
{
    /// <summary>Rate of the field-of-view change: it completes in a third of a second.</summary>
    public const float FovChangeRate = 3f;


    public float speedMovement = 6f;
    public Transform? target;
    public bool followPlayer = true;
    /// <summary>Authored: the virtual camera whose noise and lens are driven.</summary>
    public VirtualCamera? cam1;
    /// <summary>Authored: field of view, degrees, at the base reach and at the reach cap.</summary>
    public float startFow = 56f;
    public float endFow = 70f;

    // The running shake: the game time at which it ends, and the frame it began in (none when negative).
    // Like a timed wait, it ends in the first later frame whose time has reached the end.
    private double _shakeEnd;
    private int _shakeFrame = -1;
    // The running view change: progress t (done at 1 or more), its target field of view, and the frame of
    // its last step (a change steps once per frame, its first step at once inside the call).
    private float _fovT = 1f;
    private float _fovTarget;
    private int _fovFrame = -1;

    /// <summary>The scene's rig: the stored one, else the first found, else a new empty one.</summary>
    public static CamFollower Instance => SceneInstance.Get<CamFollower>("CamFollowerObje");

    /// <summary>True while a shake runs.</summary>
    public bool IsShaking => _shakeFrame >= 0;

    protected override void Awake()
    {
        if (Scene.Level.Registered<CamFollower>() == null) Scene.Level.Register(this);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (followPlayer && target != null && target.SceneObject.IsAlive)
        {
            float k = Mathf.Clamp01(dt * speedMovement);
            Transform.Position += (target.Position - Transform.Position) * k;
        }
        EndShake();
        if (_fovFrame != Time.FrameCount) StepFieldOfView(dt);
    }

    /// <summary>Shakes with noise gain <paramref name="power"/> for <paramref name="time"/> seconds. A new shake
    /// cuts the running one short: the last caller's power and duration apply.</summary>
    public void ShakeCam(float time, float power)
    {
        _shakeEnd = Time.ScaledTimeExact + time;
        _shakeFrame = Time.FrameCount;
        // The players' screen-shake setting scales every shake; at 0 the camera stays still.
        if (cam1 != null) cam1.amplitudeGain = power * SaveLoadManager.GetShakeStrength();
    }

    /// <summary>Eases the field of view, over a third of a second, to the value for reach
    /// <paramref name="valueRange"/> between <paramref name="rangeStart"/> (<see cref="startFow"/>) and
    /// <paramref name="rangeMax"/> (<see cref="endFow"/>), clamped to those two.</summary>
    public void SetRangeIncCamFow(float valueRange, float rangeStart, float rangeMax)
    {
        float u = rangeMax == rangeStart ? 0f : Mathf.Clamp01((valueRange - rangeStart) / (rangeMax - rangeStart));
        _fovTarget = startFow + (endFow - startFow) * u;
        _fovT = 0f;
        // The first step runs at once, as a started change would.
        StepFieldOfView(Time.DeltaTime);
    }

    /// <summary>The field of view the running (or last) change aims at.</summary>
    public float TargetFieldOfView => _fovTarget;

    private void EndShake()
    {
        if (_shakeFrame < 0 || _shakeFrame == Time.FrameCount || Time.ScaledTimeExact + 1e-7 < _shakeEnd) return;
        _shakeFrame = -1;
        if (cam1 != null) cam1.amplitudeGain = 0f;
    }

    private void StepFieldOfView(float dt)
    {
        if (_fovT >= 1f || cam1 == null) return;
        _fovFrame = Time.FrameCount;
        _fovT += dt * FovChangeRate;
        cam1.FieldOfView = Mathf.Lerp(cam1.FieldOfView, _fovTarget, Mathf.Clamp01(_fovT));
    }
}
