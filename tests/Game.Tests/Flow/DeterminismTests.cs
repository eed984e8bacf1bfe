using LaneBrawler.Content.Bot;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Replay;

namespace LaneBrawler.Game.Tests.Flow;

public class DeterminismTests
{
    /// <summary>A hash of every live object's name, activity and position after the bot played a while.</summary>
    private static (ulong hash, int objects) PlayAndHash(ulong seed, int frames)
    {
        using var g = GameWorld.Level(seed);
        var bot = new AutoPlayer(g.World);
        g.Host.BeforeFrame = _ => bot.BeforeFrame();
        g.Frames(frames);
        // Every live object's name, activity and position, the random state and the clock, then the saved wave.
        ulong h = StateHash.Of(g.World) ^ (ulong)SaveLoadManager.GetTotalWaveCount() * 1099511628211UL;
        int count = g.Scene.Objects.Count(o => o.IsAlive);
        return (h, count);
    }

    [Fact]
    public void TheSameSeedAndInputsReplayTheSameScene()
    {
        var a = PlayAndHash(21, 1500);
        var b = PlayAndHash(21, 1500);
        var c = PlayAndHash(22, 1500);
        Assert.Equal(a, b);
        Assert.NotEqual(a.hash, c.hash);
    }
}
