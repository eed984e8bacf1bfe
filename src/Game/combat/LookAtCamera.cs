/// <summary>
/// Turns a world-space label toward the main camera (the object tagged "MainCam"): each frame it looks at the
/// point one unit above the camera, world up.
/// </summary>
public sealed class LookAtCamera : Component
{
    public SceneObject? mainCam;

    protected override void Start() => mainCam = MainCamera(Scene.Level);

    protected override void Update()
    {
        if (mainCam == null || !mainCam.IsAlive) return;
        Transform.LookAt(mainCam.Transform.Position + Vector3.UnitY);
    }

    // The scene's main camera, shared by every label of the level.
    private static SceneObject? MainCamera(LevelContext level)
    {
        if (level.MainCamera is not { IsAlive: true }) level.MainCamera = level.Scene.FindWithTag(GameLayers.MainCamTag);
        return level.MainCamera;
    }
}
