using LaneBrawler.Engine;

namespace LaneBrawler.Content;

/// <summary>The settings rows desktop players asked for, below the sound and vibration rows, and the
/// colour-blind look that one of them switches.</summary>
public static partial class LevelScene
{
    static partial void AddDesktopSettings(Scene scene, LevelRefs refs)
    {
        scene.Create("ColorBlindLook").AddComponent<ColorBlindLook>();
        var ui = refs.CanvasRoot?.GetComponent<InGameUI>();
        if (ui == null || refs.SettingsList is not { } list) return;

        var shake = AddSettingsRow(scene, list, ui, "Shake", "screen shake, off to full");
        ui.shakeSlider = RowSlider(scene, shake, "ShakeSlider");
        ToggleRow(scene, list, ui, "Colour-blind", "shapes and stripes too", ui.ToggleColorBlindLook,
            out ui.colorBlindHandleImage, out ui.colorBlindFillImage);
        ToggleRow(scene, list, ui, "Large text", "bigger letters everywhere", ui.ToggleLargeText,
            out ui.largeTextHandleImage, out ui.largeTextFillImage);
        ToggleRow(scene, list, ui, "Auto-pause", "when the window loses focus", ui.TogglePauseOnFocusLoss,
            out ui.focusPauseHandleImage, out ui.focusPauseFillImage);
    }
}
