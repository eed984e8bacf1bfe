namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// The window's placement across runs and its fullscreen key: F11 or Alt+Enter switch between the window
/// and borderless fullscreen on the window's monitor. A moved or resized window is reported once it has
/// kept still for half a second (a drag does not write the save store every frame; the place is read on
/// one frame in ten), a fullscreen switch at once, and whatever is still unreported when the game closes.
/// </summary>
internal sealed class WindowTracker
{
    private const int QuietFrames = 30;
    /// <summary>Frames the window system is given to apply the windowed size after fullscreen is left.</summary>
    private const int SettleFrames = 60;
    public const int MinWidth = 240, MinHeight = 320;

    /// <summary>The window's place is read on one frame in this many: reading it asks the X server and waits
    /// for its answer, a round trip every frame otherwise pays.</summary>
    private const int ReadEvery = 10;

    private ScreenRect _windowed;
    private int _framesSinceChange = -1;
    private int _frame;
    // Frames left in which the screen may still read the fullscreen size after fullscreen was left.
    private int _settling;

    public WindowTracker() => _windowed = Current();

    /// <summary>Receives the placement to keep.</summary>
    public Action<WindowPlacement>? Changed { get; set; }

    public static bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Puts the window where an earlier run left it, moved back onto a monitor that exists now.</summary>
    public void Restore(WindowPlacement? saved)
    {
        if (saved == null) return;
        var placement = saved.ClampTo(Monitors(), MinWidth, MinHeight);
        var r = placement.Window;
        RL.SetWindowSize(r.Width, r.Height);
        RL.SetWindowPosition(r.X, r.Y);
        _windowed = r;
        if (placement.Fullscreen && !IsFullscreen) RL.ToggleBorderlessWindowed();
    }

    /// <summary>Once per frame: the fullscreen keys and the watch for moves and resizes.</summary>
    public void Frame()
    {
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        if (RL.IsKeyPressed(KeyboardKey.F11) || (alt && RL.IsKeyPressed(KeyboardKey.Enter)))
        {
            ToggleFullscreen();
            return;
        }
        if (_settling > 0)
        {
            // Leaving fullscreen, the window system applies the windowed size a few frames late: until the
            // window reads as the remembered one (or the wait is over), what it reads is not the player's.
            if (Current() == _windowed || --_settling == 0) _settling = 0;
            else return;
        }
        if (++_frame % ReadEvery == 0 && !IsFullscreen && !RL.IsWindowMinimized())
        {
            var now = Current();
            if (now != _windowed)
            {
                _windowed = now;
                _framesSinceChange = 0;
            }
        }
        if (_framesSinceChange >= 0 && ++_framesSinceChange > QuietFrames) Report();
    }

    /// <summary>Between the window and borderless fullscreen; reported at once. Leaving fullscreen puts the
    /// window back at the size and place it had before, and that (not the screen-sized window of the moment
    /// before the window system catches up) is what is reported and kept.</summary>
    public void ToggleFullscreen()
    {
        bool leaving = IsFullscreen;
        if (!leaving && _settling == 0 && !RL.IsWindowMinimized()) _windowed = Current();
        RL.ToggleBorderlessWindowed();
        if (leaving)
        {
            RL.SetWindowSize(_windowed.Width, _windowed.Height);
            RL.SetWindowPosition(_windowed.X, _windowed.Y);
            _settling = SettleFrames;
        }
        Report();
    }

    /// <summary>The placement now: the windowed rectangle (the last one, while fullscreen or while the window
    /// settles back from it) and the mode.</summary>
    public WindowPlacement Placement => new(IsFullscreen || _settling > 0 ? _windowed : Current(), IsFullscreen);

    /// <summary>Reports a change not reported yet (called when the game closes).</summary>
    public void Flush()
    {
        if (_framesSinceChange >= 0 || (!IsFullscreen && _settling == 0 && !RL.IsWindowMinimized() && Current() != _windowed)) Report();
    }

    private void Report()
    {
        _framesSinceChange = -1;
        Changed?.Invoke(Placement);
    }

    private static ScreenRect Current()
    {
        var p = RL.GetWindowPosition();
        return new ScreenRect((int)p.X, (int)p.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    private static List<ScreenRect> Monitors()
    {
        var list = new List<ScreenRect>();
        for (int i = 0; i < RL.GetMonitorCount(); i++)
        {
            var p = RL.GetMonitorPosition(i);
            list.Add(new ScreenRect((int)p.X, (int)p.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }
        return list;
    }
}
