using LaneBrawler.App;
using LaneBrawler.Engine.Replay;

namespace LaneBrawler.Game.Tests.Window;

[Collection(RunAlone.Name)]
public sealed class ReplayWindowTests() : WindowTestFolder("replay-window")
{
    /// <summary>A bot's headless attempt, watched in the window to its end: the picture is of the level, and the
    /// window says, as headless does, that it ended in the recorded state.</summary>
    [DisplayFact]
    public void A_replay_watched_in_the_window_to_its_end_ends_as_recorded()
    {
        var data = Path.Combine(Dir, "data");
        var code = Program.Run(["--headless", "--autoplay", "--frames", "400", "--seed", "8", "--data-dir", data], new StringWriter(), new StringWriter());
        Assert.Equal(ExitCode.Ok, code);
        var file = Assert.Single(new ReplayLibrary(data, _ => { }).Attempts());
        var png = Path.Combine(Dir, "end.png");

        var result = AppProcess.Run(["--replay", file, "--screenshot", png]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stdout}{result.Stderr}");
        Assert.EndsWith(": same", result.Stdout.Trim());
        var image = PngImage.Load(png);
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(image.DistinctColors() >= 32, "the screenshot is (nearly) one flat colour");
        Assert.DoesNotContain("Exception", result.Stderr);
    }

    /// <summary>Closing the window saves the attempt it ends (the scene is torn down beside the window's close):
    /// the file is whole and plays back headless to the state the window's run ended in.</summary>
    [DisplayFact]
    public void A_window_run_closed_after_its_frames_keeps_its_attempt_whole()
    {
        var data = Path.Combine(Dir, "data");
        var run = AppProcess.Run(["--autoplay", "--frames", "150", "--seed", "8", "--data-dir", data]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stdout}{run.Stderr}");
        var file = Assert.Single(new ReplayLibrary(data, _ => { }).Attempts());

        var played = new StringWriter();
        var code = Program.Run(["--headless", "--replay", file], played, new StringWriter());

        Assert.Equal(ExitCode.Ok, code);
        Assert.EndsWith(": same", played.ToString().Trim());
    }
}
