namespace LaneBrawler.Game.Tests.Window;

/// <summary>A window test's own folder under the system temp folder (pictures, records, data folders), removed
/// after the test unless LANE_BRAWLER_KEEP_SHOTS is set. Each test class still names the RunAlone collection
/// itself: the convention test reads the class's own attributes.</summary>
public abstract class WindowTestFolder : IDisposable
{
    protected WindowTestFolder(string name)
    {
        Dir = Path.Combine(Path.GetTempPath(), $"lane-brawler-{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Dir);
    }

    protected string Dir { get; }

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("LANE_BRAWLER_KEEP_SHOTS") == null && Directory.Exists(Dir)) Directory.Delete(Dir, recursive: true);
        GC.SuppressFinalize(this);
    }
}
