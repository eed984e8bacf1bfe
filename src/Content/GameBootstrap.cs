using LaneBrawler.Engine;

namespace LaneBrawler.Content;

/// <summary>
/// Builds a ready world for any host: layers, the game's controls, the physics' sweep axis, content data, the
/// level scene registered as scene 0 and loaded. The window, the headless tools and the tests all start the game through here.
/// </summary>
public static class GameBootstrap
{
    public const int LevelSceneIndex = 0;

    public static World CreateWorld(Services services, ulong seed, EngineLog? log = null)
    {
        GameLayers.Define();
        var world = new World(services, seed, log);
        world.Input.Bindings = Controls.Bindings;
        // The lane runs along x: the broad phase sorts along it.
        world.Physics.SweepAxis = Axis.X;
        int index = world.AddScene("Level", LevelScene.Build);
        if (index != LevelSceneIndex) throw new InvalidOperationException("the level scene must be scene 0");
        world.LoadNow(LevelSceneIndex);
        return world;
    }
}
