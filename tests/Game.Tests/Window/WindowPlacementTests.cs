using LaneBrawler.Engine;
using LaneBrawler.Engine.Raylib;
using LaneBrawler.Engine.Rendering;

namespace LaneBrawler.Game.Tests.Window;

/// <summary>The window comes back where the player left it, moved back onto a monitor that still exists,
/// and F11 / Alt+Enter switch it to borderless fullscreen and back.</summary>
[Collection(RunAlone.Name)]
public sealed class WindowPlacementTests
{
    private static readonly ScreenRect[] _twoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 80, 540, 960, 100, 80, 540, 960)]        // on the first monitor: kept
    [InlineData(2000, 20, 540, 960, 2000, 20, 540, 960)]      // on the second monitor: kept
    [InlineData(1600, 500, 540, 960, 1380, 120, 540, 960)]    // mostly on the first, hanging off: pushed in
    [InlineData(5000, -3000, 540, 960, 690, 60, 540, 960)]    // on a monitor that is gone: centred on the first
    [InlineData(10, 10, 4000, 3000, 0, 0, 1920, 1080)]        // larger than its monitor: shrunk to it
    [InlineData(10, 10, 50, 40, 10, 10, 240, 320)]            // below the smallest window: grown to it
    public void A_saved_window_is_clamped_back_onto_an_existing_monitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var saved = new WindowPlacement(new ScreenRect(x, y, w, h), Fullscreen: true);
        var clamped = saved.ClampTo(_twoMonitors, 240, 320);
        Assert.Equal(new ScreenRect(ex, ey, ew, eh), clamped.Window);
        Assert.True(clamped.Fullscreen);
    }

    [Fact]
    public void A_placement_is_saved_and_read_back_and_none_reads_as_null()
    {
        var store = new MemoryPreferencesStore();
        Assert.Null(WindowPlacement.Load(store));
        var placement = new WindowPlacement(new ScreenRect(-40, 30, 800, 600), Fullscreen: true);
        placement.Save(store);
        Assert.Equal(placement, WindowPlacement.Load(store));
    }

    [DisplayFact]
    public void The_window_restores_onto_the_screen_and_a_fullscreen_round_trip_keeps_and_saves_the_windowed_size()
    {
        using var gw = GameWorld.Fixture(scene =>
        {
            var cam = scene.Create("cam");
            cam.Tag = GameLayers.MainCamTag;
            cam.AddComponent<Camera>();
        });
        var options = new DesktopOptions { Width = 320, Height = 480, Frames = 3, FixedStep = true, PauseOnFocusLoss = false };
        Assert.True(DesktopHost.TryOpen(options, _ => { }, out var host, out var error), error);
        var reported = new List<WindowPlacement>();
        var store = new MemoryPreferencesStore();
        using (host)
        {
            host!.PlacementChanged = p =>
            {
                reported.Add(p);
                p.Save(store);
            };
            host.RestorePlacement(new WindowPlacement(new ScreenRect(9000, 9000, 400, 500), Fullscreen: false));
            host.Run(gw.World);
            var restored = host.Placement;
            Assert.False(restored.Fullscreen);
            Assert.Equal((400, 500), (restored.Window.Width, restored.Window.Height));
            Assert.InRange(restored.Window.X, 0, 2000);
            Assert.InRange(restored.Window.Y, 0, 2000);

            host.ToggleFullscreen();
            host.Run(gw.World);
            Assert.True(host.Placement.Fullscreen);
            Assert.Equal(restored.Window, host.Placement.Window);
            Assert.True(gw.World.Input.ScreenWidth > 400, $"fullscreen is {gw.World.Input.ScreenWidth} wide");
            Assert.Contains(reported, p => p.Fullscreen && p.Window == restored.Window);

            host.ToggleFullscreen();
            host.Run(gw.World);
            Assert.False(host.Placement.Fullscreen);
            Assert.Equal(restored.Window, host.Placement.Window);
            Assert.Equal(restored.Window, reported[^1].Window);
            Assert.False(reported[^1].Fullscreen);
            Assert.Equal((400, 500), (gw.World.Input.ScreenWidth, gw.World.Input.ScreenHeight));
            // Never, not even for the frame in which fullscreen was left, is the screen's size kept as the window's.
            Assert.DoesNotContain(reported, p => p.Window.Width > 400);
            Assert.Equal(new WindowPlacement(restored.Window, false), WindowPlacement.Load(store));

            // Moved by the player and closed three frames later, whether or not the frame loop read the new
            // place in them (it does not look every frame): the close still keeps it.
            for (int i = 1; i <= 3; i++)
            {
                var moved = new ScreenRect(restored.Window.X + 37 * i, restored.Window.Y + 23 * i, 400, 500);
                Raylib_cs.Raylib.SetWindowPosition(moved.X, moved.Y);
                host.Run(gw.World);
                Assert.Equal(new WindowPlacement(moved, false), WindowPlacement.Load(store));
            }
        }
    }
}
