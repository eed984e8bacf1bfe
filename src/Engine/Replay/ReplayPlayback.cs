namespace LaneBrawler.Engine.Replay;

/// <summary>
/// Plays a recorded attempt back: <see cref="Prepare"/> puts a fresh world where the run stood when the level
/// started (random state, clocks, screen, the input's starting state) before its scene is built, and from
/// then on every update's input comes from the record instead of the host. A <see cref="ReplayRecorder"/> on
/// the same world records the playback, so its end gives the state's hash and report to compare, and its
/// notes (clicked controls, pauses) tell where a playback went another way.
/// </summary>
public sealed class ReplayPlayback : IReplayInput
{
    private readonly ReplayRecord _record;
    private readonly HashSet<Key> _held = new();
    private World? _world;
    private long _startUpdate;
    private int _next;
    private Vector2 _position;
    private bool _pointerHeld;
    private int _width, _height;
    private bool _keyboard;

    public ReplayPlayback(ReplayRecord record)
    {
        _record = record;
        _width = record.Header.ScreenWidth;
        _height = record.Header.ScreenHeight;
        _keyboard = record.Header.HasKeyboard;
    }

    public ReplayRecord Record => _record;

    /// <summary>The saves the attempt read, in memory: a playback never touches the player's store.</summary>
    public MemoryPreferencesStore Saves() => TrackingPreferences.StoreOf(_record.Header.Saves);

    /// <summary>Updates played so far.</summary>
    public int Played => _world == null ? 0 : (int)(_world.UpdateCount - _startUpdate);

    /// <summary>Whether every recorded update has run.</summary>
    public bool AtEnd => Played >= _record.Outcome.Updates;

    /// <summary>Whether the scene stays as the last update left it, a reload it asked for held (for watching:
    /// the picture ends on the attempt, not on the next level).</summary>
    public bool HoldAtEnd { get; set; }

    /// <summary>Call on a fresh world before its level scene is built.</summary>
    public void Prepare(World world)
    {
        var h = _record.Header;
        _world = world;
        world.Random.Restore(h.Seed, h.RandomState, h.RandomIncrement);
        world.Time.Restore(h.ScaledTime, h.RealTime, h.FrameCount, h.TimeScale, h.FixedDeltaTime);
        _startUpdate = world.UpdateCount;
        var input = world.Input;
        while (_next < _record.Events.Count && _record.Events[_next].Update == 0) Apply(_record.Events[_next++], input);
        input.SetScreenSize(_width, _height);
        input.HasKeyboard = _keyboard;
        input.PointerPosition = _position;
        input.PointerHeld = _pointerHeld;
        foreach (var k in _held) input.HeldKeys.Add(k);
        input.Source = this;
    }

    void IReplayInput.Fill(InputState input)
    {
        int update = Played;
        if (HoldAtEnd && update >= _record.Outcome.Updates) _world!.HoldLoads = true;
        input.PointerDown = input.PointerUp = input.FocusLost = false;
        input.ScrollDelta = 0;
        input.PressedKeys.Clear();
        var before = _position;
        while (_next < _record.Events.Count && _record.Events[_next].Update <= update) Apply(_record.Events[_next++], input);
        input.SetScreenSize(_width, _height);
        input.HasKeyboard = _keyboard;
        input.PointerPosition = _position;
        input.PointerDelta = _position - before;
        input.PointerHeld = _pointerHeld;
        input.HeldKeys.Clear();
        foreach (var k in _held) input.HeldKeys.Add(k);
    }

    private void Apply(in ReplayEvent e, InputState input)
    {
        switch (e.Kind)
        {
            case ReplayEventKind.Screen: _width = e.A; _height = e.B; break;
            case ReplayEventKind.Keyboard: _keyboard = e.A != 0; break;
            case ReplayEventKind.Move: _position = new Vector2(e.X, e.Y); break;
            case ReplayEventKind.Hold: _pointerHeld = e.A != 0; break;
            case ReplayEventKind.KeyDown: _held.Add((Key)e.A); break;
            case ReplayEventKind.KeyUp: _held.Remove((Key)e.A); break;
            case ReplayEventKind.Down: input.PointerDown = true; break;
            case ReplayEventKind.Up: input.PointerUp = true; break;
            case ReplayEventKind.Scroll: input.ScrollDelta += e.X; break;
            case ReplayEventKind.FocusLost: input.FocusLost = true; break;
            case ReplayEventKind.KeyPress: input.PressedKeys.Add((Key)e.A); break;
        }
    }

    /// <summary>The first note (a clicked control, a pause, a resume) where the playback went another way than
    /// the record; null when they agree.</summary>
    public static string? Divergence(ReplayRecord recorded, ReplayRecord played)
    {
        var a = recorded.Events.Where(e => e.IsNote).ToList();
        var b = played.Events.Where(e => e.IsNote).ToList();
        for (int i = 0; i < Math.Max(a.Count, b.Count); i++)
        {
            if (i < a.Count && i < b.Count && a[i] == b[i]) continue;
            string Say(ReplayEvent? e) => e is { } n ? $"{Describe(n)} at update {n.Update}" : "nothing";
            return $"recorded {Say(i < a.Count ? a[i] : null)}, played {Say(i < b.Count ? b[i] : null)}";
        }
        return null;
    }

    public static string Describe(in ReplayEvent e) => e.Kind switch
    {
        ReplayEventKind.Button => $"a click on \"{LogText.Value(e.Name)}\"",
        ReplayEventKind.Pause => "a pause",
        ReplayEventKind.Resume => "a resume",
        ReplayEventKind.Down => e.A == 1 ? "a tap on the right half" : "a tap on the left half",
        _ => e.Kind.ToString(),
    };
}
