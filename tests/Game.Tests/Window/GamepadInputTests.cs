/*
 * Feeds GamepadInput.Apply a predicate telling which buttons are down, steps the game world, then
 * reads what came of it. The first test checks the pointer and keys in the world's input, the
 * second the time scale. Results are read after the frame that follows Apply.
 */
using LaneBrawler.Engine;
using LaneBrawler.Engine.Raylib;

namespace LaneBrawler.Game.Tests.Window;

/// <summary>A gamepad plays like the keyboard: shoulders and d-pad tap the halves, the bottom face button
/// fires the tornado, Start pauses.</summary>
public sealed class GamepadInputTests
{
    /// <summary>
    /// Two buttons of one side still make one tap, while both shoulders together make none.
    /// </summary>
    [Theory]
    [InlineData(new[] { PadButton.LeftShoulder }, "left", Key.None)]
    [InlineData(new[] { PadButton.DPadLeft }, "left", Key.None)]
    [InlineData(new[] { PadButton.LeftShoulder, PadButton.DPadLeft }, "left", Key.None)]
    [InlineData(new[] { PadButton.RightShoulder }, "right", Key.None)]
    [InlineData(new[] { PadButton.DPadRight }, "right", Key.None)]
    [InlineData(new[] { PadButton.LeftShoulder, PadButton.RightShoulder }, null, Key.None)]
    [InlineData(new[] { PadButton.FaceDown }, null, Key.Up)]
    [InlineData(new[] { PadButton.Start }, null, Key.Escape)]
    [InlineData(new[] { PadButton.FaceUp, PadButton.DPadUp }, null, Key.None)]
    public void Buttons_map_to_the_halves_and_keys(PadButton[] buttons, string? tap, Key key)
    {
        using var gw = GameWorld.Level();
        gw.Frames(1);
        GamepadInput.Apply(gw.World.Input, buttons.Contains, 540, 960);
        gw.Frames(1);

        var input = gw.World.Input;
        Assert.Equal(tap != null, input.PointerDown);
        // The tap lands in the middle of its half: x is 540 / 4 = 135 or 540 * 3 / 4 = 405, and y
        // is 960 / 2 = 480.
        if (tap != null) Assert.Equal(new System.Numerics.Vector2(tap == "right" ? 405 : 135, 480), input.PointerPosition);
        // Both keys are checked on every row, so Key.None means neither was pressed.
        foreach (var k in new[] { Key.Up, Key.Escape }) Assert.Equal(k == key, input.KeyPressed(k));
    }

    [Fact]
    public void Start_pauses_a_level_in_play_and_resumes_it()
    {
        using var gw = GameWorld.Level();
        gw.Frames(2);
        gw.Host.Click(270, 600);
        gw.Frames(2);

        GamepadInput.Apply(gw.World.Input, b => b == PadButton.Start, 540, 960);
        gw.Frames(1);
        Assert.Equal(0f, gw.World.Time.TimeScale);
        // This press is handled while the time scale is 0, so resuming must not depend on scaled
        // time.
        GamepadInput.Apply(gw.World.Input, b => b == PadButton.Start, 540, 960);
        gw.Frames(1);
        Assert.Equal(1f, gw.World.Time.TimeScale);
    }
}
