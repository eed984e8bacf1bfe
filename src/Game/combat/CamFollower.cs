/// <summary>
/// The camera rig: it follows the player (each frame closing the fraction frame duration ×
/// <see cref="speedMovement"/> of its distance to <see cref="target"/>), shakes the view on hits and smashes,
/// and widens the field of view as the player's reach grows. It drives the virtual camera's noise gain and
/// lens; shakes and view changes are timers of the frame update, so a hit allocates nothing.
/// </summary>
public sealed class CamFollower : Component
{
    /// <summary>Rate at which the camera's distance follows the framing, per second.</summary>
    public const float DistanceRate = 2.5f;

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
    /// <summary>Authored: the rig frames the fight (see <see cref="FightFraming"/>) instead of only following
    /// <see cref="target"/>: it moves along the lane to the framing's centre and stands the camera back along
    /// its view to the framing's distance.</summary>
    public bool frameFight;

    private PlayerBehaviour? _hero;
    private readonly float[] _enemyXs = new float[32];
    private bool _framed;
    private float _distance;
    private float _focusY = FightFraming.FocusHeight;
    private Transform? _pushSubject;
    private float _pushHeight;
    private float _pushLeft;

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
            // The framing eases in real time while the game runs, so a slow motion (a boss's entrance or
            // death) still moves the view; a pause holds it.
            float real = Time.TimeScale > 0f ? Time.UnscaledDeltaTime : 0f;
            if (frameFight && cam1 != null) FrameFight(Mathf.Clamp01(real * speedMovement), Mathf.Clamp01(real * DistanceRate), real);
            else Transform.Position += (target.Position - Transform.Position) * k;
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

    /// <summary>The hero's top to keep in view: his bar and the numbers over it.</summary>
    private float HeroTop => Alive(_hero) && _hero!.pHp != null ? _hero.pHp.GetTarget().Position.Y - target!.Position.Y + AboveBar : 3.4f;

    /// <summary>The framing the camera is moving to (see <see cref="FightFraming"/>); valid once framing.</summary>
    public FightFraming.Frame Framing { get; private set; }

    /// <summary>Moves the rig toward the framing of the fight (at once the first time, so a level's first frame
    /// is already framed), easing the lane position by <paramref name="follow"/> and the distance by
    /// <paramref name="stand"/> of what is left.</summary>
    private void FrameFight(float follow, float stand, float realDelta)
    {
        var hero = target!.Position;
        if (!Alive(_hero)) _hero = target.SceneObject.GetComponent<PlayerBehaviour>();
        float reach = Alive(_hero) ? _hero!._attackRange : 3f;
        if (reach <= 0f && Alive(_hero)) reach = _hero!.attackRange;
        int count = CollectEnemies(out float top);
        float aspect = Input.ScreenHeight > 0 ? (float)Input.ScreenWidth / Input.ScreenHeight : 1f;
        var frame = FightFraming.Compute(hero.X, reach, _enemyXs.AsSpan(0, count), cam1!.FieldOfView, aspect, top);
        if (_pushLeft > 0f && _pushSubject != null && _pushSubject.SceneObject.IsAlive)
        {
            // A push-in: the subject alone, as close as its height allows.
            _pushLeft -= realDelta;
            frame = FightFraming.Compute(_pushSubject.Position.X, 0.6f, default, cam1.FieldOfView, aspect, _pushHeight);
        }
        Framing = frame;
        float x = Transform.Position.X;
        if (!_framed)
        {
            _framed = true;
            x = frame.CenterX;
            _distance = frame.Distance;
            _focusY = frame.FocusY;
        }
        else
        {
            x += (frame.CenterX - x) * follow;
            _distance += (frame.Distance - _distance) * stand;
            _focusY += (frame.FocusY - _focusY) * stand;
        }
        Transform.Position = new Vector3(x, hero.Y, hero.Z);
        var forward = Vector3.Transform(Vector3.UnitZ, cam1.Transform.LocalRotation);
        cam1.RestPosition = new Vector3(0f, _focusY, 0f) - forward * _distance;
    }

    /// <summary>Pushes the camera in on <paramref name="subject"/> (as close as a fighter
    /// <paramref name="height"/> tall allows) for <paramref name="seconds"/> of real time, then back to the fight.</summary>
    public void PushIn(Transform subject, float height, float seconds)
    {
        _pushSubject = subject;
        _pushHeight = height;
        _pushLeft = seconds;
    }

    /// <summary>True while a push-in runs.</summary>
    public bool IsPushingIn => _pushLeft > 0f && _pushSubject != null && _pushSubject.SceneObject.IsAlive;

    /// <summary>Space kept above a fighter's bar: its numbers pop there.</summary>
    private const float AboveBar = 0.7f;

    /// <summary>The lane x of every enemy and box still fighting, into the buffer; returns how many, and in
    /// <paramref name="top"/> the highest point to keep in view (a leaping boss counts at its leap's top).</summary>
    private int CollectEnemies(out float top)
    {
        int n = 0;
        top = HeroTop;
        foreach (var e in Scene.All<EnemyBehaviour>())
        {
            if (n >= _enemyXs.Length || e.isDead || !e.SceneObject.ActiveInHierarchy) continue;
            var at = e.Transform.Position;
            _enemyXs[n++] = at.X;
            float bar = e.enemyHpBehaviour != null ? e.enemyHpBehaviour.GetTarget().Position.Y - at.Y : 2.5f;
            float feet = e is BossEnemyBehaviour { isBossJump: true } boss ? MathF.Max(at.Y, boss.LeapPeak) : at.Y;
            top = MathF.Max(top, feet + bar + AboveBar);
        }
        foreach (var b in Scene.All<PunchingBag>())
            if (n < _enemyXs.Length && !b.isDead && b.SceneObject.ActiveInHierarchy) _enemyXs[n++] = b.Transform.Position.X;
        return n;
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
