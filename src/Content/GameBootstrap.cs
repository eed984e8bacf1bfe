namespace LaneBrawler.Content;

/// <summary>
/// Builds a ready world for any host: layers, the game's controls, the physics' sweep axis, its icons and
/// sounds, content data, the level scene registered as scene 0 and loaded, and the check of the names it
/// uses (<see cref="ContentNames"/>). The window, the headless tools and the tests all start the game through here.
/// </summary>
public static class GameBootstrap
{
    public const int LevelSceneIndex = 0;

    /// <summary>
    /// Readies, on another thread, the code that saves and loads the card lists, which runs first in the
    /// middle of play (the first pack bought): about 40 ms the first time, a dropped frame in the window.
    /// </summary>
    public static void WarmUpSavedLists() => Task.Run(() =>
    {
        Kavo.Helpers.SerializedList<Kavo.Cards.Card.SaveUnit>.WarmUp();
        Kavo.Helpers.SerializedList<int>.WarmUp();
    });

    /// <summary>
    /// Starts reading the shipped data assets (the waves, the enemies and their kinds, the cards, the stats) on
    /// other threads, beside the world's set-up and the saves' opening: the first level build of the process
    /// finds them parsed (about 40 ms of it on a fresh start) or waits for the read under way; later worlds
    /// find them read. A broken file is reported by the build, which meets the same fault.
    /// </summary>
    private static void ReadDataAhead() => _ = DataReadAhead.Value;

    // Started once per process: later worlds (a rehearsal's, the game's, a test's next) find the reads under
    // way or done and queue nothing.
    private static readonly Lazy<bool> DataReadAhead = new(() =>
    {
        foreach (var read in new Action[] { () => _ = WaveData.Shipped, () => _ = CardData.Shipped, () => _ = StatData.Shipped })
            Task.Run(() =>
            {
                try { read(); }
                // The build meets the same fault and reports it.
                catch (Exception) { }
            });
        return true;
    });

    /// <param name="developmentKeys">Whether the level screen's development keys (C, F, Space, A) act; a
    /// player's game starts without them.</param>
    /// <param name="beforeLoad">Runs on the new world before the level scene is first built (a replay sets the
    /// world where its run stood; a recorder starts listening).</param>
    public static World CreateWorld(Services services, ulong seed, EngineLog? log = null, bool developmentKeys = false,
        Action<World>? beforeLoad = null)
    {
        ReadDataAhead();
        GameLayers.Define();
        var world = new World(services, seed, log);
        world.Input.Bindings = Controls.Bindings;
        // The lane runs along x: the broad phase sorts along it.
        world.Physics.SweepAxis = Axis.X;
        world.Ui.Icons = GameIcons.Book;
        GameSounds.Register(services.Audio);
        int index = world.AddScene("Level", scene =>
        {
            LevelScene.Build(scene);
            if (scene.FindFirst<InGameUI>(includeInactive: true) is { } ui) ui.developmentKeys = developmentKeys;
        });
        if (index != LevelSceneIndex) throw new InvalidOperationException("the level scene must be scene 0");
        beforeLoad?.Invoke(world);
        world.LoadNow(LevelSceneIndex);
        ContentNames.Check(world.Scene!, world.Ui.Icons);
        return world;
    }
}
