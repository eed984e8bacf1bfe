namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// Feeds the engine's input state from Raylib once per frame. Positions are in the window's screen
/// coordinates (the same space as GetScreenWidth/Height, the UI layout and Camera.WorldToScreenPoint), so
/// hit-testing agrees with drawing after a resize and on high-DPI screens.
/// Desktop extras: the Left and Right arrow keys act as a tap on the left or right half of the window (a
/// click at a quarter and three quarters of the width, half-way down); they are also passed on as keys.
/// Gamepads come in through <see cref="GamepadInput"/>.
/// </summary>
internal static class DesktopInput
{
    private static readonly (KeyboardKey raylib, Key game)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.A, Key.A), (KeyboardKey.C, Key.C), (KeyboardKey.F, Key.F),
        (KeyboardKey.D, Key.D), (KeyboardKey.P, Key.P), (KeyboardKey.R, Key.R), (KeyboardKey.N, Key.N),
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.S, Key.S),
        (KeyboardKey.One, Key.Digit1), (KeyboardKey.Two, Key.Digit2), (KeyboardKey.Three, Key.Digit3), (KeyboardKey.Four, Key.Digit4),
        (KeyboardKey.M, Key.M),
    ];

    public static void Feed(InputState input)
    {
        int width = RL.GetScreenWidth();
        int height = RL.GetScreenHeight();
        input.SetScreenSize(width, height);

        var mouse = RL.GetMousePosition();
        bool held = RL.IsMouseButtonDown(MouseButton.Left);
        bool pressed = RL.IsMouseButtonPressed(MouseButton.Left);
        // A press and release between two frames still counts as a click.
        if (pressed && !held) input.Click(mouse);
        else input.SetPointer(mouse, held);
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0) input.Scroll(wheel);

        foreach (var (rk, key) in Keys)
        {
            if (RL.IsKeyPressed(rk)) input.PressKey(key);
            input.SetKeyHeld(key, RL.IsKeyDown(rk));
        }

        if (!held && input.ArrowKeysTap)
        {
            if (RL.IsKeyPressed(KeyboardKey.Left)) TapHalf(input, width, height, right: false);
            else if (RL.IsKeyPressed(KeyboardKey.Right)) TapHalf(input, width, height, right: true);
        }
        // A held mouse button owns the pointer: the pads' taps wait, their keys do not.
        GamepadInput.Feed(input, width, height, taps: !held);
    }

    /// <summary>The tap an arrow key stands for: a click in the middle of the left or right half.</summary>
    public static Vector2 HalfTapPoint(int width, int height, bool right) => new(width * (right ? 0.75f : 0.25f), height * 0.5f);

    public static void TapHalf(InputState input, int width, int height, bool right) =>
        input.Click(HalfTapPoint(width, height, right));
}
