namespace LaneBrawler.Engine;

/// <summary>The keyboard's keys; the desktop host reports every one of them.</summary>
public enum Key
{
    None,
    Escape, Enter, Space, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
}

/// <summary>
/// The pointer and keyboard state of one frame. Both hosts, the tests and the bot write it through
/// <see cref="SetPointer"/> and <see cref="PressKey"/> before the frame runs; game code only reads it.
/// Screen positions are pixels with the origin at the top-left corner and y growing downward.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _held = new();
    private bool _heldNext;
    private Vector2 _positionNext;
    private bool _downQueued;
    private bool _upQueued;

    public bool PointerDown { get; internal set; }
    public bool PointerUp { get; internal set; }
    public bool PointerHeld { get; internal set; }
    public Vector2 PointerPosition { get; internal set; }
    public Vector2 PointerDelta { get; internal set; }

    /// <summary>Mouse-wheel notches turned this frame; positive away from the player (scroll up).</summary>
    public float ScrollDelta { get; internal set; }
    public int ScreenWidth { get; private set; } = 540;
    public int ScreenHeight { get; private set; } = 960;
    public bool HasKeyboard { get; set; } = true;

    /// <summary>What the host makes of keys and pad buttons beyond reporting them (the game hands them in).</summary>
    public InputBindings Bindings { get; set; } = InputBindings.None;

    /// <summary>Whether the host turns the keys of <see cref="InputBindings.KeyTaps"/> into taps. Code that
    /// reads those keys itself switches it off for the frame; it is back on at every frame's start.</summary>
    public bool TapKeysOn { get; set; } = true;

    /// <summary>True in the one update after the window lost focus (the game pauses a fight then).</summary>
    public bool FocusLost { get; internal set; }

    private bool _focusLostQueued;

    /// <summary>Tells the next update that the window lost focus.</summary>
    public void LoseFocus() => _focusLostQueued = true;

    public bool KeyPressed(Key key) => _pressed.Contains(key);
    public bool KeyHeld(Key key) => _held.Contains(key);

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Moves the pointer and sets whether it is held; a press or release between frames is kept even
    /// when it is undone before the frame runs, so a quick click is never lost.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        _positionNext = position;
        if (held && !_heldNext) _downQueued = true;
        if (!held && _heldNext) _upQueued = true;
        _heldNext = held;
    }

    /// <summary>A whole click at one point (down and up within the next frame).</summary>
    public void Click(Vector2 position)
    {
        SetPointer(position, true);
        SetPointer(position, false);
    }

    /// <summary>Adds wheel notches for the next frame (positive scrolls up).</summary>
    public void Scroll(float notches) => _scrollNext += notches;

    private float _scrollNext;

    public void PressKey(Key key)
    {
        _pressedNext.Add(key);
    }

    public void SetKeyHeld(Key key, bool held)
    {
        if (held) { if (_held.Add(key)) _pressedNext.Add(key); }
        else _held.Remove(key);
    }

    private readonly HashSet<Key> _pressedNext = new();

    /// <summary>Keys pressed in this update and keys held now (a replay reads and writes them).</summary>
    internal HashSet<Key> PressedKeys => _pressed;
    internal HashSet<Key> HeldKeys => _held;

    /// <summary>While set, every update's input comes from it instead of what the host fed (a replay).</summary>
    public Replay.IReplayInput? Source { get; set; }

    /// <summary>Sees every update's input once it is made (a replay recorder).</summary>
    public Replay.IInputWatcher? Watcher { get; set; }

    /// <summary>Turns what was fed since the last update into this update's state: a press, a click, a key or a
    /// focus loss fed between two updates is seen by exactly one update, however many drawn frames ran
    /// no update in between or however many updates one drawn frame runs.</summary>
    internal void BeginFrame()
    {
        TapKeysOn = true;
        PointerDelta = _positionNext - PointerPosition;
        PointerPosition = _positionNext;
        ScrollDelta = _scrollNext;
        _scrollNext = 0;
        PointerDown = _downQueued;
        PointerUp = _upQueued;
        PointerHeld = _heldNext || (_downQueued && _upQueued);
        _downQueued = _upQueued = false;
        FocusLost = _focusLostQueued;
        _focusLostQueued = false;
        _pressed.Clear();
        foreach (var k in _pressedNext) _pressed.Add(k);
        _pressedNext.Clear();
        Source?.Fill(this);
        Watcher?.Made(this);
    }
}
