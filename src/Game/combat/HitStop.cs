/// <summary>
/// The freeze of a landed blow: for a few hundredths of a second of real time the game runs at a sliver of
/// its speed, so a punch reads as hitting something. A kill holds longer, and a boss's death plays as a slow
/// motion. The hold is counted in unscaled frame time, which the hosts hand over in fixed ticks, so a seed
/// replays it exactly; it allocates nothing.
/// Only a game at its normal speed is held (a paused or fast-forwarded game is left alone), and whoever sets
/// the time scale during a hold (the pause, the level's end) wins: the hold then ends without restoring.
/// </summary>
public sealed class HitStop : Component
{
    /// <summary>Time scale of a hit-stop: the world barely moves.</summary>
    public const float FreezeScale = 0.05f;
    /// <summary>Real seconds of the freeze of a landed punch, of a heavy one and of a kill.</summary>
    public const float PunchSeconds = 0.045f;
    public const float HeavySeconds = 0.075f;
    public const float KillSeconds = 0.11f;
    /// <summary>Time scale of a slow motion (a boss's entrance and its death).</summary>
    public const float SlowMotionScale = 0.3f;

    private float _left;
    // The scale of the running hold as the engine kept it (none when negative). A hold only starts from
    // the normal speed, so releasing it always restores 1.
    private float _applied = -1f;
    // A slow motion a freeze interrupted: what is left of it and its scale, resumed when the freeze ends.
    private float _thenLeft;
    private float _thenScale;

    /// <summary>The scene's hit-stop: the stored one, else the first found, else a new one.</summary>
    public static HitStop Instance => SceneInstance.Get<HitStop>("HitStop");

    protected override void Awake()
    {
        if (Scene.Level.Registered<HitStop>() == null) Scene.Level.Register(this);
    }

    /// <summary>True while a hold runs.</summary>
    public bool IsHolding => _applied >= 0f;

    /// <summary>Holds the game at <paramref name="scale"/> of its speed for <paramref name="seconds"/> of real
    /// time. During a hold of the same scale the longer of the two counts; a freeze during a slow motion
    /// freezes first and then lets the slow motion run on; a slow motion during a freeze follows it.</summary>
    public void Hold(float seconds, float scale = FreezeScale)
    {
        if (seconds <= 0f) return;
        if (IsHolding && Time.TimeScale != _applied) Release(restore: false);
        if (IsHolding)
        {
            float now = _applied;
            if (MathF.Abs(scale - now) < 1e-4f) _left = MathF.Max(_left, seconds);
            else if (scale < now)
            {
                (_thenLeft, _thenScale) = (_left - seconds, now);
                _left = seconds;
                Apply(scale);
            }
            else if (seconds > _left) (_thenLeft, _thenScale) = (seconds - _left, scale);
            return;
        }
        // Paused, fast-forwarded or already slowed by someone else: no hold.
        if (Time.TimeScale != 1f) return;
        _left = seconds;
        _thenLeft = 0f;
        Apply(scale);
    }

    protected override void Update()
    {
        if (!IsHolding) return;
        // The pause, the fast-forward or a level's end set the scale themselves: theirs stands.
        if (Time.TimeScale != _applied)
        {
            Release(restore: false);
            return;
        }
        _left -= Time.UnscaledDeltaTime;
        if (_left > 1e-6f) return;
        if (_thenLeft > 1e-6f)
        {
            _left = _thenLeft;
            _thenLeft = 0f;
            Apply(_thenScale);
            return;
        }
        Release(restore: true);
    }

    protected override void OnDisable()
    {
        if (IsHolding) Release(restore: Time.TimeScale == _applied);
    }

    private void Apply(float scale)
    {
        Time.SetTimeScale(scale);
        // The engine clamps and stores the scale; compare against what it kept.
        _applied = Time.TimeScale;
    }

    private void Release(bool restore)
    {
        _applied = -1f;
        _left = 0f;
        _thenLeft = 0f;
        if (restore) Time.SetTimeScale(1f);
    }
}
