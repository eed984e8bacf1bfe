using LaneBrawler.Engine.Raylib;

namespace LaneBrawler.App;

/// <summary>The executable's exit status; <see cref="Program.Main"/> returns it as its number.</summary>
public enum ExitCode
{
    Ok = 0,
    /// <summary>The run failed: a component exception, a stuck level, a replay that ended otherwise than recorded.</summary>
    Failed = 1,
    /// <summary>A bad command line.</summary>
    Usage = 2,
    NoDisplay = DesktopHost.NoDisplayExitCode,
    /// <summary>Another copy of the game is running with the same data folder.</summary>
    AlreadyRunning = 4,
}
