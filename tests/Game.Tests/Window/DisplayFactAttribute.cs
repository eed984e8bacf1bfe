using LaneBrawler.Engine.Raylib;

namespace LaneBrawler.Game.Tests.Window;

/// <summary>
/// A test that needs a display (a desktop session or Xvfb). Where there is none it is skipped with the
/// reason, decided when the tests are discovered.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DesktopHost.CanOpenWindow(out var message)) Skip = message;
    }
}
