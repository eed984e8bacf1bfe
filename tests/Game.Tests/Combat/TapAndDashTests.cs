/*
 * Checks what a tap does to the player: dash, punch, turn only, or nothing. Each test builds a
 * PlayerRig, places enemies or sets player state, taps a side of the screen and reads the player's
 * fields. The side comes from the pointer's X against half the screen width, and the outcome then
 * depends on targets in reach, a running dash or punch, the tornado, covering UI, level start and
 * death. State has to be set before the tap, because the tap itself already lets the player react.
 */
using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Engine.UI;

namespace LaneBrawler.Game.Tests.Combat;

public class TapAndDashTests
{
    /// <summary>
    /// The row that tells integer from real halving is 541 with 270.5: 270.5 is above 541 / 2 = 270
    /// and goes right, while against a real half of 270.5 it would go left.
    /// </summary>
    [Theory]
    [InlineData(540, 270f, false)] // exactly half: left
    [InlineData(540, 270.5f, true)]
    [InlineData(541, 270f, false)] // 541 / 2 = 270 in integers
    [InlineData(541, 270.5f, true)]
    [InlineData(540, 0f, false)]
    public void A_tap_right_of_half_the_width_in_integers_dashes_right(int width, float x, bool right)
    {
        using var rig = PlayerRig.Create();
        rig.World.Host.Input.SetScreenSize(width, 960);
        rig.Tap(x);
        Assert.True(rig.Player.isDashing);
        // directionDash holds the point the dash heads for, not a unit direction. From X = 0 it
        // therefore equals plus or minus dashSpeed, which here acts as a distance.
        Assert.Equal(right ? rig.Player.dashSpeed : -rig.Player.dashSpeed, rig.Player.directionDash.X, 4);
        Assert.Equal(right, rig.Player.isLookingRight);
    }

    [Theory]
    // No target anywhere: face the way of the dash, a forward dash.
    [InlineData(null, true, true, PlayerAnimation.DashForward)]
    [InlineData(null, false, false, PlayerAnimation.DashForward)]
    // A target in reach on the other side only: keep facing it and dash backward.
    [InlineData(-2f, true, false, PlayerAnimation.DashBackward)]
    [InlineData(2f, false, true, PlayerAnimation.DashBackward)]
    public void A_dash_never_turns_away_from_a_target_in_reach_on_the_other_side(float? enemyX, bool tapRight, bool looksRight, string state)
    {
        using var rig = PlayerRig.Create();
        // A null enemyX leaves the lane empty.
        if (enemyX is float x) rig.Enemy(x);
        if (tapRight) rig.TapRight(); else rig.TapLeft();

        Assert.True(rig.Player.isDashing);
        Assert.False(rig.Player.isAttackActive);
        Assert.Equal(looksRight, rig.Player.isLookingRight);
        // Both the flag and the transform are checked, since the flag alone could change without
        // the model turning.
        Assert.Equal(looksRight ? 1f : -1f, rig.Player.Transform.Forward.X, 4);
        // The dash goes to the tapped side even when the player faces the other way.
        Assert.Equal(tapRight ? 1f : -1f, MathF.Sign(rig.Player.directionDash.X));
        Assert.Equal(state, rig.Player.animator!.CurrentStateName(0));
    }

    [Fact]
    public void A_second_tap_during_a_dash_turns_the_player_but_neither_restarts_nor_extends_the_dash()
    {
        using var rig = PlayerRig.Create();
        rig.TapRight();
        // Destination and remaining time are kept from the first tap to compare with after the
        // second.
        var destination = rig.Player.directionDash;
        float timeLeft = rig.Player.timeDash;
        rig.TapLeft();

        Assert.False(rig.Player.isLookingRight);
        Assert.Equal(destination, rig.Player.directionDash);
        // timeDash counts down, so a strictly smaller value shows the second tap did not refill
        // it.
        Assert.True(rig.Player.timeDash < timeLeft);
        Assert.True(rig.World.RunUntil(() => !rig.Player.isDashing, 90));
        // The dash may end up to 0.1 short of its destination but not beyond it.
        Assert.InRange(rig.Player.Transform.Position.X, destination.X - 0.1f, destination.X);
        Assert.False(rig.Player.trailDash!.Emitting);
    }

    /// <summary>
    /// The lane ends at 47.5 on both sides. The last row starts on the bound, where a dash outward
    /// has nowhere to go and its destination stays 47.5.
    /// </summary>
    [Theory]
    [InlineData(46f, true, 47.5f)]
    [InlineData(-46f, false, -47.5f)]
    [InlineData(47.5f, true, 47.5f)]
    public void A_dash_stops_at_the_lane_bound(float startX, bool right, float expected)
    {
        using var rig = PlayerRig.Create();
        // Moved before the tap, because the destination is worked out from where the player stands
        // at that moment.
        rig.Player.Transform.Position = new Vector3(startX, 0, 0);
        if (right) rig.TapRight(); else rig.TapLeft();
        Assert.Equal(expected, rig.Player.directionDash.X, 4);
        rig.World.Seconds(1.1f);
        // The absolute value lets one range serve both sides: within 0.1 of the bound and never
        // past it.
        Assert.InRange(MathF.Abs(rig.Player.Transform.Position.X), 47.4f, 47.5f);
    }

    [Fact]
    public void The_dash_shows_its_trail_only_while_it_runs_and_settles_as_a_quick_hop()
    {
        using var rig = PlayerRig.Create();
        Assert.False(rig.Player.trailDash!.Emitting);
        rig.TapRight();
        Assert.True(rig.Player.trailDash.Emitting);
        // The authored dash settles well within half a second.
        Assert.True(rig.World.RunUntil(() => !rig.Player.isDashing, 30));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_tap_dashes_while_the_tornado_runs(bool tapRight)
    {
        using var rig = PlayerRig.Create();
        // Enemies stand in reach on both sides, so without the tornado either tap would punch
        // instead of dash.
        rig.Enemy(2f);
        rig.Enemy(-2f);
        rig.Player.tornadoOpen = true;
        if (tapRight) rig.TapRight(); else rig.TapLeft();
        Assert.True(rig.Player.isDashing);
        Assert.False(rig.Player.isAttackActive);
    }

    [Fact]
    public void A_tap_over_the_ui_is_ignored()
    {
        using var rig = PlayerRig.Create();
        // With an enemy on the right, a tap that got through would punch, so both the attack and
        // the dash must stay off below.
        rig.Enemy(2.5f);
        var canvasObj = rig.Scene.Create("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<UIRect>();
        var button = rig.Scene.Create("Button", canvasObj.Transform);
        // The anchors run from half the width to the full width and over the full height, with no
        // offsets.
        button.AddComponent<UIRect>().Set(new Vector2(0.5f, 0), Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        button.AddComponent<UIImage>();

        rig.TapRight(); // the right half is covered
        Assert.False(rig.Player.isAttackActive);
        Assert.False(rig.Player.isDashing);
        // The uncovered left half still dashes, which shows that the UI blocks by position and not
        // for the whole screen.
        rig.TapLeft();
        Assert.True(rig.Player.isDashing);
    }

    [Fact]
    public void Taps_wait_for_the_level_to_start_and_stop_at_death()
    {
        using var rig = PlayerRig.Create(started: false);
        rig.TapRight();
        Assert.False(rig.Player.isDashing);

        // The level is now started, so only isDead can hold back the next tap.
        rig.Ui.levelStarted = true;
        rig.Player.isDead = true;
        rig.TapRight();
        Assert.False(rig.Player.isDashing);
    }

    [Fact]
    public void With_a_target_in_reach_a_tap_on_its_side_punches_instead_of_dashing_and_a_second_one_is_ignored()
    {
        using var rig = PlayerRig.Create();
        rig.Enemy(2.5f);
        rig.TapRight();
        Assert.True(rig.Player.isAttackActive);
        Assert.False(rig.Player.isDashing);
        // The running punch is remembered; a second punch would replace corPunch with another one.
        var punch = rig.Player.corPunch;
        rig.TapRight();
        Assert.Equal(punch, rig.Player.corPunch);
        Assert.False(rig.Player.isDashing);
        // The other side, with nothing in reach there, still dashes.
        rig.TapLeft();
        Assert.True(rig.Player.isDashing);
    }
}
