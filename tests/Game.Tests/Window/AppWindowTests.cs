using LaneBrawler.Engine.Raylib;

namespace LaneBrawler.Game.Tests.Window;

[Collection(RunAlone.Name)]
public sealed class AppWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"lane-brawler-window-{Guid.NewGuid():N}");

    [DisplayFact]
    public void A_screenshot_run_writes_a_picture_of_the_level_and_exits_0()
    {
        var png = Path.Combine(_dir, "shots", "out.png");
        var result = AppProcess.Run(["--screenshot", png, "--frames", "30", "--data-dir", Path.Combine(_dir, "data")]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var image = PngImage.Load(png);
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(image.DistinctColors() >= 32, "the screenshot is (nearly) one flat colour");
        Assert.DoesNotContain("Exception", result.Stderr);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4321")]
    public void Without_a_reachable_display_the_window_exits_3_with_a_clear_message(string? display)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return; // a display is always there
        var result = AppProcess.Run(["--frames", "5", "--data-dir", Path.Combine(_dir, "data")], env =>
        {
            // The windowing library would take the whole process down here: the game must check first.
            env.Remove("WAYLAND_DISPLAY");
            if (display == null) env.Remove("DISPLAY");
            else env["DISPLAY"] = display;
        });

        Assert.Equal(DesktopHost.NoDisplayExitCode, result.ExitCode);
        Assert.StartsWith("No display found", result.Stderr.Trim());
        Assert.DoesNotContain(" at ", result.Stderr);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}
