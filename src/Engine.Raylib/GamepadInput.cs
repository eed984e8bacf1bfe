namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// Gamepads (any of the first four Raylib sees) play as the game's <see cref="InputBindings.Pad"/> says: a
/// button presses its key and taps its point.
/// </summary>
internal static class GamepadInput
{
    private const int MaxPads = 4;

    public static void Feed(InputState input, int width, int height, bool taps)
    {
        if (input.Bindings.Pad.Count == 0) return;
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (!RL.IsGamepadAvailable(pad)) continue;
            int p = pad;
            Apply(input, button => RL.IsGamepadButtonPressed(p, ToRaylib(button)), width, height, taps);
        }
    }

    /// <summary>What the buttons pressed this frame (as <paramref name="pressed"/> tells) do to the input;
    /// <paramref name="taps"/> false leaves the pointer alone. Buttons pressed together that tap different
    /// points tap nothing.</summary>
    public static void Apply(InputState input, Func<PadButton, bool> pressed, int width, int height, bool taps = true)
    {
        Vector2? tap = null;
        bool clash = false;
        foreach (var binding in input.Bindings.Pad)
        {
            if (!pressed(binding.Button)) continue;
            if (binding.Key != Key.None) input.PressKey(binding.Key);
            if (binding.Tap is not { } at) continue;
            if (tap is { } earlier && earlier != at) clash = true;
            tap = at;
        }
        if (taps && !clash && tap is { } point) input.Click(InputBindings.TapPoint(point, width, height));
    }

    private static GamepadButton ToRaylib(PadButton button) => button switch
    {
        PadButton.DPadLeft => GamepadButton.LeftFaceLeft,
        PadButton.DPadRight => GamepadButton.LeftFaceRight,
        PadButton.DPadUp => GamepadButton.LeftFaceUp,
        PadButton.DPadDown => GamepadButton.LeftFaceDown,
        PadButton.FaceDown => GamepadButton.RightFaceDown,
        PadButton.FaceRight => GamepadButton.RightFaceRight,
        PadButton.FaceLeft => GamepadButton.RightFaceLeft,
        PadButton.FaceUp => GamepadButton.RightFaceUp,
        PadButton.LeftShoulder => GamepadButton.LeftTrigger1,
        PadButton.RightShoulder => GamepadButton.RightTrigger1,
        PadButton.LeftTrigger => GamepadButton.LeftTrigger2,
        PadButton.RightTrigger => GamepadButton.RightTrigger2,
        PadButton.Select => GamepadButton.MiddleLeft,
        PadButton.Start => GamepadButton.MiddleRight,
        _ => GamepadButton.Unknown,
    };
}
