using System.Globalization;
using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Engine.Raylib;

namespace LaneBrawler.Game.Tests.Window;

/// <summary>A damage number is drawn at about 3 % of the window's height in every window, and the large-text
/// setting enlarges it as it does the UI's texts.</summary>
[Collection(RunAlone.Name)]
public sealed class WorldTextSizeTests() : WindowTestFolder("texts")
{
    /// <summary>The drawn letter size of the number "37" once its pop has settled.</summary>
    private float DrawnSize(int width, int height, bool largeText)
    {
        string record = Path.Combine(Dir, $"frame-{width}-{largeText}.txt");
        using var gw = GameWorld.Level(width: width, height: height, prepare: p => p.SetInt("largeText", largeText ? 1 : 0));
        var options = new DesktopOptions { Width = width, Height = height, Frames = 21, RecordFramePath = record, FixedStep = true, PauseOnFocusLoss = false };
        Assert.True(DesktopHost.TryOpen(options, _ => { }, out var host, out var error), error);
        using (host)
        {
            gw.Frames(2);
            var hero = gw.Find<PlayerBehaviour>().Transform.Position;
            FloatingText.Spawn(gw.Scene, FloatingTexts.DamageNumber, hero + new Vector3(1.5f, 2.5f, 0f), "37");
            // 21 frames: a third of a second into the number's life, where its pop has come back to size 1.
            host!.Run(gw.World);
        }
        var line = File.ReadLines(record).Single(l => l.StartsWith("text ") && l.EndsWith("\t37"));
        return float.Parse(line.Split(' ')[3], CultureInfo.InvariantCulture);
    }

    [DisplayFact]
    public void A_damage_number_is_three_hundredths_of_the_windows_height_and_large_text_enlarges_it()
    {
        foreach (var (width, height) in new[] { (540, 960), (1280, 720), (360, 640) })
        {
            float size = DrawnSize(width, height, largeText: false);
            Assert.InRange(size / height, FloatingTexts.DamageNumberHeight * 0.9f, FloatingTexts.DamageNumberHeight * 1.15f);
            float large = DrawnSize(width, height, largeText: true);
            Assert.Equal(InGameUI.LargeTextScale, large / size, 2);
        }
    }
}
