using System.Numerics;
using LaneBrawler.Content.Bot;
using LaneBrawler.Engine;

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
        ulong h = 1469598103934665603UL;
        void Mix(ulong v) { h ^= v; h *= 1099511628211UL; }
        int count = 0;
        foreach (var o in g.Scene.Objects)
        {
            if (!o.IsAlive) continue;
            count++;
            foreach (char c in o.Name) Mix(c);
            Mix(o.ActiveInHierarchy ? 1UL : 0UL);
            Vector3 p = o.Transform.Position;
            Mix(BitConverter.SingleToUInt32Bits(p.X));
            Mix(BitConverter.SingleToUInt32Bits(p.Y));
            Mix(BitConverter.SingleToUInt32Bits(p.Z));
        }
        Mix((ulong)SaveLoadManager.GetTotalWaveCount());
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
