namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// Feeds the engine's input state from Raylib once per frame. Positions are in the window's screen
/// coordinates (the same space as GetScreenWidth/Height, the UI layout and Camera.WorldToScreenPoint), so
/// hit-testing agrees with drawing after a resize and on high-DPI screens.
/// Every key is passed on; the keys the game binds to taps (<see cref="InputBindings.KeyTaps"/>) also click
/// at their point. Gamepads come in through <see cref="GamepadInput"/>.
/// </summary>
internal static class DesktopInput
{
    private static readonly (KeyboardKey raylib, Key key)[] Keys = BuildKeys();
    /// <summary>The keys pressed since the last poll, by Raylib's key code, read from its press queue: unlike
    /// the key states, the queue also keeps a press that was released again before the poll.</summary>
    private static readonly bool[] PressedThisPoll = new bool[512];

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equal), (KeyboardKey.Comma, Key.Comma),
            (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Semicolon, Key.Semicolon),
            (KeyboardKey.Apostrophe, Key.Apostrophe), (KeyboardKey.LeftBracket, Key.LeftBracket),
            (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.Grave, Key.Grave),
        };
        // Letters, digits and function keys are runs in both lists.
        for (int i = 0; i < 26; i++) keys.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) keys.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++) keys.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return keys.ToArray();
    }

    public static void Feed(InputState input)
    {
        int width = RL.GetScreenWidth();
        int height = RL.GetScreenHeight();
        input.SetScreenSize(width, height);

        var mouse = RL.GetMousePosition();
        bool held = RL.IsMouseButtonDown(MouseButton.Left);
        // Raylib keeps only the button's state now and at the last poll, so a press and release that both
        // fall between two polls (a very quick tap) is not seen at all; a held click of a frame or more is.
        input.SetPointer(mouse, held);
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0) input.Scroll(wheel);

        Array.Clear(PressedThisPoll);
        for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
            if ((uint)code < (uint)PressedThisPoll.Length) PressedThisPoll[code] = true;

        foreach (var (rk, key) in Keys)
        {
            if (Pressed(rk)) input.PressKey(key);
            input.SetKeyHeld(key, RL.IsKeyDown(rk));
        }

        if (!held && input.TapKeysOn)
        {
            foreach (var tap in input.Bindings.KeyTaps)
            {
                if (!Pressed(ToRaylib(tap.Key))) continue;
                input.Click(InputBindings.TapPoint(tap.At, width, height));
                break;
            }
        }
        // A held mouse button owns the pointer: the pads' taps wait, their keys do not.
        GamepadInput.Feed(input, width, height, taps: !held);
    }

    private static bool Pressed(KeyboardKey key) => PressedThisPoll[(int)key] || RL.IsKeyPressed(key);

    private static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (rk, k) in Keys)
            if (k == key) return rk;
        return KeyboardKey.Null;
    }
}
