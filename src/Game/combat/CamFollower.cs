using LaneBrawler.Engine;

/// <summary>
/// Moves the camera rig after the player: each frame the rig closes the fraction (frame duration ×
/// <see cref="speedMovement"/>) of its distance to <see cref="target"/>.
/// </summary>
public sealed class CamFollower : Component
{
    private static CamFollower? _instance;

    public float speedMovement = 6f;
    public Transform? target;
    public bool followPlayer = true;

    /// <summary>The scene's rig: the stored one, else the first found, else a new empty one.</summary>
    public static CamFollower Instance => SceneInstance.Get(ref _instance, "CamFollowerObje");

    protected override void Awake()
    {
        if (!Alive(_instance)) _instance = this;
    }

    protected override void Update()
    {
        if (!followPlayer || target == null || !target.SceneObject.IsAlive) return;
        float k = Mathf.Clamp01(Time.DeltaTime * speedMovement);
        Transform.Position += (target.Position - Transform.Position) * k;
    }
}
