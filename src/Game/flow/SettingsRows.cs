/// <summary>
/// The rows of the settings panel in their order on screen. A new setting is one row here (and its saved
/// value in <see cref="SaveLoadManager"/>): the panel shows it, the keyboard reaches it, the level screen
/// loads it and every change is saved at once.
/// </summary>
public static class SettingsRows
{
    public static readonly SettingsRow Sound = new()
    {
        Caption = "Sound",
        Fraction = SaveLoadManager.SoundVolume,
        Apply = (ui, _) => ui.HandleVolume(),
        // A click on the speaker mutes and unmutes, as M does.
        Icon = "speaker",
        IconClick = ui => ui.ToggleMute(),
        Bind = (ui, c) => (ui.soundIcon, ui.volumeSlider) = (c.Icon, c.Slider),
    };

    public static readonly SettingsRow Vibration = new()
    {
        Caption = "Vibration",
        Note = "on phones and rumble pads",
        Flag = SaveLoadManager.HapticState,
        Apply = (ui, on) => ui.ApplyHaptic(on > 0),
        Bind = (ui, c) => (ui.hapticHandleImage, ui.hapticFillImage) = (c.Handle, c.Fill),
    };

    /// <summary>Desktops send no notifications: the toggle saves nothing and shows the vibration setting.</summary>
    public static readonly SettingsRow Notifications = new()
    {
        Caption = "Notifications",
        Note = "phones only, none on desktop",
        Shows = ui => ui.HapticIsOn,
        Bind = (ui, c) => (ui.notificationHandleImage, ui.notificationFillImage) = (c.Handle, c.Fill),
    };

    public static readonly IReadOnlyList<SettingsRow> All =
    [
        Sound,
        Vibration,
        Notifications,
        new() { Caption = "Shake", Note = "screen shake, off to full", Fraction = SaveLoadManager.ShakeStrength },
        new() { Caption = "Colour-blind", Note = "shapes and stripes too", Flag = SaveLoadManager.ColorBlindLook },
        new()
        {
            Caption = "Large text",
            Note = "bigger letters everywhere",
            Flag = SaveLoadManager.LargeText,
            Apply = (ui, on) => ui.World.Render.TextScale = on > 0 ? InGameUI.LargeTextScale : 1f,
        },
        new() { Caption = "Auto-pause", Note = "when the window loses focus", Flag = SaveLoadManager.PauseOnFocusLoss },
    ];
}
