using System.Numerics;
using LaneBrawler.Engine;
using LaneBrawler.Engine.UI;

/// <summary>
/// The settings of the level screen: the sound volume slider with its speaker icon (off while muted), the
/// haptics toggle and the notifications toggle. Every change is saved at once and applied to the sounds and the haptics at once.
/// </summary>
public sealed partial class InGameUI
{
    /// <summary>Below this volume the speaker icon shows as off.</summary>
    public const float SpeakerOffBelow = 0.05f;
    /// <summary>Anchored positions of a toggle's handle.</summary>
    public static readonly Vector2 HandleOnPosition = new(45f, -5.4f);
    public static readonly Vector2 HandleOffPosition = new(-45f, -5.4f);

    // ---- authored ----
    public UIImage? soundIcon;
    public UISprite? soundOnSprite;
    public UISprite? soundOffSprite;
    public UISlider? volumeSlider;
    public UIImage? hapticHandleImage;
    public UIImage? hapticFillImage;
    public UIImage? notificationHandleImage;
    public UIImage? notificationFillImage;
    public UISprite? fillToggleOnSprite;
    public UISprite? fillToggleOffSprite;
    public UISprite? handleToggleOnSprite;
    public UISprite? handleToggleOffSprite;
    /// <summary>The settings panel; hidden until the settings button opens it.</summary>
    public SceneObject? settingsPanel;

    // ---- code ----
    private bool hapticIsOn;

    /// <summary>The haptics setting as last loaded or toggled.</summary>
    public bool HapticIsOn => hapticIsOn;

    public bool SettingsOpen => settingsPanel is { ActiveSelf: true };

    /// <summary>The settings load: haptics and volume from the saved state onto the controls and services.</summary>
    private void HandleSoundandHapticStates()
    {
        hapticIsOn = SaveLoadManager.GetHapticState();
        if (volumeSlider != null) volumeSlider.Value = SaveLoadManager.GetSoundVolume();
        ShowSpeaker();
        Scene.Level.Haptics.Enabled = hapticIsOn;
        ShowToggle(hapticHandleImage, hapticFillImage, hapticIsOn);
    }

    /// <summary>The volume slider moved: save, redraw the speaker, tick and reapply the volume to every sound.</summary>
    private void HandleVolume()
    {
        if (volumeSlider == null) return;
        SaveLoadManager.SetSoundVolume(volumeSlider.Value);
        ShowSpeaker();
        Scene.Level.Haptics.Play(HapticPulse.Selection);
        audioManager?.ChangeVolume();
    }

    public void ToggleHaptic()
    {
        hapticIsOn = !SaveLoadManager.GetHapticState();
        SaveLoadManager.SetHapticState(hapticIsOn);
        Scene.Level.Haptics.Enabled = hapticIsOn;
        ShowToggle(hapticHandleImage, hapticFillImage, hapticIsOn);
        // After the switch: the tick is felt only when haptics were just turned on.
        Scene.Level.Haptics.Play(HapticPulse.Selection);
        PlayClick();
    }

    /// <summary>Desktops send no notifications: the toggle stores nothing and shows the haptics setting's look.</summary>
    public void ToggleNotification()
    {
        ShowToggle(notificationHandleImage, notificationFillImage, hapticIsOn);
        Scene.Level.Haptics.Play(HapticPulse.Selection);
        PlayClick();
    }

    public void OpenSettings()
    {
        settingsPanel?.SetActive(true);
        Scene.Level.Haptics.Play(HapticPulse.Selection);
        PlayClick();
    }

    public void CloseSettings()
    {
        settingsPanel?.SetActive(false);
        Scene.Level.Haptics.Play(HapticPulse.Selection);
        PlayClick();
    }

    private void ListenToVolumeSlider() => volumeSlider?.OnValueChanged.AddListener(_ => HandleVolume());

    private void ShowSpeaker()
    {
        if (soundIcon == null || volumeSlider == null) return;
        soundIcon.Sprite = SaveLoadManager.GetSoundMuted() || volumeSlider.Value < SpeakerOffBelow ? soundOffSprite : soundOnSprite;
    }

    private void ShowToggle(UIImage? handle, UIImage? fill, bool on)
    {
        if (fill != null) fill.Sprite = on ? fillToggleOnSprite : fillToggleOffSprite;
        if (handle == null) return;
        handle.Sprite = on ? handleToggleOnSprite : handleToggleOffSprite;
        if (handle.SceneObject.GetComponent<UIRect>() is { } rect) rect.AnchoredPosition = on ? HandleOnPosition : HandleOffPosition;
    }
}
