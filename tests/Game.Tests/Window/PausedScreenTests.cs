using System.Text.RegularExpressions;
using LaneBrawler.Engine.Raylib;

namespace LaneBrawler.Game.Tests.Window;

/// <summary>The pause menu over a frozen fight changes nothing from frame to frame: once it settles the window
/// draws only what changed (here: nothing), and the picture stays the one drawn whole.</summary>
[Collection(RunAlone.Name)]
public sealed class PausedScreenTests() : WindowTestFolder("paused")
{
    /// <summary>Case by case: the pause menu as it is, settled from its first frames; and with the light
    /// flickering over it for the first 60 frames, so that most of the screen changes every frame — drawn
    /// whole and noted only now and then — after which the picture must settle into drawing in part within a
    /// few frames (two noted frames apart at most). Either way it must look as drawn whole.</summary>
    [DisplayFact]
    public void The_pause_menu_is_drawn_in_part_once_settled_and_looks_as_drawn_whole()
    {
        foreach (var (flickerFrames, leastInPart) in new[] { (0, 110), (60, 40) })
        {
            var inPart = Paused(whole: false, flickerFrames, out var report);
            var whole = Paused(whole: true, flickerFrames, out _);
            Assert.InRange(FramesInPart(report), leastInPart, 120);
            AssertSame(inPart, whole, report);
        }
    }

    /// <summary>The pause menu over a level started and fought for 90 frames, shot after 120 window frames;
    /// the light flickers in the first <paramref name="flickerFrames"/> of them.</summary>
    private PngImage Paused(bool whole, int flickerFrames, out string report)
    {
        using var gw = GameWorld.Level(width: 540, height: 960);
        var ui = gw.Find<InGameUI>();
        ui.StartLevel();
        gw.Frames(90);
        ui.PauseGame();
        gw.Frames(30);
        var shot = Path.Combine(Dir, $"{(whole ? "whole" : "in-part")}-{flickerFrames}.png");
        var lines = new List<string>();
        var options = new DesktopOptions { Width = 540, Height = 960, Frames = 120, TimeFrames = 100, ScreenshotPath = shot, FixedStep = true, PauseOnFocusLoss = false, WholeFrames = whole };
        Assert.True(DesktopHost.TryOpen(options, lines.Add, out var host, out var error), error);
        using (host)
        {
            var steady = gw.World.Render.LightColor;
            int frame = 0;
            host!.BeforeFrame = world => world.Render.LightColor = ++frame <= flickerFrames && frame % 2 == 0 ? new LaneBrawler.Engine.Color(steady.R * 0.9f, steady.G * 0.9f, steady.B * 0.9f) : steady;
            Assert.Equal(0, host.Run(gw.World));
        }
        report = lines.Single(l => l.StartsWith("frame time:", StringComparison.Ordinal));
        return PngImage.Load(shot);
    }

    private static int FramesInPart(string report)
    {
        var match = Regex.Match(report, @"; (\d+) of all (\d+) frames drawn in part");
        Assert.True(match.Success, report);
        return int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void AssertSame(PngImage inPart, PngImage whole, string report)
    {
        int differ = 0;
        for (int i = 0; i < inPart.Rgba.Length; i++)
            if (inPart.Rgba[i] != whole.Rgba[i]) differ++;
        Assert.True(differ <= inPart.Rgba.Length / 2000, $"{differ} channel values differ; {report}");
    }
}
