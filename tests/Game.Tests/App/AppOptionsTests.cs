/*
 * Checks the command line at two levels. AppOptions.Parse is called directly to compare the
 * resulting options, or the error that comes out beside them. Program.Run is called with string
 * writers to check the exit code and what is printed: usage errors go to stderr as one line naming
 * the flag, and help goes to stdout.
 */
using LaneBrawler.App;

namespace LaneBrawler.Game.Tests.App;

public sealed class AppOptionsTests
{
    [Fact]
    public void Good_flags_are_read_in_both_spellings()
    {
        // Mixes "--flag value" with "--flag=value" in one call. Comparing whole AppOptions values
        // also shows that the options not given kept their defaults.
        var o = AppOptions.Parse(["--data-dir", "saves", "--seed=42", "--screenshot", "out/shot.png", "--frames", "30"], out var error);
        Assert.Null(error);
        Assert.Equal(new AppOptions { DataDir = "saves", Seed = 42, ScreenshotPath = "out/shot.png", Frames = 30 }, o);

        // The seed is the largest ulong; one more, 18446744073709551616, is among the rejected
        // values below.
        o = AppOptions.Parse(["--headless", "--autoplay", "--levels", "3", "--seed", "18446744073709551615"], out error);
        Assert.Null(error);
        Assert.Equal(new AppOptions { Headless = true, Autoplay = true, Levels = 3, Seed = ulong.MaxValue }, o);

        // The skill name is matched without regard to case and stored in lower case.
        o = AppOptions.Parse(["--autoplay", "--bot-skill", "Casual"], out error);
        Assert.Null(error);
        Assert.Equal(new AppOptions { Autoplay = true, BotSkill = "casual" }, o);

        // The seed range is kept as its two ends, 1 and 5. --levels is accepted here without
        // --autoplay because the report uses it as well.
        o = AppOptions.Parse(["--balance-report", "out", "--levels", "40", "--seeds", "1..5", "--jobs=3"], out error);
        Assert.Null(error);
        Assert.Equal(new AppOptions { BalanceReportDir = "out", Levels = 40, Seeds = (1UL, 5UL), Jobs = 3 }, o);

        o = AppOptions.Parse(["--headless", "--autoplay", "--csv"], out error);
        Assert.Null(error);
        Assert.True(o!.Csv);

        o = AppOptions.Parse(["--size", "1280x720"], out error);
        Assert.Null(error);
        Assert.Equal((1280, 720), o!.WindowSize);

        o = AppOptions.Parse(["--dev"], out error);
        Assert.Null(error);
        Assert.Equal(new AppOptions { Dev = true }, o);
        Assert.False(AppOptions.Parse([], out _)!.Dev);
        Assert.Contains("--dev", AppOptions.Usage);
    }

    [Fact]
    public void A_screenshot_without_a_frame_count_draws_the_default_number_of_frames()
    {
        // Parse fills in the frame count itself, so code reading Frames need not treat a
        // screenshot as a special case.
        var o = AppOptions.Parse(["--screenshot", "a.png"], out _);
        Assert.Equal(AppOptions.DefaultScreenshotFrames, o!.Frames);
        o = AppOptions.Parse(["--screenshot", "a.png", "--record-frame", "frame.txt"], out _);
        Assert.Equal(new AppOptions { ScreenshotPath = "a.png", RecordFramePath = "frame.txt", Frames = AppOptions.DefaultScreenshotFrames }, o);
    }

    /// <summary>
    /// Each row holds a command line and the text its error must contain. The rows cover unknown
    /// flags, missing or malformed values, values out of range, repeated flags, and flags that are
    /// refused alone or beside another. For example, "--levels 2" is a valid number but is refused
    /// without --autoplay or --balance-report, and in "--frames --headless" the second flag is not
    /// taken as the value of the first.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen", "--fullscreen")]
    [InlineData("-x", "-x")]
    [InlineData("play", "'play'")]
    [InlineData("--seed abc", "--seed")]
    [InlineData("--seed -1", "--seed")]
    [InlineData("--seed 18446744073709551616", "--seed")]
    [InlineData("--seed", "--seed")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames 1.5", "--frames")]
    [InlineData("--frames --headless", "--frames")]
    [InlineData("--levels 2", "--levels")]
    [InlineData("--headless --autoplay --levels 0", "--levels")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--screenshot shot.jpg", "--screenshot")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--headless --screenshot a.png", "--screenshot")]
    [InlineData("--headless", "--headless")]
    [InlineData("--headless=yes --frames 3", "--headless")]
    [InlineData("--dev=1", "--dev")]
    [InlineData("--dev --dev", "--dev")]
    [InlineData("--seed 1 --seed 2", "--seed")]
    [InlineData("--headless --autoplay --bot-skill expert", "--bot-skill")]
    [InlineData("--headless --frames 5 --bot-skill good", "--bot-skill")]
    [InlineData("--headless --autoplay --bot-skill", "--bot-skill")]
    [InlineData("--size 100x100", "--size")]
    [InlineData("--size 1280", "--size")]
    [InlineData("--size x720", "--size")]
    [InlineData("--headless --frames 3 --size 360x640", "--size")]
    [InlineData("--record-frame frame.txt", "--record-frame")]
    [InlineData("--headless --frames 3 --record-frame frame.txt", "--record-frame")]
    [InlineData("--frames 3 --record-frame", "--record-frame")]
    [InlineData("--time-frames 10", "--time-frames")]
    [InlineData("--frames 30 --time-frames 0", "--time-frames")]
    [InlineData("--balance-report", "--balance-report")]
    [InlineData("--balance-report out --seeds 5..1", "--seeds")]
    [InlineData("--balance-report out --seeds 1-5", "--seeds")]
    [InlineData("--balance-report out --seeds 1..5000", "--seeds")]
    [InlineData("--balance-report out --jobs 0", "--jobs")]
    [InlineData("--balance-report out --headless", "--headless")]
    [InlineData("--balance-report out --seed 3", "--seed")]
    [InlineData("--seeds 1..5", "--seeds")]
    [InlineData("--jobs 2", "--jobs")]
    [InlineData("--headless --frames 3 --csv", "--csv")]
    [InlineData("--csv", "--csv")]
    [InlineData("--replay", "--replay")]
    [InlineData("--headless --replay", "--replay")]
    [InlineData("--replay a.lbreplay --autoplay", "--replay")]
    [InlineData("--headless --replay a.lbreplay --seed 3", "--replay")]
    [InlineData("--replay a.lbreplay --frames 9 --time-frames 3", "--replay")]
    [InlineData("--headless --replay /no/such/file.lbreplay", "--replay")]
    public void Bad_command_lines_exit_2_with_one_line_naming_the_flag(string commandLine, string named)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Splitting at each space means a row cannot contain an argument that itself has a space
        // in it.
        var code = Program.Run(commandLine.Split(' '), stdout, stderr);

        Assert.Equal(ExitCode.Usage, code);
        // The trimmed end removes the final line break, so any '\n' still present would mean a
        // second line.
        var message = stderr.ToString().TrimEnd();
        Assert.DoesNotContain('\n', message);
        Assert.Contains(named, message);
        Assert.Equal("", stdout.ToString());
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_exits_2_naming_the_flag()
    {
        // The temp file really exists, so a folder below it cannot be created: a parent in the
        // path is a file. This makes the failure happen without relying on permissions.
        var file = Path.GetTempFileName();
        try
        {
            var stderr = new StringWriter();
            Assert.Equal(ExitCode.Usage, Program.Run(["--headless", "--frames", "1", "--data-dir", Path.Combine(file, "sub")], new StringWriter(), stderr));
            Assert.Contains("--data-dir", stderr.ToString());
        }
        finally { File.Delete(file); }
    }

    [Theory]
    [InlineData("--seed")]
    [InlineData("--data-dir")]
    [InlineData("--screenshot")]
    public void A_long_value_is_echoed_cut_with_an_ellipsis(string flag)
    {
        // A 20 KB value that is no number, no folder that can be made, no PNG name.
        var value = "/" + string.Concat(Enumerable.Repeat("x", 10_000)) + "/" + string.Concat(Enumerable.Repeat("y", 10_000)) + ".jpg";
        var stderr = new StringWriter();
        Assert.Equal(ExitCode.Usage, Program.Run(["--headless", "--frames", "1", flag, value], new StringWriter(), stderr));

        var message = stderr.ToString().TrimEnd();
        Assert.DoesNotContain('\n', message);
        Assert.Contains(flag, message);
        Assert.Contains("…", message);
        // The upper bound shows that the value of over 20,000 characters was cut, not merely
        // marked with an ellipsis; the lower bound rules out a message that is almost empty.
        Assert.InRange(message.Length, 20, 600);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var stdout = new StringWriter();
        Assert.Equal(ExitCode.Ok, Program.Run(["--help"], stdout, new StringWriter()));
        Assert.Contains("--screenshot FILE", stdout.ToString());
        Assert.Contains("--headless", stdout.ToString());
    }
}
