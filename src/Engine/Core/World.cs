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
/// scene. One world per process in the game; tests make one per test. Hosts call <see cref="Frame"/> once per
/// frame with the real frame duration.
/// Frame order: input → physics steps → starts → frame updates → due routines → delayed calls →
/// animation → late frame updates → effects → drawing → end-of-frame routines, destroys, scene reload.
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
        TearDownScene();
        _physicsAccumulator = 0;
        _sceneJustLoaded = true;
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
        TearDownScene();
        Scene = null;
    }

    private void TearDownScene()
    {
        if (Scene == null) return;
        Scene.TearDown();
        Routines.StopAll();
        Delayed.Clear();
        foreach (var s in _systems) s.SceneCleared();
    }

    /// <summary>Reloads scene <paramref name="index"/> at the end of this frame; statics survive.</summary>
    public void RequestLoad(int index) => _pendingLoad = index;

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds (the first frame after a scene load at
    /// most one frame at the target rate); <paramref name="draw"/> draws it.</summary>
    public void Frame(float realDelta, Action? draw = null)
    {
        Current = this;
        var scene = Scene ?? throw new InvalidOperationException("no scene loaded");
        if (_sceneJustLoaded)
        {
            // The real time of the first frame after a load includes the building of the scene: played as
            // game time it would rush the scene's opening (start-up animations jump to their end). It counts
            // as one frame at the target rate at most.
            _sceneJustLoaded = false;
            realDelta = MathF.Min(realDelta, 1f / Math.Max(1, Time.TargetFrameRate));
        }
        Time.BeginFrame(realDelta);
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
        draw?.Invoke();

        Routines.RunEndOfFrame();
        scene.ProcessTimedDestroys();
        scene.ProcessEndOfFrameDestroys();
        if (_pendingLoad is int next)
        {
            _pendingLoad = null;
            LoadNow(next);
        }
    }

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
