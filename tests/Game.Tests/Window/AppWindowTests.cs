using LaneBrawler.Engine.Raylib;

namespace LaneBrawler.Game.Tests.Window;

[Collection(RunAlone.Name)]
public sealed class AppWindowTests() : WindowTestFolder("window")
{
    [DisplayFact]
    public void A_screenshot_run_writes_a_picture_of_the_level_and_exits_0()
    {
        var png = Path.Combine(Dir, "shots", "out.png");
        var result = AppProcess.Run(["--screenshot", png, "--frames", "30", "--data-dir", Path.Combine(Dir, "data")]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var image = PngImage.Load(png);
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(image.DistinctColors() >= 32, "the screenshot is (nearly) one flat colour");
        Assert.DoesNotContain("Exception", result.Stderr);
    }

    /// <summary>On the untouched tap-to-start screen only the hero bobs: after the first frames each frame is
    /// drawn only where it changed, and the picture is the one drawn whole.</summary>
    [DisplayFact]
    public void The_idle_screen_drawn_only_where_it_changed_is_the_picture_drawn_whole()
    {
        string Shot(string name, params string[] extra)
        {
            var png = Path.Combine(Dir, name + ".png");
            var result = AppProcess.Run(["--screenshot", png, "--frames", "150", "--time-frames", "100", "--seed", "1",
                "--data-dir", Path.Combine(Dir, name), .. extra]);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
            return png;
        }
        var inPart = Shot("in-part");
        var whole = Shot("whole", "--whole-frames");

        var a = PngImage.Load(inPart);
        var b = PngImage.Load(whole);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int differ = 0, largest = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(a.Rgba[i] - b.Rgba[i]), Math.Max(Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]), Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2])));
            if (d > 0) differ++;
            largest = Math.Max(largest, d);
        }
        // Exact with a software renderer (the window's own buffer keeps the picture); through a GPU's kept
        // texture a few edge pixels may round differently.
        Assert.True(differ <= a.Width * a.Height / 2000 && largest <= 64, $"{differ} pixels differ, by up to {largest}");
    }

    [DisplayFact]
    public void The_idle_screen_is_drawn_in_part_once_it_settles_unless_whole_frames_are_asked_for()
    {
        int InPart(params string[] extra)
        {
            var result = AppProcess.Run(["--frames", "240", "--time-frames", "100", "--seed", "1", "--data-dir", Path.Combine(Dir, Guid.NewGuid().ToString("N")), .. extra]);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
            var match = System.Text.RegularExpressions.Regex.Match(result.Stderr, @"; (\d+) of all (\d+) frames drawn in part");
            Assert.True(match.Success, result.Stderr);
            return int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        }
        Assert.InRange(InPart(), 230, 240);
        Assert.Equal(0, InPart("--whole-frames"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4321")]
    public void Without_a_reachable_display_the_window_exits_3_with_a_clear_message(string? display)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return; // a display is always there
        var result = AppProcess.Run(["--frames", "5", "--data-dir", Path.Combine(Dir, "data")], env =>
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

    /// <summary>A driver that offers only OpenGL 3.2 (Mesa's software renderer told to stand in for an old
    /// one): the window library would end the process inside its window creation; the check says why instead.</summary>
    [DisplayFact]
    public void A_display_without_OpenGL_3_3_makes_the_window_exit_3_with_a_clear_message()
    {
        var result = AppProcess.Run(["--frames", "5", "--data-dir", Path.Combine(Dir, "data")], env =>
        {
            env["__GLX_VENDOR_LIBRARY_NAME"] = "mesa";
            env["LIBGL_ALWAYS_SOFTWARE"] = "1";
            env["MESA_GL_VERSION_OVERRIDE"] = "3.2";
        });

        Assert.Equal(DesktopHost.NoDisplayExitCode, result.ExitCode);
        Assert.StartsWith("Cannot open a window: this display offers no OpenGL 3.3 driver", result.Stderr.Trim());
        Assert.DoesNotContain(" at ", result.Stderr);
    }
}
