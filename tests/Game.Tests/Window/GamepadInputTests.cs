using LaneBrawler.Engine;
using LaneBrawler.Engine.Raylib;
using Raylib_cs;

namespace LaneBrawler.Game.Tests.Window;

/// <summary>A gamepad plays like the keyboard: shoulders and d-pad tap the halves, the bottom face button
/// fires the tornado, Start pauses.</summary>
public sealed class GamepadInputTests
{
    [Theory]
    [InlineData(new[] { GamepadButton.LeftTrigger1 }, "left", Key.None)]
    [InlineData(new[] { GamepadButton.LeftFaceLeft }, "left", Key.None)]
    [InlineData(new[] { GamepadButton.RightTrigger1 }, "right", Key.None)]
    [InlineData(new[] { GamepadButton.LeftFaceRight }, "right", Key.None)]
    [InlineData(new[] { GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1 }, null, Key.None)]
    [InlineData(new[] { GamepadButton.RightFaceDown }, null, Key.Up)]
    [InlineData(new[] { GamepadButton.MiddleRight }, null, Key.Escape)]
    [InlineData(new[] { GamepadButton.RightFaceUp, GamepadButton.LeftFaceUp }, null, Key.None)]
    public void Buttons_map_to_the_halves_and_keys(GamepadButton[] buttons, string? tap, Key key)
    {
        using var gw = GameWorld.Level();
        gw.Frames(1);
        GamepadInput.Apply(gw.World.Input, buttons.Contains, 540, 960);
        gw.Frames(1);

        var input = gw.World.Input;
        Assert.Equal(tap != null, input.PointerDown);
        if (tap != null) Assert.Equal(DesktopInput.HalfTapPoint(540, 960, tap == "right"), input.PointerPosition);
        foreach (var k in new[] { Key.Up, Key.Escape }) Assert.Equal(k == key, input.KeyPressed(k));
    }

    [Fact]
    public void Start_pauses_a_level_in_play_and_resumes_it()
    {
        using var gw = GameWorld.Level();
        gw.Frames(2);
        gw.Host.Click(270, 600);
        gw.Frames(2);

        GamepadInput.Apply(gw.World.Input, b => b == GamepadButton.MiddleRight, 540, 960);
        gw.Frames(1);
        Assert.Equal(0f, gw.World.Time.TimeScale);
        GamepadInput.Apply(gw.World.Input, b => b == GamepadButton.MiddleRight, 540, 960);
        gw.Frames(1);
        Assert.Equal(1f, gw.World.Time.TimeScale);
    }
}
