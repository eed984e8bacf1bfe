/*
 * Checks that a floating text whose time is up is reused by the next spawn, with nothing left over
 * from its first showing. The same object must come back with the new number and place, its
 * animation at the start and a full lifetime ahead.
 */
using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Engine.Animation;

namespace LaneBrawler.Game.Tests.Combat;

public sealed class FloatingTextReuseTests
{
    [Fact]
    public void A_reused_text_shows_its_new_number_plays_start_from_the_beginning_and_goes_after_two_seconds()
    {
        using var gw = GameWorld.Fixture(_ => { });
        var first = FloatingText.Spawn(gw.Scene, FloatingTexts.DamageNumber, Vector3.Zero, "12")!;
        gw.Seconds(FloatingText.Lifetime + 0.05f);
        Assert.False(first.ActiveInHierarchy);

        var second = FloatingText.Spawn(gw.Scene, FloatingTexts.DamageNumber, new Vector3(3, 1, 0), "7")!;
        Assert.Same(first, second);
        Assert.Equal("7", FloatingText.TextOf(second)!.Text);
        Assert.Equal(new Vector3(3, 1, 0), second.Transform.Position);
        gw.Frames(1);
        var info = second.GetComponent<Animator>()!.GetLayerInfo(0);
        Assert.Equal(FloatingTextMotion.StateName, info.StateName);
        Assert.True(info.NormalizedTime < 0.05f, $"the animation starts over, at {info.NormalizedTime}");
        gw.Seconds(0.3f);
        Assert.True(FloatingText.TextOf(second)!.Alpha > 0.9f);
        // With the frame and the 0.3 s above, this stops about 0.08 s short of the lifetime; the
        // next 0.15 s carries it past.
        gw.Seconds(FloatingText.Lifetime - 0.4f);
        Assert.True(second.ActiveInHierarchy);
        gw.Seconds(0.15f);
        Assert.False(second.ActiveInHierarchy);
    }
}
