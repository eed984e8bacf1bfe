namespace LaneBrawler.Engine;

internal enum Callback { Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy }

/// <summary>
/// A subsystem that keeps its own list of components (physics bodies, animation controllers, effects) and
/// is told when they join and leave the live scene.
/// </summary>
public interface IEngineSystem
{
    void ComponentAdded(Component component);
    void ComponentRemoved(Component component);
    void SceneCleared();
}

/// <summary>
/// The running game: time, input, the random source, the services, the engine systems and the current
/// scene. One world per process in the game; tests make one per test. Hosts call <see cref="Tick"/> once per
/// 1/60 s of real time (the window through a <see cref="Hosting.FixedStepClock"/>, headless once per frame);
/// a tick runs one update (<see cref="Frame"/>), or three at the ×3 fast-forward, each of 1/60 s of game time.
/// Frame order: input → physics steps → starts → frame updates → due routines → delayed calls →
/// animation → late frame updates → effects → drawing → end-of-frame routines, destroys, scene reload.
/// Every save a frame (or a load, or the shutdown) makes is committed once, together, as it ends.
/// </summary>
public sealed class World
{
    private readonly List<(string name, Action<Scene> build)> _scenes = new();
    private readonly List<IEngineSystem> _systems = new();
    private int? _pendingLoad;
    private double _physicsAccumulator;
    private bool _sceneJustLoaded;

    public World(Services services, ulong seed = 1, EngineLog? log = null)
    {
        Services = services;
        Log = log ?? new EngineLog();
        Random = new SeededRandom(seed);
        Routines = new RoutineScheduler(this);
        Delayed = new DelayedCalls(this);
        Physics = new Physics.PhysicsWorld(this);
        Animation = new Animation.AnimationSystem(this);
        Effects = new Rendering.EffectsSystem(this);
        Ui = new UI.UiSystem(this);
        AddSystem(Physics);
        AddSystem(Animation);
        AddSystem(Effects);
        AddSystem(Ui);
        Current = this;
    }

    [ThreadStatic] private static World? _current;

    /// <summary>
    /// The world this thread is running: set when it is made, loads a scene or runs a frame. Per thread, so
    /// worlds on different threads (tests side by side) never see each other's.
    /// </summary>
    public static World? Current { get => _current; private set => _current = value; }

    /// <summary>Makes this the world of the calling thread, for a host that takes over a world built on
    /// another thread before it runs a frame.</summary>
    public void MakeCurrent() => Current = this;

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public SeededRandom Random { get; }
    public Services Services { get; }
    public EngineLog Log { get; }
    public RenderSettings Render { get; } = new();
    public Physics.PhysicsWorld Physics { get; }
    public Animation.AnimationSystem Animation { get; }
    public Rendering.EffectsSystem Effects { get; }
    public UI.UiSystem Ui { get; }
    internal RoutineScheduler Routines { get; }
    internal DelayedCalls Delayed { get; }

    public Scene? Scene { get; private set; }
    public int SceneCount => _scenes.Count;

    /// <summary>How many times a scene was (re)loaded; a test hook for "loads once".</summary>
    public int LoadCount { get; private set; }

    public void AddSystem(IEngineSystem system) => _systems.Add(system);

    /// <summary>Registers a scene builder and returns its scene index.</summary>
    public int AddScene(string name, Action<Scene> build)
    {
        _scenes.Add((name, build));
        return _scenes.Count - 1;
    }

    /// <summary>Loads the scene now (use at start-up; game code uses <see cref="RequestLoad"/>).</summary>
    public void LoadNow(int index)
    {
        if (index < 0 || index >= _scenes.Count) throw new ArgumentOutOfRangeException(nameof(index));
        Current = this;
        var saves = Services.Preferences;
        saves.HoldCommits();
        try
        {
            Load(index);
        }
        finally
        {
            saves.CommitHeld();
        }
    }

    private void Load(int index)
    {
        TearDownScene();
        _physicsAccumulator = 0;
        _sceneJustLoaded = true;
        SceneLoading?.Invoke();
        var scene = new Scene(this, index, _scenes[index].name);
        Scene = scene;
        LoadCount++;
        using (scene.Batch()) _scenes[index].build(scene);
    }

    /// <summary>Tears the running scene down as a reload would (its components' OnDestroy run), for a host
    /// that is closing the game; no frame may run afterwards.</summary>
    public void Shutdown()
    {
        Current = this;
        var saves = Services.Preferences;
        saves.HoldCommits();
        try
        {
            TearDownScene();
            Scene = null;
        }
        finally
        {
            saves.CommitHeld();
        }
    }

    /// <summary>Raised as a scene is about to be built, after the old one is torn down (a replay starts here:
    /// the saves, the random numbers and the clocks are what the new scene reads).</summary>
    public event Action? SceneLoading;

    /// <summary>Raised before a scene is torn down by a reload or <see cref="Shutdown"/>, while it is whole.</summary>
    public event Action? SceneUnloading;

    /// <summary>Raised after a scene was torn down (its last writes, such as coins paid as it ends, are done).</summary>
    public event Action? SceneUnloaded;

    private void TearDownScene()
    {
        if (Scene == null) return;
        SceneUnloading?.Invoke();
        Scene.TearDown();
        Routines.StopAll();
        Delayed.Clear();
        foreach (var s in _systems) s.SceneCleared();
        SceneUnloaded?.Invoke();
    }

    /// <summary>While set, a requested reload waits (a watched replay holds its last picture instead of
    /// building the next level).</summary>
    public bool HoldLoads { get; set; }

    /// <summary>Reloads scene <paramref name="index"/> at the end of this frame; statics survive.</summary>
    public void RequestLoad(int index) => _pendingLoad = index;

    /// <summary>Real seconds one tick stands for.</summary>
    public const double TickSeconds = 1.0 / 60.0;

    /// <summary>Most updates one tick runs (a time scale above it runs slower than asked).</summary>
    public const int MaxUpdatesPerTick = 8;

    /// <summary>Updates the next tick runs: the time scale rounded (at least one), so every update of a
    /// fast-forward steps the same 1/60 s of game time as an update at the normal speed.</summary>
    public int UpdatesPerTick => Time.TimeScale < 1.5f ? 1 : Math.Min(MaxUpdatesPerTick, (int)MathF.Round(Time.TimeScale));

    /// <summary>Updates run since the world was made (a replay numbers its input events by it).</summary>
    public long UpdateCount { get; private set; }

    /// <summary>Runs one tick: <see cref="UpdatesPerTick"/> updates, each taking an equal share of the tick's
    /// real time, and draws after the last. Returns how many updates ran.</summary>
    public int Tick(Action? draw = null)
    {
        int updates = UpdatesPerTick;
        float real = (float)(TickSeconds / updates);
        for (int i = 0; i < updates; i++) Frame(real, i == updates - 1 ? draw : null);
        return updates;
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds (the first frame after a scene load at
    /// most one frame at the target rate); <paramref name="draw"/> draws it.</summary>
    public void Frame(float realDelta, Action? draw = null)
    {
        Current = this;
        var scene = Scene ?? throw new InvalidOperationException("no scene loaded");
        var saves = Services.Preferences;
        saves.HoldCommits();
        try
        {
            RunFrame(scene, realDelta, draw);
        }
        finally
        {
            saves.CommitHeld();
        }
    }

    private void RunFrame(Scene scene, float realDelta, Action? draw)
    {
        if (_sceneJustLoaded)
        {
            // The real time of the first frame after a load includes the building of the scene: played as
            // game time it would rush the scene's opening (start-up animations jump to their end). It counts
            // as one frame at the target rate at most.
            _sceneJustLoaded = false;
            realDelta = MathF.Min(realDelta, 1f / Math.Max(1, Time.TargetFrameRate));
        }
        Time.BeginFrame(realDelta);
        UpdateCount++;
        Input.BeginFrame();
        Ui.ProcessPointer();

        RunPhysics(scene);
        scene.RunStarts();
        scene.RunUpdates();
        Routines.RunDue();
        Delayed.RunDue();
        Animation.Advance(Time.FrameDeltaTime);
        scene.RunLateUpdates();
        Effects.Advance(Time.FrameDeltaTime);
        // The UI is laid out here in every update, drawn or not: a layout made only when a window draws would
        // round its positions differently from one made at the next update, and the two hosts would part.
        Ui.RefreshLayout();
        draw?.Invoke();

        Routines.RunEndOfFrame();
        scene.ProcessTimedDestroys();
        scene.ProcessEndOfFrameDestroys();
        if (_pendingLoad is int next && !HoldLoads)
        {
            _pendingLoad = null;
            Load(next);
        }
        AfterUpdate?.Invoke();
    }

    /// <summary>Raised at the very end of every update, after a requested reload (replays and report tools watch
    /// the play here).</summary>
    public event Action? AfterUpdate;

    private void RunPhysics(Scene scene)
    {
        PhysicsStepsLastFrame = 0;
        float step = Time.FixedDeltaTime;
        if (Time.TimeScale <= 0 || step <= 0) return;
        _physicsAccumulator += Time.FrameDeltaTime;
        int steps = 0;
        // At most as many steps as a clamped frame needs, so a slow frame cannot spiral.
        int maxSteps = (int)MathF.Ceiling(GameTime.MaxFrameDuration * Time.TimeScale / step) + 1;
        while (_physicsAccumulator + 1e-7 >= step && steps < maxSteps)
        {
            _physicsAccumulator -= step;
            steps++;
            Time.InFixedStep = true;
            try
            {
                scene.RunFixedUpdates();
                Physics.Step(step);
            }
            finally { Time.InFixedStep = false; }
        }
        if (steps == maxSteps) _physicsAccumulator = 0;
        PhysicsStepsLastFrame = steps;
    }

    /// <summary>Timed routines started since the world was made (a routine's start allocates its handle
    /// and its body; the allocation test tells those frames apart).</summary>
    public long RoutinesStarted => Routines.Started;

    /// <summary>Physics steps run in the last frame (0 while paused).</summary>
    public int PhysicsStepsLastFrame { get; private set; }

    internal void Call(Component c, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake: c.Awake(); break;
                case Callback.OnEnable: c.OnEnable(); break;
                case Callback.Start: c.Start(); break;
                case Callback.FixedUpdate: c.FixedUpdate(); break;
                case Callback.Update: c.Update(); break;
                case Callback.LateUpdate: c.LateUpdate(); break;
                case Callback.OnDisable: c.OnDisable(); break;
                case Callback.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Log.ComponentException(c, callback.ToString(), e);
        }
    }

    /// <summary>Calls an engine-raised hook (physics contacts, clip events, UI actions) behind the same guard.</summary>
    public void Guard(Component c, string what, Action action)
    {
        try { action(); }
        catch (Exception e) { Log.ComponentException(c, what, e); }
    }

    internal void ComponentRegistered(Component c)
    {
        foreach (var s in _systems) s.ComponentAdded(c);
    }

    internal void ComponentUnregistered(Component c)
    {
        foreach (var s in _systems) s.ComponentRemoved(c);
    }
}
