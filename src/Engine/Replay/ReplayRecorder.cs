namespace LaneBrawler.Engine.Replay;

/// <summary>
/// Records every level attempt of a world: a scene load starts one (the header: random state, clocks,
/// screen, the saves it reads through <see cref="TrackingPreferences"/>), each update adds what changed in
/// its input, and the scene's end (a reload or the world's shutdown) closes it with the final state's hash
/// and the game's report, and hands the record to <see cref="Finished"/>.
/// A component exception keeps the attempt as a bug bundle (<see cref="KeepAsBug"/>).
/// Recording allocates only as its event list grows.
/// </summary>
public sealed class ReplayRecorder : IInputWatcher
{
    private readonly World _world;
    private readonly TrackingPreferences? _saves;
    private readonly Func<World, IAttemptReport?>? _report;
    private readonly string _gameVersion;
    // Room for a long level's events, kept from attempt to attempt: recording a warm fight allocates nothing.
    private readonly List<ReplayEvent> _events = new(4096);
    private readonly HashSet<Key> _heldKeys = new();
    private ReplayHeader? _header;
    private IAttemptReport? _attempt;
    private long _startUpdate;
    private int _endUpdates;
    private ulong _endHash;
    private Vector2 _position;
    private bool _held;
    private int _width, _height;
    private bool _keyboard;
    private bool _paused;

    public ReplayRecorder(World world, string gameVersion, TrackingPreferences? saves = null, Func<World, IAttemptReport?>? report = null)
    {
        _world = world;
        _saves = saves;
        _report = report;
        _gameVersion = gameVersion;
        world.SceneLoading += Begin;
        world.SceneUnloading += Ending;
        world.SceneUnloaded += End;
        world.AfterUpdate += AfterUpdate;
        world.Ui.ButtonClicked += b => Note(new ReplayEvent(Update, ReplayEventKind.Button, Name: b.SceneObject.Name));
        world.Input.Watcher = this;
    }

    /// <summary>Receives each attempt's record once its scene ended.</summary>
    public Action<ReplayRecord>? Finished { get; set; }

    /// <summary>Whether an attempt is being recorded.</summary>
    public bool Recording => _header != null;

    /// <summary>The attempt's updates so far.</summary>
    public int Update => (int)(_world.UpdateCount - _startUpdate);

    /// <summary>Set by a bug bundle: where a component threw in this attempt.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The attempt so far as a record that ends now (to watch it, or to keep it after a fault).</summary>
    public ReplayRecord? Snapshot(string result = "in progress") =>
        _header == null ? null : Build(new ReplayOutcome(Update, StateHash.Of(_world), result, "", Error));

    private ReplayRecord Build(ReplayOutcome outcome)
    {
        var h = _header!;
        return new ReplayRecord
        {
            Header = new ReplayHeader
            {
                GameVersion = h.GameVersion, Seed = h.Seed, RandomState = h.RandomState, RandomIncrement = h.RandomIncrement,
                ScaledTime = h.ScaledTime, RealTime = h.RealTime, FrameCount = h.FrameCount, TimeScale = h.TimeScale,
                FixedDeltaTime = h.FixedDeltaTime, ScreenWidth = h.ScreenWidth, ScreenHeight = h.ScreenHeight,
                HasKeyboard = h.HasKeyboard, Info = h.Info, Saves = _saves?.Snapshot() ?? [],
            },
            Events = [.. _events],
            Outcome = outcome,
        };
    }

    /// <summary>Marks the attempt as a bug bundle and returns the record so far.</summary>
    public ReplayRecord? KeepAsBug(string where)
    {
        if (Error.Length == 0) Error = where;
        return Snapshot("error");
    }

    private void Begin()
    {
        _saves?.BeginAttempt();
        var (state, increment) = _world.Random.State;
        var input = _world.Input;
        var time = _world.Time;
        _events.Clear();
        _heldKeys.Clear();
        Error = "";
        _startUpdate = _world.UpdateCount;
        // The state before the first update, as events at update 0: a replay starts its input from it.
        _position = Vector2.Zero;
        _held = false;
        _paused = time.TimeScale == 0;
        _width = input.ScreenWidth;
        _height = input.ScreenHeight;
        _keyboard = input.HasKeyboard;
        Made(input, before: true);
        _attempt = _report?.Invoke(_world);
        _header = new ReplayHeader
        {
            GameVersion = _gameVersion,
            Seed = _world.Random.Seed, RandomState = state, RandomIncrement = increment,
            ScaledTime = time.ScaledTimeExact, RealTime = time.RealTimeExact, FrameCount = time.FrameCount,
            TimeScale = time.TimeScale, FixedDeltaTime = time.FixedDeltaTime,
            ScreenWidth = _width, ScreenHeight = _height, HasKeyboard = _keyboard,
            Info = _attempt?.Info ?? [],
            Saves = [],
        };
    }

    private void Ending()
    {
        if (_header == null) return;
        _endUpdates = Update;
        _endHash = StateHash.Of(_world);
    }

    private void End()
    {
        if (_header == null) return;
        var (result, line) = _attempt?.End() ?? ("ended", "");
        var record = Build(new ReplayOutcome(_endUpdates, _endHash, result, line, Error));
        _header = null;
        _attempt = null;
        Finished?.Invoke(record);
    }

    private void AfterUpdate()
    {
        if (_header == null) return;
        bool paused = _world.Time.TimeScale == 0;
        if (paused != _paused) Note(new ReplayEvent(Update, paused ? ReplayEventKind.Pause : ReplayEventKind.Resume));
        _paused = paused;
        _attempt?.Observe();
    }

    private void Note(ReplayEvent e)
    {
        if (_header != null) _events.Add(e);
    }

    void IInputWatcher.Made(InputState input)
    {
        if (_header != null) Made(input, before: false);
    }

    /// <summary>Adds what changed in this update's input (before the first update: the state it starts from).</summary>
    private void Made(InputState input, bool before)
    {
        int u = before ? 0 : Update;
        if (input.ScreenWidth != _width || input.ScreenHeight != _height)
        {
            _width = input.ScreenWidth;
            _height = input.ScreenHeight;
            _events.Add(new ReplayEvent(u, ReplayEventKind.Screen, _width, _height));
        }
        if (input.HasKeyboard != _keyboard)
        {
            _keyboard = input.HasKeyboard;
            _events.Add(new ReplayEvent(u, ReplayEventKind.Keyboard, _keyboard ? 1 : 0));
        }
        if (input.PointerPosition != _position)
        {
            _position = input.PointerPosition;
            _events.Add(new ReplayEvent(u, ReplayEventKind.Move, X: _position.X, Y: _position.Y));
        }
        if (input.PointerHeld != _held)
        {
            _held = input.PointerHeld;
            _events.Add(new ReplayEvent(u, ReplayEventKind.Hold, _held ? 1 : 0));
        }
        foreach (var k in input.HeldKeys)
            if (_heldKeys.Add(k)) _events.Add(new ReplayEvent(u, ReplayEventKind.KeyDown, (int)k));
        if (_heldKeys.Count != input.HeldKeys.Count)
        {
            foreach (var k in _heldKeys)
                if (!input.HeldKeys.Contains(k)) _events.Add(new ReplayEvent(u, ReplayEventKind.KeyUp, (int)k));
            _heldKeys.IntersectWith(input.HeldKeys);
        }
        if (before) return;
        if (input.PointerDown)
            _events.Add(new ReplayEvent(u, ReplayEventKind.Down, input.PointerPosition.X > input.ScreenWidth / 2f ? 1 : 0));
        if (input.PointerUp) _events.Add(new ReplayEvent(u, ReplayEventKind.Up));
        if (input.ScrollDelta != 0) _events.Add(new ReplayEvent(u, ReplayEventKind.Scroll, X: input.ScrollDelta));
        if (input.FocusLost) _events.Add(new ReplayEvent(u, ReplayEventKind.FocusLost));
        foreach (var k in input.PressedKeys) _events.Add(new ReplayEvent(u, ReplayEventKind.KeyPress, (int)k));
    }
}
