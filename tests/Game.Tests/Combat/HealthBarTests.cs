/*
 * Tests the health bar: its number, its estimate of the hits left, the fatal branch, the slider
 * that lags behind, and its tie to the owner. Bar() builds a character with an anchor 2.5 units
 * above it, attaches an enemy's bar and runs one frame. The CountingCharacter on the same root
 * receives the death reports. Tests that deal damage call SetTotalHp first, since the ratio and
 * the sliders are measured against that total.
 */
using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Engine;

namespace LaneBrawler.Game.Tests.Combat;

public class HealthBarTests
{
    private static (GameWorld world, HpBehaviour bar, CountingCharacter owner) Bar()
    {
        HpBehaviour? bar = null;
        CountingCharacter? owner = null;
        var world = GameWorld.Fixture(scene =>
        {
            var root = scene.Create("Character");
            owner = root.AddComponent<CountingCharacter>();
            var anchor = scene.Create("Anchor", root.Transform);
            anchor.Transform.LocalPosition = new Vector3(0, 2.5f, 0);
            bar = HealthBars.Attach(scene, root, anchor.Transform, HealthBars.Enemy);
        });
        world.Frames(1);
        return (world, bar!, owner!);
    }

    [Theory]
    [InlineData(12f, "12")]
    [InlineData(3.14f, "3.1")]
    [InlineData(0.5f, ".5")]
    [InlineData(0f, "")]
    public void Hit_points_show_with_at_most_one_decimal_and_no_needless_zero(float hp, string shown)
    {
        var (world, bar, _) = Bar();
        // The underscore in the line above discards a value, but this one is a real local: it
        // disposes the world when the test ends.
        using var _ = world;
        bar.SetTotalHp(hp);
        Assert.Equal(shown, bar.textMeshHP!.Text);
        // The same text must also come out after a hit: 12 is set as 17 and struck for 5. For 0
        // that hit is fatal, and the text is empty again.
        bar.SetTotalHp(hp + 5f);
        bar.SetHpValue(5f);
        Assert.Equal(shown, bar.textMeshHP.Text);
    }

    [Theory]
    [InlineData(23f, 3)]   // q = 2.3: its fraction is above 0.1
    [InlineData(20.5f, 2)] // q = 2.05
    [InlineData(25f, 4)]   // q = 2.5, so 3.5, which goes to the even 4
    public void The_hit_count_estimate_rounds_up_past_a_tenth_and_halves_to_even(float hp, int count)
    {
        var (world, bar, _) = Bar();
        using var _ = world;
        bar.SetTotalHp(hp);
        // A quotient whose fraction is above 0.1 gains 1 before rounding: 2.3 becomes 3.3 and
        // gives 3, while 2.05 is rounded as it is and gives 2.
        Assert.Equal(count, bar.getHitCount(10f));
    }

    [Fact]
    public void A_fatal_hit_leaves_exactly_zero_hides_the_bar_and_reports_the_death_each_time()
    {
        var (world, bar, owner) = Bar();
        using var _ = world;
        bar.SetTotalHp(10f);
        Assert.False(bar.isLastHit(0f));
        // Damage equal to the remaining health counts as fatal, so at zero health even a hit of 0
        // does.
        Assert.True(bar.isLastHit(10f));

        // 15 against 10 overshoots on purpose: the rest must be held at 0, not fall to -5.
        bar.SetHpValue(15f);
        Assert.Equal(0f, bar.totalHp);
        Assert.Equal(0f, bar._totalHp);
        Assert.Equal("", bar.textMeshHP!.Text);
        Assert.Equal(1, owner.deaths);
        Assert.True(bar.isLastHit(0f));
        Assert.False(bar.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, bar.hpSlinder!.Transform.LocalScale);

        // A hit on a bar already at zero runs the fatal branch again.
        bar.SetHpValue(1f);
        Assert.Equal(2, owner.deaths);
    }

    [Fact]
    public void The_late_slider_catches_up_a_quarter_second_after_the_last_hit()
    {
        var (world, bar, _) = Bar();
        using var _ = world;
        bar.SetTotalHp(100f);
        bar.SetHpValue(10f);
        Assert.Equal(0.9f, bar.hpSlinder!.Value, 5);
        world.Seconds(0.2f);
        bar.SetHpValue(10f);
        Assert.Equal(0.8f, bar.hpSlinder.Value, 5);
        Assert.Equal(1f, bar.lateHpSlider!.Value);

        // By now the first hit is about 0.43 s old, so the late slider would already have moved if
        // the second hit had not restarted the wait.
        world.Frames(14); // 0.233 s after the second hit
        Assert.Equal(1f, bar.lateHpSlider.Value);
        world.Seconds(0.2f);
        Assert.Equal(0.8f, bar.lateHpSlider.Value, 5);
        Assert.Equal(0.8f, bar.getHPRatio(), 5);
    }

    [Fact]
    public void The_bar_follows_its_anchor_and_its_look_goes_with_its_owner()
    {
        var (world, bar, owner) = Bar();
        using var _ = world;
        owner.Transform.Position = new Vector3(4, 0, 0);
        world.Seconds(1f);
        Assert.True(Vector3.Distance(new Vector3(4, 2.5f, 0), bar.Transform.Position) < 0.01f);
        Assert.Equal("Anchor", bar.GetTarget().Name);

        Assert.NotNull(world.Scene.Find("HealthBarUI"));
        world.Scene.Destroy(owner.SceneObject);
        world.Frames(2);
        Assert.Null(world.Scene.Find("HealthBarUI"));
    }
}
