using LaneBrawler.Engine;
using LaneBrawler.Engine.UI;

/// <summary>
/// The settings desktop players asked for, each a row of the settings panel, saved at once and applied at
/// once: mute (the M key or the speaker icon; the slider keeps its volume), screen shake from off to full,
/// the colour-blind-safe look, large text and pausing when the window loses focus.
/// </summary>
public sealed partial class InGameUI
{
    /// <summary>Text size of the large setting against the normal one.</summary>
    public const float LargeTextScale = 1.25f;

    // ---- authored ----
    public UISlider? shakeSlider;
    public UIImage? colorBlindHandleImage;
    public UIImage? colorBlindFillImage;
    public UIImage? largeTextHandleImage;
    public UIImage? largeTextFillImage;
    public UIImage? focusPauseHandleImage;
    public UIImage? focusPauseFillImage;

    /// <summary>The desktop settings from the saved state onto their rows and the world.</summary>
    private void LoadDesktopSettings()
    {
        shakeSlider?.SetValueWithoutNotify(SaveLoadManager.GetShakeStrength());
        World.Render.TextScale = SaveLoadManager.GetLargeText() ? LargeTextScale : 1f;
        ShowToggle(colorBlindHandleImage, colorBlindFillImage, SaveLoadManager.GetColorBlindLook());
        ShowToggle(largeTextHandleImage, largeTextFillImage, SaveLoadManager.GetLargeText());
        ShowToggle(focusPauseHandleImage, focusPauseFillImage, SaveLoadManager.GetPauseOnFocusLoss());
    }

    private void ListenToShakeSlider() => shakeSlider?.OnValueChanged.AddListener(_ => HandleShake());

    /// <summary>The shake slider moved: saved at once; the next shake uses it.</summary>
    private void HandleShake()
    {
        if (shakeSlider == null) return;
        SaveLoadManager.SetShakeStrength(shakeSlider.Value);
        Scene.Level.Haptics.Play(HapticPulse.Selection);
    }

    /// <summary>M or the speaker icon: sound off and on again at the slider's volume.</summary>
    public void ToggleMute()
    {
        SaveLoadManager.SetSoundMuted(!SaveLoadManager.GetSoundMuted());
        ShowSpeaker();
        audioManager?.ChangeVolume();
        Scene.Level.Haptics.Play(HapticPulse.Selection);
        PlayClick();
    }

    public void ToggleColorBlindLook()
    {
        bool on = !SaveLoadManager.GetColorBlindLook();
        SaveLoadManager.SetColorBlindLook(on);
        ShowToggle(colorBlindHandleImage, colorBlindFillImage, on);
        ToggleFeedback();
    }

    public void ToggleLargeText()
    {
        bool on = !SaveLoadManager.GetLargeText();
        SaveLoadManager.SetLargeText(on);
        World.Render.TextScale = on ? LargeTextScale : 1f;
        ShowToggle(largeTextHandleImage, largeTextFillImage, on);
        ToggleFeedback();
    }

    public void TogglePauseOnFocusLoss()
    {
        bool on = !SaveLoadManager.GetPauseOnFocusLoss();
        SaveLoadManager.SetPauseOnFocusLoss(on);
        ShowToggle(focusPauseHandleImage, focusPauseFillImage, on);
        ToggleFeedback();
    }

    /// <summary>The desktop keys that work everywhere on the level screen: M mutes and unmutes.</summary>
    private void HandleDesktopKeys()
    {
        if (Input.KeyPressed(Key.M)) ToggleMute();
    }

    private void ToggleFeedback()
    {
        Scene.Level.Haptics.Play(HapticPulse.Selection);
        PlayClick();
    }
}
