/// <summary>
/// The settings of the level screen, one row each (<see cref="SettingsRows"/>): the sound volume slider with
/// its speaker icon (off while muted), the haptics toggle, the notifications toggle and the desktop rows.
/// Every change is saved at once and applied at once; the rows are loaded when the level screen starts.
/// M or the speaker mutes and unmutes (the slider keeps its volume).
/// </summary>
public sealed partial class InGameUI
{
    /// <summary>Below this volume the speaker icon shows as off.</summary>
    public const float SpeakerOffBelow = 0.05f;
    /// <summary>Text size of the large setting against the normal one.</summary>
    public const float LargeTextScale = 1.25f;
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
    /// <summary>The controls of every settings row, in their order on screen.</summary>
    public List<SettingsRowControls> settingsControls = new();

    // ---- code ----
    private bool hapticIsOn;

    /// <summary>The haptics setting as last loaded or toggled.</summary>
    public bool HapticIsOn => hapticIsOn;

    public bool SettingsOpen => settingsPanel is { ActiveSelf: true };

    /// <summary>The controls of the row with this caption, or null.</summary>
    public SettingsRowControls? SettingsControlsOf(string caption) => settingsControls.Find(c => c.Row.Caption == caption);

    /// <summary>The settings load: every row from the saved state onto its control and the game. A slider is
    /// set as a player would move it, so its change handler runs when the saved value differs.</summary>
    private void HandleSoundandHapticStates()
    {
        foreach (var c in settingsControls)
        {
            var row = c.Row;
            if (row.Fraction is { } fraction)
            {
                if (c.Slider != null) c.Slider.Value = fraction.Get();
                row.Apply?.Invoke(this, fraction.Get());
                continue;
            }
            bool on = row.Flag?.Get() ?? row.Shows?.Invoke(this) ?? false;
            row.Apply?.Invoke(this, on ? 1f : 0f);
            ShowToggle(c.Handle, c.Fill, on);
        }
    }

    /// <summary>Every slider's change handler: the value is saved and applied, with a haptic tick.</summary>
    private void ListenToSettingsSliders()
    {
        foreach (var c in settingsControls)
            if (c.Slider is { } slider && c.Row.Fraction is { } fraction)
                slider.OnValueChanged.AddListener(_ => SliderMoved(c.Row, fraction, slider));
    }

    private void SliderMoved(SettingsRow row, SavedFraction fraction, UISlider slider)
    {
        fraction.Set(slider.Value);
        row.Apply?.Invoke(this, slider.Value);
        Scene.Level.Haptics.Play(HapticPulse.Selection);
    }

    /// <summary>A toggle row clicked: its saved flag is read, inverted and saved (a row that saves nothing
    /// redraws what it shows), applied, drawn, then a haptic tick (after the switch, so it is felt only when
    /// haptics were just turned on) and the click sound.</summary>
    public void Toggle(SettingsRow row)
    {
        bool on;
        if (row.Flag is { } flag)
        {
            on = !flag.Get();
            flag.Set(on);
        }
        else on = row.Shows?.Invoke(this) ?? false;
        row.Apply?.Invoke(this, on ? 1f : 0f);
        var c = settingsControls.Find(x => x.Row == row);
        ShowToggle(c?.Handle, c?.Fill, on);
        Scene.Level.Haptics.Play(HapticPulse.Selection);
        PlayClick();
    }

    public void ToggleHaptic() => Toggle(SettingsRows.Vibration);

    public void ToggleNotification() => Toggle(SettingsRows.Notifications);

    /// <summary>The volume's part of a change: the speaker by the slider's value and every sound at the new volume.</summary>
    internal void HandleVolume()
    {
        ShowSpeaker();
        audioManager?.ChangeVolume();
    }

    internal void ApplyHaptic(bool on)
    {
        hapticIsOn = on;
        Scene.Level.Haptics.Enabled = on;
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

    /// <summary>The desktop keys that work everywhere on the level screen: M mutes and unmutes.</summary>
    private void HandleDesktopKeys()
    {
        if (Input.KeyPressed(Key.M)) ToggleMute();
    }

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
