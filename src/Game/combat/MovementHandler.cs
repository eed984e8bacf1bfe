/// <summary>
/// An optional forward-running, drag-to-steer mover for a runner-style character: this node runs along +z
/// while the level is on, and a drag of the pointer moves <see cref="player"/> sideways within
/// ±<see cref="swerveRange"/> and turns it toward the drag (up to 45°). No other code refers to it.
/// </summary>
public sealed class MovementHandler : Component
{
    // ---- authored ----
    public Transform? player;
    public float speed = 6f;
    public float swerveRange = 3f;
    public float swerveSpeed = 1f;
    /// <summary>Share of the way to the turn target covered each frame.</summary>
    public float rotationSpeed = 0.2f;
    public Animator? anim;

    // ---- code ----
    public InGameUI? inGameUI;
    /// <summary>The pointer's x at the previous steering frame; empty until the first press.</summary>
    public float? lastPos;

    protected override void Start() => inGameUI = FindFirst<InGameUI>(includeInactive: true);

    protected override void Update()
    {
        if (Input.PointerDown) lastPos = Input.PointerPosition.X;
        if (!Scene.Level.Flow.Running) return;
        Transform.Position += Vector3.UnitZ * speed * Time.DeltaTime;

        float angle = 0f;
        if (Input.PointerHeld && player != null)
        {
            float x = Input.PointerPosition.X;
            float prev = lastPos ?? Input.ScreenWidth / 2;
            lastPos = x;
            float pixelsPerUnit = Input.ScreenWidth / (swerveRange * 2f * swerveSpeed);
            var p = player.Position;
            player.Position = p with { X = Mathf.Clamp((x - prev) / pixelsPerUnit + p.X, -swerveRange, swerveRange) };
            angle = Mathf.Clamp((x - prev) * 100f, -45f, 45f);
        }
        if (player != null) player.Rotation = Quaternion.Slerp(player.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * Mathf.Deg2Rad), rotationSpeed);
        if (anim != null && !anim.GetBool("isRunning")) anim.SetBool("isRunning", true);
    }
}
