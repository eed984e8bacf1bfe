/// <summary>
/// The settings panel from the keyboard: S opens and closes it (on the level screen or while paused), Up and
/// Down (or Tab) move the focus over its rows, Left and Right move a row's slider by a tenth, Enter presses
/// a row's button or toggle, Esc closes the panel. Rows are found in <see cref="settingsControls"/>, so a row
/// added there works from the keyboard without code of its own.
/// </summary>
public sealed partial class InGameUI
{
    /// <summary>How far Left or Right moves a slider, as a share of its range.</summary>
    public const float SliderKeyStep = 0.1f;

    /// <summary>The outline that marks the focused row; moved onto it.</summary>
    public UIImage? settingsFocusFrame;

    private int _settingsFocus;

    public int SettingsFocus => _settingsFocus;

    /// <summary>Handles the settings keys; true when the panel took this frame's keys.</summary>
    private bool HandleSettingsKeys()
    {
        if (!SettingsOpen)
        {
            if (!Input.KeyPressed(Key.S) || OverlayScreen.AnyOpen || (Flow.Started && !Flow.Paused)) return false;
            OpenSettings();
            Input.TapKeysOn = false;
            return true;
        }
        // The arrow keys move the focus here; they must not also tap the lane behind the panel.
        Input.TapKeysOn = false;
        if (Input.KeyPressed(Key.Escape) || Input.KeyPressed(Key.S))
        {
            CloseSettings();
            return true;
        }
        int count = settingsControls.Count;
        if (count == 0) return true;
        if (Input.KeyPressed(Key.Down) || Input.KeyPressed(Key.Tab)) FocusSettingsRow((_settingsFocus + 1) % count);
        if (Input.KeyPressed(Key.Up)) FocusSettingsRow((_settingsFocus + count - 1) % count);
        var row = settingsControls[Math.Clamp(_settingsFocus, 0, count - 1)].Rect;
        if (row.SceneObject.GetComponentInChildren<UISlider>() is { Interactable: true } slider)
        {
            float step = (slider.MaxValue - slider.MinValue) * SliderKeyStep;
            if (Input.KeyPressed(Key.Left)) slider.Value -= step;
            if (Input.KeyPressed(Key.Right)) slider.Value += step;
        }
        if (Input.KeyPressed(Key.Enter) && row.SceneObject.GetComponentInChildren<UIButton>() is { Interactable: true } button)
            button.OnClick.Invoke();
        return true;
    }

    public void FocusSettingsRow(int index)
    {
        if (settingsControls.Count == 0) return;
        _settingsFocus = Math.Clamp(index, 0, settingsControls.Count - 1);
        var row = settingsControls[_settingsFocus].Rect;
        ScrollIntoView(row);
        if (settingsFocusFrame?.SceneObject.GetComponent<UIRect>() is not { } frame) return;
        frame.Transform.SetParent(row.Transform, keepWorld: false);
        frame.Stretch(-16);
    }

    /// <summary>Scrolls the list so the focused row shows whole (rows sit at their top offset in the list).</summary>
    private static void ScrollIntoView(UIRect row)
    {
        var scroll = row.SceneObject.GetComponentInParent<ScrollView>();
        if (scroll?.GetComponent<UIRect>() is not { } viewport) return;
        // A margin keeps the focus outline (drawn just outside the row) in view too.
        float top = row.AnchoredPosition.Y - 24f, bottom = row.AnchoredPosition.Y + row.SizeDelta.Y + 24f;
        if (top < scroll.ScrollOffset) scroll.ScrollOffset = top;
        else if (bottom > scroll.ScrollOffset + viewport.Size.Y) scroll.ScrollOffset = bottom - viewport.Size.Y;
    }
}
