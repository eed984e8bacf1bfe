using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Hosting;

namespace LaneBrawler.Game.Tests;

/// <summary>
/// A world for one test: in-memory, recording services, a fixed seed and fixed 1/60 s frames through the
/// headless host. Either the real level scene (<see cref="Level"/>) or a small fixture scene
/// (<see cref="Fixture"/>). Disposing fails the test when any component threw.
/// Tests run side by side, each world on its own thread; a test class that counts a thread's allocations
/// joins <c>[Collection(RunAlone.Name)]</c> (see <see cref="RunAlone"/>).
/// </summary>
public sealed class GameWorld : IDisposable
{
    private GameWorld(World world, Services services)
    {
        World = world;
        Services = services;
        Host = new HeadlessHost(world);
    }

    public World World { get; }
    public Services Services { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => World.Scene!;
    public MemoryPreferencesStore Prefs => (MemoryPreferencesStore)Services.Preferences;
    public RecordingAnalytics Analytics => (RecordingAnalytics)Services.Analytics;
    public RecordingHaptics Haptics => (RecordingHaptics)Services.Haptics;
    public RecordingAudio Audio => (RecordingAudio)Services.Audio;

    /// <summary>The real level scene, as the game starts it. <paramref name="prepare"/> may seed saved values first;
    /// <paramref name="store"/> replaces the in-memory save store (a real one, to test a restart).</summary>
    public static GameWorld Level(ulong seed = 7, Action<IPreferencesStore>? prepare = null, int width = 540, int height = 960,
        IPreferencesStore? store = null, bool developmentKeys = false)
    {
        var services = Services.ForTests();
        if (store != null)
            services = new Services { Preferences = store, Analytics = services.Analytics, Haptics = services.Haptics, Audio = services.Audio };
        prepare?.Invoke(services.Preferences);
        var world = GameBootstrap.CreateWorld(services, seed, new EngineLog(_ => { }), developmentKeys);
        var gw = new GameWorld(world, services);
        gw.Host.Input.SetScreenSize(width, height);
        return gw;
    }

    /// <summary>A fixture scene built by <paramref name="build"/> (layers defined, nothing else).</summary>
    public static GameWorld Fixture(Action<Scene> build, ulong seed = 7)
    {
        GameLayers.Define();
        var services = Services.ForTests();
        var world = new World(services, seed, new EngineLog(_ => { }));
        world.AddScene("fixture", build);
        world.LoadNow(0);
        return new GameWorld(world, services);
    }

    public void Frames(int n) => Host.Frames(n);
    public void Seconds(float s) => Host.Seconds(s);
    public bool RunUntil(Func<bool> condition, int maxFrames) => Host.RunUntil(condition, maxFrames);
    public T Find<T>() where T : class => Scene.FindFirst<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    public void Dispose()
    {
        var log = World.Log;
        if (log.ExceptionCount != 0)
            throw new Xunit.Sdk.XunitException($"{log.ExceptionCount} component exception(s); first: {log.FirstException}");
    }
}

/// <summary>
/// What the calling thread allocates from <see cref="Start"/> on, told apart from what a collection adds: a
/// collection (set off by any thread of the process, a timer's included) retires the thread's allocation
/// buffer, and the buffer's unused rest then counts as allocated. A span in which one ran reads as unknown.
/// </summary>
public readonly record struct AllocationMeter(long StartBytes, int StartCollections)
{
    public static AllocationMeter Start() => new(GC.GetAllocatedBytesForCurrentThread(), GC.CollectionCount(0));

    /// <summary>Bytes allocated since the start; none when a collection ran meanwhile.</summary>
    public long? Bytes
    {
        get
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread() - StartBytes;
            return GC.CollectionCount(0) == StartCollections ? bytes : null;
        }
    }
}
