using LaneBrawler.Engine.Rendering;
using LaneBrawler.Engine.Tests.Core;

namespace LaneBrawler.Engine.Tests.Rendering;

public class ParticleTests
{
    [Fact]
    public void ResizingAPlayingEffectStartsItsNewBufferEmptyAndItPlaysOn()
    {
        var f = new EngineFixture();
        var effect = f.Scene.Create<ParticleEffect>("sparks");
        effect.Burst = 40;
        effect.Play();
        Assert.Equal(40, effect.LiveCount);

        effect.MaxParticles = 8;
        Assert.Equal(0, effect.LiveCount);
        f.Frames(2);
        effect.Play();
        Assert.Equal(8, effect.LiveCount);
        Assert.Equal(8, effect.Live.Length);
        Assert.Equal(0, f.World.Log.ExceptionCount);
    }

    [Fact]
    public void StopWithChildrenClearsTheChildEffectsToo()
    {
        var f = new EngineFixture();
        var parent = f.Scene.Create<ParticleEffect>("burst");
        var child = f.Scene.Create<ParticleEffect>("smoke", parent.Transform);
        parent.Play();
        Assert.True(child.IsEmitting);
        Assert.True(child.LiveCount > 0);
        parent.Stop(clear: true);
        Assert.False(child.IsEmitting);
        Assert.Equal(0, child.LiveCount);
    }
}
