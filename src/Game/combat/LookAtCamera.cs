using System.Numerics;
using LaneBrawler.Engine;

/// <summary>
/// Turns a world-space label toward the main camera (the object tagged "MainCam"): each frame it looks at the
/// point one unit above the camera, world up.
/// </summary>
public sealed class LookAtCamera : Component
{
    // The scene's main camera, shared by every label of the scene and found again after a reload.
    private static SceneObject? _sceneCamera;

    public SceneObject? mainCam;

    protected override void Start() => mainCam = MainCamera(Scene);

    protected override void Update()
    {
        if (mainCam == null || !mainCam.IsAlive) return;
        Transform.LookAt(mainCam.Transform.Position + Vector3.UnitY);
    }

    private static SceneObject? MainCamera(Scene scene)
    {
        if (_sceneCamera == null || !_sceneCamera.IsAlive || _sceneCamera.Scene != scene)
            _sceneCamera = scene.FindWithTag(GameLayers.MainCamTag);
        return _sceneCamera;
    }
}
