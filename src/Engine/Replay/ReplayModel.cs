namespace LaneBrawler.Engine.Replay;

/// <summary>What a replay's input event does. The first group is input the updates read and a playback feeds
/// again; the notes record what the input did (a button clicked by its name, a pause, a resume), so a
/// listing reads like the attempt and a playback can say where it went another way.</summary>
public enum ReplayEventKind : byte
{
    Screen = 1,      // A = width, B = height
    Move = 2,        // X, Y: the pointer's new position
    Down = 3,        // a press at the pointer's position; A = the half (0 left, 1 right)
    Up = 4,          // a release
    Hold = 5,        // A = 1 held, 0 not (whether the pointer counts as held this update and on)
    Scroll = 6,      // X = wheel notches this update
    KeyPress = 7,    // A = the key, pressed this update
    KeyDown = 8,     // A = the key, held from this update on
    KeyUp = 9,       // A = the key, no longer held
    FocusLost = 10,  // the window lost focus before this update
    Keyboard = 11,   // A = 1 a keyboard is present, 0 not
    Button = 32,     // note: Name = the clicked control
    Pause = 33,      // note: the time scale became 0
    Resume = 34,     // note: the time scale left 0
}

/// <summary>One event, at the update (counted from the attempt's start, the first update is 1) that saw it.</summary>
public readonly record struct ReplayEvent(int Update, ReplayEventKind Kind, int A = 0, int B = 0, float X = 0, float Y = 0, string? Name = null)
{
    public bool IsNote => Kind >= ReplayEventKind.Button;
}

/// <summary>One saved value as the attempt first read it (Kind null: the key was not there).</summary>
public readonly record struct SavedValue(string Key, PrefKind? Kind, int Int = 0, float Float = 0, string? Text = null);

/// <summary>Where a run stood when its level started: everything the level reads besides the input.</summary>
public sealed class ReplayHeader
{
    public string GameVersion { get; init; } = "";
    public ulong Seed { get; init; }
    public ulong RandomState { get; init; }
    public ulong RandomIncrement { get; init; }
    public double ScaledTime { get; init; }
    public double RealTime { get; init; }
    public int FrameCount { get; init; }
    public float TimeScale { get; init; } = 1;
    public float FixedDeltaTime { get; init; } = GameTime.BasePhysicsStep;
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public bool HasKeyboard { get; init; } = true;
    /// <summary>"portrait", "landscape" or "square", from the screen size at the start.</summary>
    public string SizeClass => ScreenHeight > ScreenWidth * 1.1 ? "portrait" : ScreenWidth > ScreenHeight * 1.1 ? "landscape" : "square";
    /// <summary>Free notes from the game (its level, its wave, who played: "window", "headless", "bot").</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Info { get; init; } = [];
    public IReadOnlyList<SavedValue> Saves { get; init; } = [];

    public string InfoValue(string key) => Info.FirstOrDefault(p => p.Key == key).Value ?? "";
}

/// <summary>How the attempt ended: its updates, the hash of the final state, the game's one-line report
/// and, for a bug bundle, where a component threw.</summary>
public sealed record ReplayOutcome(int Updates, ulong FinalHash, string Result, string ReportLine, string Error = "");

/// <summary>A recorded level attempt: where it started, its input, how it ended.</summary>
public sealed class ReplayRecord
{
    public const int FormatVersion = 1;
    public const string FileExtension = ".lbreplay";

    public required ReplayHeader Header { get; init; }
    public required IReadOnlyList<ReplayEvent> Events { get; init; }
    public required ReplayOutcome Outcome { get; init; }
}
