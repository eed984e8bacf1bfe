using LaneBrawler.Engine;
using LaneBrawler.Engine.Raylib;
using LaneBrawler.Engine.Rendering;

namespace LaneBrawler.Game.Tests.Window;

/// <summary>The first frame the window draws after NEXT and after RETRY is the level as it settles: no arm
/// swollen, nothing half-built, the camera already framing the hero. The window is the process's one window:
/// the test runs alone.</summary>
[Collection(RunAlone.Name)]
public sealed class FirstFrameTests() : WindowTestFolder("first")
{
    [DisplayFact]
    public void The_first_frame_after_next_and_after_retry_is_drawn_as_the_settled_level()
    {
        string shot = Path.Combine(Dir, "frame.png");
        using var gw = GameWorld.Level(width: 540, height: 960);
        // The player's clock, not one tick per frame: a frame after a load runs as many ticks as the build took.
        var options = new DesktopOptions { Width = 540, Height = 960, Frames = 1, ScreenshotPath = shot, PauseOnFocusLoss = false, WholeFrames = true };
        Assert.True(DesktopHost.TryOpen(options, _ => { }, out var host, out var error), error);
        using (host)
        {
            PngImage Frame(string name)
            {
                host!.Run(gw.World);
                var keep = Path.Combine(Dir, name + ".png");
                File.Copy(shot, keep, overwrite: true);
                return PngImage.Load(keep);
            }
            PngImage FirstAfter(Action load, string name)
            {
                var before = gw.World.Scene;
                load();
                for (int i = 0; i < 300 && gw.World.Scene == before; i++) Frame("loading");
                Assert.NotSame(before, gw.World.Scene);
                return Frame(name);
            }
            PngImage Settled(string name, int frames = 60)
            {
                for (int i = 0; i < frames; i++) Frame("settling");
                return Frame(name);
            }

            Settled("start", 5);
            var afterNext = FirstAfter(() => gw.Find<InGameUI>().LoadNextLevel(), "first-after-next");
            var settledNext = Settled("settled-after-next");
            var afterRetry = FirstAfter(() => gw.Find<InGameUI>().RestartLevel(), "first-after-retry");
            var settledRetry = Settled("settled-after-retry");

            var box = HeroBox(gw);
            AssertLike(settledNext, afterNext, box, "NEXT");
            AssertLike(settledRetry, afterRetry, box, "RETRY");
        }
    }

    /// <summary>The hero on the screen (pixels): from his feet to a little above his head, as wide as he is
    /// tall, so his arms at any size fall inside.</summary>
    private static (int x0, int y0, int x1, int y1) HeroBox(GameWorld gw)
    {
        var camera = gw.Scene.FindWithTag(GameLayers.MainCamTag)!.GetComponent<Camera>()!;
        var hero = gw.Find<PlayerBehaviour>().Transform.Position;
        var feet = camera.WorldToScreenPoint(hero);
        var head = camera.WorldToScreenPoint(hero + new System.Numerics.Vector3(0f, 2.4f, 0f));
        float tall = feet.Y - head.Y;
        return ((int)(feet.X - tall * 0.5f), (int)(head.Y - tall * 0.1f), (int)(feet.X + tall * 0.5f), (int)feet.Y);
    }

    /// <summary>The hero's box matches the settled frame but for the idle bounce: few pixels differ much.</summary>
    private void AssertLike(PngImage settled, PngImage first, (int x0, int y0, int x1, int y1) box, string after)
    {
        Assert.Equal((settled.Width, settled.Height), (first.Width, first.Height));
        int differ = 0, total = 0;
        for (int y = Math.Max(0, box.y0); y < Math.Min(settled.Height, box.y1); y++)
            for (int x = Math.Max(0, box.x0); x < Math.Min(settled.Width, box.x1); x++)
            {
                var a = settled[x, y];
                var b = first[x, y];
                int d = Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b)));
                if (d > 48) differ++;
                total++;
            }
        Assert.True(total > 1000, $"the hero's box {box} is off the screen");
        Assert.True(differ < total / 12, $"after {after}, {differ} of {total} pixels of the hero differ from the settled frame (pictures in {Dir})");
    }
}
