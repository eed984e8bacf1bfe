using System.Text.RegularExpressions;
using LaneBrawler.Engine.Raylib;

namespace LaneBrawler.Game.Tests.Window;

/// <summary>The pause menu over a frozen fight changes nothing from frame to frame: once it settles the window
/// draws only what changed (here: nothing), and the picture stays the one drawn whole.</summary>
[Collection(RunAlone.Name)]
public sealed class PausedScreenTests() : WindowTestFolder("paused")
{
    [DisplayFact]
    public void The_pause_menu_is_drawn_in_part_and_looks_as_drawn_whole()
    {
        PngImage Paused(bool whole, out string report)
        {
            using var gw = GameWorld.Level(width: 540, height: 960);
            var ui = gw.Find<InGameUI>();
            ui.StartLevel();
            gw.Frames(90);
            ui.PauseGame();
            gw.Frames(30);
            var shot = Path.Combine(Dir, whole ? "whole.png" : "in-part.png");
            var lines = new List<string>();
            var options = new DesktopOptions { Width = 540, Height = 960, Frames = 120, TimeFrames = 100, ScreenshotPath = shot, FixedStep = true, PauseOnFocusLoss = false, WholeFrames = whole };
            Assert.True(DesktopHost.TryOpen(options, lines.Add, out var host, out var error), error);
            using (host) Assert.Equal(0, host!.Run(gw.World));
            report = lines.Single(l => l.StartsWith("frame time:", StringComparison.Ordinal));
            return PngImage.Load(shot);
        }

        var inPart = Paused(whole: false, out var report);
        var whole = Paused(whole: true, out _);

        var match = Regex.Match(report, @"; (\d+) of all (\d+) frames drawn in part");
        Assert.True(match.Success, report);
        Assert.InRange(int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 110, 120);
        int differ = 0;
        for (int i = 0; i < inPart.Rgba.Length; i++)
            if (inPart.Rgba[i] != whole.Rgba[i]) differ++;
        Assert.True(differ <= inPart.Rgba.Length / 2000, $"{differ} channel values differ; {report}");
    }
}
