using System.Diagnostics;
using LaneBrawler.Engine.Hosting;

namespace LaneBrawler.Engine.Raylib;

/// <summary>A replay shown in the window: its world, whether it has played to its end, the caption of its bar;
/// the window keeps whether it is paused or running ×3.</summary>
public sealed class WatchSession
{
    /// <summary>Ticks per drawn frame while the watch runs ×3.</summary>
    public const int FastTicks = 3;

    public required World World { get; init; }
    public required Func<bool> Ended { get; init; }
    public Func<string> Caption { get; init; } = () => "Replay";
    /// <summary>Called once the watch is left, before the game's world runs again.</summary>
    public Action? Left { get; init; }
    public bool Paused { get; set; }
    public bool Fast { get; set; }
}

/// <summary>What the desktop window is asked to do.</summary>
public sealed record DesktopOptions
{
    public string Title { get; init; } = "";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>Stop after this many frames (null: run until the window is closed).</summary>
    public int? Frames { get; init; }
    /// <summary>Save the last frame as a PNG here before exiting (needs <see cref="Frames"/>).</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Pause the game when the window loses focus (on by default; off for screenshots).</summary>
    public bool PauseOnFocusLoss { get; init; } = true;
    /// <summary>Write the last frame's primitives here, and with <see cref="TimeFrames"/> those of every 20th
    /// timed frame (see <see cref="FrameRecorder"/>; needs <see cref="Frames"/>).</summary>
    public string? RecordFramePath { get; init; }
    /// <summary>Print the mean wall and CPU time per frame of the last this many frames (needs <see cref="Frames"/>).</summary>
    public int? TimeFrames { get; init; }
    /// <summary>Draw every frame whole, even while little on screen changes (see <see cref="PartialRedraw"/>).</summary>
    public bool WholeFrames { get; init; }
    /// <summary>Run exactly one tick of 1/60 s per drawn frame instead of the ticks the measured time owes (for
    /// reproducible screenshots).</summary>
    public bool FixedStep { get; init; }
}

/// <summary>
/// The desktop window: a resizable portrait window through Raylib, the world's frame loop at 60 frames per
/// second, input fed each frame, the scene and UI drawn, audio voices kept alive, and an optional screenshot.
/// Open it with <see cref="TryOpen"/>, build the world with its <see cref="Audio"/> and
/// <see cref="TextMeasurer"/>, then <see cref="Run"/>.
/// Frame time: the world runs in fixed ticks of 1/60 s, as many as the measured time owes (none in a fast
/// frame, several in a slow one, at most <see cref="FixedStepClock.MaxTicksPerFrame"/> after a stall), and
/// each drawn frame shows the latest state; losing focus is fed to the game as input so it can pause.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const int NoDisplayExitCode = 3;

    private readonly DesktopOptions _options;
    private readonly Action<string> _log;
    private readonly TextRenderer _text;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly IAudioBackend _audio;
    private readonly WindowTracker _window = new();
    private readonly FrameDamage _damage = new();
    private readonly PartialRedraw _redraw;
    private bool _disposed;

    private DesktopHost(DesktopOptions options, Action<string> log, bool gpu)
    {
        _options = options;
        _log = log;
        _text = new TextRenderer();
        _scene = new SceneRenderer(_text);
        _ui = new UiRenderer(_text);
        _redraw = new PartialRedraw(_damage, multisampled: gpu, backBufferKept: !gpu);
        _scene.Damage = _damage;
        _text.Damage = _damage;
        _ui.Damage = _damage;
        _audio = RaylibAudio.Create(log);
    }

    public IAudioBackend Audio => _audio;
    public ITextMeasurer TextMeasurer => _text;

    /// <summary>Receives the window's placement (size, position, fullscreen) whenever it settles after a
    /// change, and at the end of the run, for the next run to restore.</summary>
    public Action<WindowPlacement>? PlacementChanged
    {
        get => _window.Changed;
        set => _window.Changed = value;
    }

    /// <summary>Puts the window where an earlier run left it (null: leave it where it opened), moved back onto a
    /// monitor that exists now.</summary>
    public void RestorePlacement(WindowPlacement? saved) => _window.Restore(saved);

    /// <summary>The window's placement now (what F11 and Alt+Enter change, and what the next run restores).</summary>
    public WindowPlacement Placement => _window.Placement;

    /// <summary>Switches between the window and borderless fullscreen, as F11 and Alt+Enter do.</summary>
    public void ToggleFullscreen() => _window.ToggleFullscreen();

    /// <summary>Called before every tick after the player's input is fed (the bot plugs in here).</summary>
    public Action<World>? BeforeFrame { get; set; }

    /// <summary>
    /// Whether a window can be opened here. On Linux and the BSDs a display server must be named by DISPLAY
    /// or WAYLAND_DISPLAY: the windowing library aborts the process when there is none.
    /// </summary>
    public static bool HasDisplay(out string message)
    {
        message = "";
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return true;
        message = "No display found: DISPLAY and WAYLAND_DISPLAY are not set. Run the game from a desktop session, " +
                  "start a virtual display (for example: Xvfb :99 & export DISPLAY=:99), or use --headless.";
        return false;
    }

    /// <summary>False on a Linux machine without a GPU device node, where Mesa renders in software.</summary>
    private static bool HasGraphicsDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        return (Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri").Any()) || File.Exists("/dev/nvidia0");
    }

    /// <summary>Whether a window with OpenGL 3.3 can be opened here (a display is named, reachable and has the
    /// driver); false with a one-line reason. Checked without touching the windowing library.</summary>
    public static bool CanOpenWindow(out string message)
    {
        if (!HasDisplay(out message)) return false;
        // A refused connection is asked again, as the window itself is (see OpenWindow).
        for (int attempt = 0; attempt < 3; attempt++)
        {
            if (attempt > 0) Thread.Sleep(100 * attempt);
            if (DisplayProbe.CanOpenWindow(out message)) return true;
        }
        return false;
    }

    private static Task<(bool Can, string Message, IDisposable? Connection)>? s_checkingAhead;

    /// <summary>
    /// Starts the display check on another thread (see <see cref="DisplayProbe"/>): it loads the GL driver,
    /// about 60–80 ms, while the game starts up; <see cref="TryOpen"/> then takes its answer (and its
    /// connection) instead of checking again. Call it before anything else of the start-up, once it is known
    /// that a window will open.
    /// </summary>
    public static void CheckDisplayAhead()
    {
        if (s_checkingAhead != null || !HasDisplay(out _)) return;
        // Before the other threads start: the native environment is not safe to change while one reads it.
        DisplayProbe.SkipComposeTable();
        s_checkingAhead = Task.Run(() =>
        {
            bool can = DisplayProbe.CanOpenWindow(out var message, out var connection);
            return (can, message, connection);
        });
    }

    /// <summary>Opens the window, its renderer and the audio device; false with a one-line reason when it cannot.</summary>
    public static bool TryOpen(DesktopOptions options, Action<string> log, out DesktopHost? host, out string error)
    {
        host = null;
        if (!HasDisplay(out error)) return false;
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        // Smooth edges where a GPU does the work; a software renderer would spend half its time on them.
        bool gpu = HasGraphicsDevice();
        if (gpu) flags |= ConfigFlags.Msaa4xHint;
        if (OperatingSystem.IsMacOS()) flags |= ConfigFlags.HighDpiWindow;
        // A player's window opens hidden and shows with its first picture drawn: that frame builds the font
        // atlases and the driver's shaders (about a tenth of a second), which would otherwise be a blank
        // window and a stall. A screenshot run keeps it shown, as reading back a hidden window's pixels is
        // not defined everywhere.
        if (options.ScreenshotPath == null) flags |= ConfigFlags.HiddenWindow;
        TextRenderer.BakeAhead();
        PrimitiveMeshes.BuildAhead();
        if (!OpenWindow(options.Width, options.Height, options.Title, flags, out error)) return false;
        try
        {
            RL.SetExitKey(KeyboardKey.Null);
            RL.SetWindowMinSize(WindowTracker.MinWidth, WindowTracker.MinHeight);
            // A reproducible run with an end (a frame count, or a replay's screenshot) draws as fast as it can.
            RL.SetTargetFPS(options.FixedStep && (options.Frames != null || options.ScreenshotPath != null) ? 0 : 60);
            host = new DesktopHost(options, log, gpu);
            return true;
        }
        catch (Exception e)
        {
            RL.CloseWindow();
            error = $"Could not start the renderer: {e.Message}";
            return false;
        }
    }

    /// <summary>Opens Raylib's window after the display check; false with a one-line reason.</summary>
    internal static bool OpenWindow(int width, int height, string title, ConfigFlags flags, out string error)
    {
        // A display server can refuse a connection for a moment (seen with Xvfb right after another
        // connection closed), and the window library then crashes the process instead of failing: a refused
        // check is tried again before giving up, and the check's connection stays open while the window opens.
        error = "";
        DisplayProbe.SkipComposeTable();
        var ahead = Interlocked.Exchange(ref s_checkingAhead, null);
        for (int attempt = 0; attempt < 4; attempt++)
        {
            if (attempt > 0) Thread.Sleep(150 * attempt);
            bool can;
            IDisposable? connection;
            if (ahead != null && attempt == 0) (can, error, connection) = ahead.Result;
            else can = DisplayProbe.CanOpenWindow(out error, out connection);
            if (!can) continue;
            using (connection)
            {
                RL.SetConfigFlags(flags);
                RL.InitWindow(Math.Max(1, width), Math.Max(1, height), title);
                if (RL.IsWindowReady()) return true;
            }
        }
        if (error.Length == 0)
            error = "Could not open a window: the display refused it or no OpenGL 3.3 driver is available " +
                    "(install your graphics driver, or Mesa's libgl1-mesa-dri for software rendering).";
        return false;
    }

    /// <summary>Readies the driver for the first frame while the caller still waits for its world (see
    /// <see cref="SceneRenderer.WarmUp"/>); nothing of it is shown.</summary>
    public void WarmUp() => _scene.WarmUp();

    /// <summary>Asked after every frame of the game whether a replay should be watched now (the game's "Watch
    /// replay" button); the game's world waits, untouched, until the watch ends.</summary>
    public Func<WatchSession?>? TakeWatch { get; set; }

    /// <summary>Runs the loop until the window closes or the frame budget is spent; returns the exit code.</summary>
    public int Run(World world) => Loop(world, null).exit;

    /// <summary>Plays a replay's world in the window until it is left (Esc) or the window closes: Space or P
    /// pauses, F or 3 runs it three times as fast; the game's own input does not reach it. With a screenshot
    /// and no frame budget, the picture is taken once the replay has played to its end.</summary>
    public int Watch(WatchSession session) => Loop(session.World, session).exit;

    private (int exit, bool closed) Loop(World world, WatchSession? watch)
    {
        world.Services.TextMeasurer = _text;
        // A drawing fault is logged once and the frame goes on: the game keeps running and its state is safe.
        Action drawAll = () =>
        {
            try { _scene.Draw(world); }
            catch (Exception e) { world.Log.Once("draw.scene", $"error: drawing the scene failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
            try { _ui.Draw(world, _scene.Camera); }
            catch (Exception e) { world.Log.Once("draw.ui", $"error: drawing the UI failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
            if (watch != null) DrawWatchBar(watch);
        };
        // While little on screen changes, only what changed is drawn again (see PartialRedraw); a recorded
        // frame is drawn whole, once, and so is a replay under its bar.
        bool recordingNow = false;
        Action draw = () => _redraw.Draw(drawAll, whole: recordingNow || _options.WholeFrames || watch != null);
        bool wasFocused = RL.IsWindowFocused();
        long frameStart = 0;
        int frame = 0;
        int? budget = _options.Frames;
        var timer = budget is int total && _options.TimeFrames is int timed ? new FrameTimer(total - Math.Min(timed, total)) : null;
        // With a timing, a sample of the timed frames is recorded, so a replay draws the same mix of frames.
        var recorder = _options.RecordFramePath != null ? new FrameRecorder() : null;
        var clock = new FixedStepClock();
        Action? beforeTick = watch == null && BeforeFrame is { } before ? () => before(world) : null;
        while (!RL.WindowShouldClose())
        {
            timer?.BeforeFrame(frame);
            frameStart = Stopwatch.GetTimestamp();
            _text.BeginFrame();
            _window.Frame();
            // The input of a drawn frame waits in the input state for the next update, so a press is seen by
            // exactly one update even when this frame runs none or several. (A replay's world takes its input
            // from the record instead.)
            DesktopInput.Feed(world.Input);

            bool focused = RL.IsWindowFocused();
            if (wasFocused && !focused && _options.PauseOnFocusLoss && watch == null) world.Input.LoseFocus();
            wasFocused = focused;

            // The world moves in whole ticks of 1/60 s: a reproducible run one per drawn frame, a player's run
            // as many as the measured time owes (see FixedStepClock).
            // The window's first two measured times are its wait for the game and its first frame (building the
            // first picture: font atlases, the driver's shaders), not play: each owes one tick, so the next
            // frame does not catch up on them with a burst of updates.
            int ticks = _options.FixedStep ? 1 : clock.Advance(_framesStarted++ < 2 ? World.TickSeconds : RL.GetFrameTime());
            bool leave = false;
            if (watch != null)
            {
                leave = RL.IsKeyPressed(KeyboardKey.Escape);
                if (RL.IsKeyPressed(KeyboardKey.Space) || RL.IsKeyPressed(KeyboardKey.P)) watch.Paused = !watch.Paused;
                if (RL.IsKeyPressed(KeyboardKey.F) || RL.IsKeyPressed(KeyboardKey.Three)) watch.Fast = !watch.Fast;
                ticks = watch.Paused || watch.Ended() ? 0 : watch.Fast ? ticks * WatchSession.FastTicks : ticks;
            }
            frame++;
            bool last = budget is int n && frame >= n;
            bool shoot = last || (watch != null && budget == null && _options.ScreenshotPath != null && watch.Ended());

            bool recording = recorder != null && (last || timer?.Samples(frame) == true);
            if (recording) recorder!.BeginFrame();
            recordingNow = recording;
            Record(recording ? recorder : null);
            RL.BeginDrawing();
            FixedStepClock.RunTicks(world, ticks, beforeTick, draw);
            Record(null);
            if (last && recorder != null && !SaveRecord(recorder, _options.RecordFramePath!))
            {
                RL.EndDrawing();
                return (1, false);
            }
            if (shoot && _options.ScreenshotPath != null && !SaveScreenshot(_options.ScreenshotPath))
            {
                RL.EndDrawing();
                return (1, false);
            }
            RL.EndDrawing();
            bool shown = !RL.IsWindowState(ConfigFlags.HiddenWindow);
            if (!shown) RL.ClearWindowState(ConfigFlags.HiddenWindow);
            KeepMemoryDown(world, frame);
            if (shown && ++_framesShown <= FirstSecond)
                _longestEarlyFrame = Math.Max(_longestEarlyFrame, Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
            if (world.Render.CursorVisible == RL.IsCursorHidden())
            {
                if (world.Render.CursorVisible) RL.ShowCursor();
                else RL.HideCursor();
            }
            (_audio as RaylibAudio)?.Update();
            if (last || shoot)
            {
                if (timer?.Report() is { } report)
                    _log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                        $"{report}; {_redraw.FramesInPart} of all {frame} frames drawn in part; the longest of the first {FirstSecond} frames shown {_longestEarlyFrame:0.0} ms"));
                break;
            }
            if (leave) return (0, false);
            if (watch == null && TakeWatch?.Invoke() is { } next)
            {
                var (exit, closed) = Loop(next.World, next);
                next.Left?.Invoke();
                if (closed) break;
                if (exit != 0) return (exit, false);
                world.Services.TextMeasurer = _text;
            }
        }
        _window.Flush();
        return (0, true);
    }

    /// <summary>The replay's bar across the top: what plays, how far, and the keys.</summary>
    private void DrawWatchBar(WatchSession watch)
    {
        int width = RL.GetScreenWidth();
        float size = Math.Clamp(width / 28f, 13f, 28f);
        RL.DrawRectangle(0, 0, width, (int)(size * 2.9f), new RColor(0, 0, 0, 170));
        string state = watch.Ended() ? "ended" : watch.Paused ? "paused" : watch.Fast ? "×3" : "playing";
        _text.Draw($"{watch.Caption()}  ({state})", new Vector2(size * 0.6f, size * 0.3f), size, new Color(1f, 1f, 1f, 1f));
        _text.Draw("Space pause · F ×3 · Esc leave", new Vector2(size * 0.6f, size * 1.55f), size * 0.85f, new Color(0.8f, 0.85f, 0.9f, 1f));
    }

    private int _framesStarted;
    private int _framesShown;
    private double _longestEarlyFrame;

    /// <summary>The frames of the window's first second at 60 frames a second.</summary>
    private const int FirstSecond = 60;
    private Scene? _drawnScene;
    private bool _firstScene = true;

    private volatile bool _collectWhenIdle;
    private int _framesInPartBefore;

    /// <summary>Asks for one more collection like a load's (see <see cref="KeepMemoryDown"/>) at the next frame
    /// after the window's first second that is drawn only in part, where little on screen moves and a few
    /// milliseconds more go unseen: for garbage that work beside the game left behind after the first scene's
    /// collection. Any thread.</summary>
    public void CollectWhenIdle() => _collectWhenIdle = true;

    /// <summary>Frames between two trims of the C heap (about ten seconds).</summary>
    private const int TrimEvery = 600;

    /// <summary>
    /// Keeps the resident size near what is in use (see <see cref="NativeHeap"/>): once a newly loaded scene
    /// has been drawn, the load's garbage is collected (the first scene's was, before the window opened) and
    /// the C heap trimmed; once more at a quiet frame after <see cref="CollectWhenIdle"/>; and
    /// every <see cref="TrimEvery"/> frames the C heap is trimmed again, as drawing frees memory too. A trim
    /// takes about a millisecond, a collection after a load a few.
    /// </summary>
    private void KeepMemoryDown(World world, int frame)
    {
        if (world.Scene != _drawnScene)
        {
            _drawnScene = world.Scene;
            if (!_firstScene) ManagedHeap.CompactAfterLoad();
            _firstScene = false;
            NativeHeap.Trim();
        }
        else if (_collectWhenIdle && _framesShown >= FirstSecond && _redraw.FramesInPart != _framesInPartBefore)
        {
            _collectWhenIdle = false;
            ManagedHeap.CompactAfterLoad();
            NativeHeap.Trim();
        }
        else if (frame % TrimEvery == 0) NativeHeap.Trim();
        _framesInPartBefore = _redraw.FramesInPart;
    }

    private void Record(FrameRecorder? recorder)
    {
        _scene.Recorder = recorder;
        _text.Recorder = recorder;
        _ui.Recorder = recorder;
    }

    private bool SaveRecord(FrameRecorder recorder, string path)
    {
        try
        {
            recorder.Save(path);
            _log($"frame record: {Path.GetFullPath(path)}");
            foreach (var line in recorder.Summary()) _log("  " + line);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log($"Could not write the frame record to {path}: {e.Message}");
            return false;
        }
    }

    private bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // 2D drawing is batched until the end of the frame: flush it so the picture has the UI.
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            try
            {
                if (!RL.ExportImage(image, full))
                {
                    _log($"Could not write the screenshot to {full}.");
                    return false;
                }
            }
            finally { RL.UnloadImage(image); }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log($"Could not write the screenshot to {path}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        (_audio as IDisposable)?.Dispose();
        _redraw.Dispose();
        _ui.Dispose();
        _scene.Dispose();
        _text.Dispose();
        RL.CloseWindow();
    }
}
