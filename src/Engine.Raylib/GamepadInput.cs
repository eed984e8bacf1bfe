namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// Gamepads (any of the first four Raylib sees) play like the keyboard: the left shoulder or d-pad left is a
/// tap on the left half, the right shoulder or d-pad right a tap on the right half, the bottom face button
/// (A on an Xbox pad, Cross on a PlayStation pad) fires the tornado as the Up key does, and Start pauses and
/// resumes as Esc does.
/// </summary>
internal static class GamepadInput
{
    private const int MaxPads = 4;

    public static void Feed(InputState input, int width, int height, bool taps)
    {
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (!RL.IsGamepadAvailable(pad)) continue;
            int p = pad;
            Apply(input, button => RL.IsGamepadButtonPressed(p, button), width, height, taps);
        }
    }

    /// <summary>What the buttons pressed this frame (as <paramref name="pressed"/> tells) do to the input;
    /// <paramref name="taps"/> false leaves the pointer alone.</summary>
    public static void Apply(InputState input, Func<GamepadButton, bool> pressed, int width, int height, bool taps = true)
    {
        bool left = pressed(GamepadButton.LeftTrigger1) || pressed(GamepadButton.LeftFaceLeft);
        bool right = pressed(GamepadButton.RightTrigger1) || pressed(GamepadButton.LeftFaceRight);
        if (taps && left != right) DesktopInput.TapHalf(input, width, height, right);
        if (pressed(GamepadButton.RightFaceDown)) input.PressKey(Key.Up);
        if (pressed(GamepadButton.MiddleRight)) input.PressKey(Key.Escape);
    }
}
