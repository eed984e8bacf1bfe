/// <summary>
/// The level's services and scene-wide state, one object per level scene: the save store, the wallet, the
/// level's flow, the sound player, the random source, analytics and haptics, the scene's single components
/// (the spawner, the effects, the card handler...) and the few values the whole level shares (the open
/// overlay screen, the card being equipped, the floating texts' next lane, the main camera). The level scene
/// builder makes it first thing and hands it to the parts it composes (<c>LevelRefs.Level</c>); a scene built
/// without one (a test's fixture) gets it on first use. It is dropped with its scene, so a reload starts
/// afresh and two scenes never share one.
/// A component reaches it as <c>Scene.Level</c> (<see cref="LevelContextAccess"/>); the static accessors of
/// scene-wide components (<c>GetInstance()</c>, <c>Instance</c>) read the running level's through
/// <see cref="Current"/>.
/// </summary>
public sealed class LevelContext
{
    private static readonly Func<Scene, LevelContext> Make = static scene => new LevelContext(scene);
    private readonly Dictionary<Type, Component> _instances = new();

    private LevelContext(Scene scene)
    {
        Scene = scene;
        World = scene.World;
        Flow = new LevelFlow(World.Time);
    }

    /// <summary>The context of <paramref name="scene"/>, made on first use.</summary>
    public static LevelContext Of(Scene scene) => scene.Context(Make);

    /// <summary>The context of the scene the calling thread's world is running; none before a scene is loaded.</summary>
    public static LevelContext? Current => World.Current?.Scene is { } scene ? Of(scene) : null;

    public Scene Scene { get; }
    public World World { get; }

    // ---- services ----

    /// <summary>Where the level's progress is saved.</summary>
    public IPreferencesStore Store => World.Services.Preferences;
    /// <summary>The one seeded source of the run: a seed replays it exactly.</summary>
    public SeededRandom Random => World.Random;
    public IAnalytics Analytics => World.Services.Analytics;
    public IHaptics Haptics => World.Services.Haptics;
    /// <summary>The scene's sound player; none in a scene built without one.</summary>
    public AudioManager? Audio => Find<AudioManager>();
    /// <summary>The level's coins and gems.</summary>
    public CurrenciesHandler Wallet => CurrenciesHandler.GetInstance();
    /// <summary>Where the level stands: started, finished, paused, loading.</summary>
    public LevelFlow Flow { get; }

    // ---- scene-wide state ----

    /// <summary>The screen over the level that is open (one at a time), if any.</summary>
    internal OverlayScreen? OpenOverlay { get; set; }
    /// <summary>True while the card handler waits for the player to pick a slot.</summary>
    internal bool Equipping { get; set; }
    /// <summary>Whose turn it is among the floating texts' lanes (they take them in turn).</summary>
    internal int TextLaneTurn { get; set; }
    internal SceneObject? MainCamera { get; set; }

    // ---- scene-wide components ----

    /// <summary>
    /// The scene's one <typeparamref name="T"/>: the registered one while it is alive, else the scene's first
    /// (inactive ones included), else an empty one on a new object named <paramref name="newObjectName"/>.
    /// </summary>
    public T Instance<T>(string newObjectName) where T : Component, new() =>
        Registered<T>() ?? Register(Scene.FindFirst<T>(includeInactive: true) ?? Scene.Create<T>(newObjectName));

    /// <summary>As <see cref="Instance{T}"/> for a component a scene may lack (the card and stat screens):
    /// none then, and nothing is made.</summary>
    public T? Find<T>(bool includeInactive = true) where T : Component
    {
        var found = Registered<T>();
        if (found != null) return found;
        found = Scene.FindFirst<T>(includeInactive);
        if (found != null) Register(found);
        return found;
    }

    /// <summary>The registered <typeparamref name="T"/> while it is alive; none else.</summary>
    public T? Registered<T>() where T : Component =>
        _instances.TryGetValue(typeof(T), out var c) && c.IsAlive ? (T)c : null;

    /// <summary>Makes <paramref name="component"/> the scene's one <typeparamref name="T"/>.</summary>
    public T Register<T>(T component) where T : Component
    {
        _instances[typeof(T)] = component;
        return component;
    }
}

/// <summary>How a component reaches its level: <c>Scene.Level</c>, the context of the scene it is in.</summary>
public static class LevelContextAccess
{
    extension(Scene scene)
    {
        /// <summary>The context of the level this scene holds, made on first use.</summary>
        public LevelContext Level => LevelContext.Of(scene);
    }
}
