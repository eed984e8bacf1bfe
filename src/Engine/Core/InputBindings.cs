namespace LaneBrawler.Engine;

/// <summary>A gamepad's buttons, by their place on the pad (the bottom face button is A on an Xbox pad,
/// Cross on a PlayStation pad).</summary>
public enum PadButton
{
    DPadLeft, DPadRight, DPadUp, DPadDown,
    FaceDown, FaceRight, FaceLeft, FaceUp,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Select, Start,
}

/// <summary>A key that also taps the screen, at <paramref name="At"/> given as shares of the screen's width
/// and height.</summary>
public readonly record struct KeyTap(Key Key, Vector2 At);

/// <summary>A gamepad button that presses <paramref name="Key"/> (unless <see cref="Key.None"/>) and, when
/// <paramref name="Tap"/> is set, taps the screen there (shares of its width and height).</summary>
public readonly record struct PadBinding(PadButton Button, Key Key = Key.None, Vector2? Tap = null);

/// <summary>
/// What a host makes of keys and gamepad buttons beyond reporting them; the game hands its own in through
/// <see cref="InputState.Bindings"/>. Key taps are tried in their order and the first pressed one taps (only
/// while <see cref="InputState.TapKeysOn"/> holds and no mouse button is held). Pad buttons pressed together
/// that tap different points cancel each other's taps.
/// </summary>
public sealed record InputBindings(IReadOnlyList<KeyTap> KeyTaps, IReadOnlyList<PadBinding> Pad)
{
    public static readonly InputBindings None = new([], []);

    /// <summary>The screen point, in pixels, of a tap given as shares of the screen.</summary>
    public static Vector2 TapPoint(Vector2 at, int width, int height) => new(width * at.X, height * at.Y);
}
