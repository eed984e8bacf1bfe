/// <summary>
/// The game's controls beyond the pointer, handed to the host at start-up: the Left and Right arrow keys tap
/// the middle of the screen's left or right half (a punch or dash that way); on a gamepad the left shoulder or
/// d-pad left taps the left half, the right shoulder or d-pad right the right half, the bottom face button
/// presses Up (the tornado) and Start presses Escape (pause). Code that reads the arrows itself (the settings
/// panel) switches the taps off for the frame through <see cref="InputState.TapKeysOn"/>.
/// </summary>
public static class Controls
{
    public static readonly Vector2 LeftHalf = new(0.25f, 0.5f);
    public static readonly Vector2 RightHalf = new(0.75f, 0.5f);

    public static readonly InputBindings Bindings = new(
        [new KeyTap(Key.Left, LeftHalf), new KeyTap(Key.Right, RightHalf)],
        [
            new PadBinding(PadButton.LeftShoulder, Tap: LeftHalf), new PadBinding(PadButton.DPadLeft, Tap: LeftHalf),
            new PadBinding(PadButton.RightShoulder, Tap: RightHalf), new PadBinding(PadButton.DPadRight, Tap: RightHalf),
            new PadBinding(PadButton.FaceDown, Key.Up), new PadBinding(PadButton.Start, Key.Escape),
        ]);
}
