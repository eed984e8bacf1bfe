using System.Runtime.CompilerServices;
using LaneBrawler.Engine.Raylib;

namespace LaneBrawler.Game.Tests.Window;

/// <summary>
/// A test that needs a display (a desktop session or Xvfb). Where there is none it is skipped, decided when
/// the tests are discovered, and the reason goes into the test's name: the default test output lists
/// skipped tests by name only.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute([CallerMemberName] string test = "")
    {
        if (DesktopHost.CanOpenWindow(out var message)) return;
        Skip = message;
        DisplayName = $"{test} (skipped: {message})";
    }
}
