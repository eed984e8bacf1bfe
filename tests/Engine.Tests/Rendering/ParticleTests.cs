/*
 * Checks how a particle effect keeps, ages and clears its live particles when something changes
 * during play. The tests start an effect, change its capacity, its object's active state or its
 * enabled flag, or stop it, and then step frames and look at the live particles. Live count and
 * particle ages are the evidence, since both show whether the simulation ran on.
 */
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
        // These frames run with the new, empty buffer while the effect is still playing; the
        // exception count at the end covers them.
        f.Frames(2);
        effect.Play();
        // The burst still asks for 40, but the new capacity limits it to 8.
        Assert.Equal(8, effect.LiveCount);
        Assert.Equal(8, effect.Live.Length);
        Assert.Equal(0, f.World.Log.ExceptionCount);
    }

    /// <summary>An effect put away with its object holds its particles as they were; back, it plays on from
    /// there, and a disabled effect on an active object still plays.</summary>
    [Fact]
    public void AnEffectPutAwayHoldsItsParticlesAndPlaysOnWhenBack()
    {
        var f = new EngineFixture();
        var holder = f.Scene.Create("holder");
        var effect = f.Scene.Create<ParticleEffect>("sparks");
        effect.Transform.SetParent(holder.Transform);
        // Equal limits take chance out of the lifetime. The particles have to outlast three
        // stretches of 6 frames and be gone after the 30 frames at the end.
        effect.LifetimeMin = effect.LifetimeMax = 0.5f;
        effect.Burst = 10;
        effect.Play();
        f.Frames(6);
        var ages = effect.Live.ToArray().Select(p => p.Age).ToArray();
        // The second round shows that putting the effect away again works from the ages reached
        // meanwhile, not from the first ones.
        for (int round = 0; round < 2; round++)
        {
            holder.SetActive(false);
            f.Frames(20);
            Assert.Equal(ages, effect.Live.ToArray().Select(p => p.Age).ToArray());
            holder.SetActive(true);
            f.Frames(6);
            // Comparing with the oldest age from before means that no particle may have been
            // started afresh.
            Assert.True(effect.Live.ToArray().All(p => p.Age > ages.Max()), "it plays on once back");
            ages = effect.Live.ToArray().Select(p => p.Age).ToArray();
        }
        effect.Enabled = false;
        f.Frames(30);
        Assert.Equal(0, effect.LiveCount);
    }

    [Fact]
    public void StopWithChildrenClearsTheChildEffectsToo()
    {
        var f = new EngineFixture();
        var parent = f.Scene.Create<ParticleEffect>("burst");
        var child = f.Scene.Create<ParticleEffect>("smoke", parent.Transform);
        // Only the parent is ever told to play or stop, so whatever the child does comes through
        // the hierarchy.
        parent.Play();
        Assert.True(child.IsEmitting);
        Assert.True(child.LiveCount > 0);
        parent.Stop(clear: true);
        Assert.False(child.IsEmitting);
        Assert.Equal(0, child.LiveCount);
    }
}
