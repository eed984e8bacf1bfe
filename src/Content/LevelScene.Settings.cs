namespace LaneBrawler.Content;

/// <summary>
/// The settings: a gear button on the level screen and on the pause card, and the settings panel, a
/// scrolling list with one row for each of <see cref="SettingsRows.All"/>: its caption and note, its icon if it
/// has one, and a toggle for a saved flag or a slider for a saved fraction.
/// </summary>
public static partial class LevelScene
{
    public const float SettingsRowWidth = 2000f;
    public const float SettingsRowHeight = 380f;

    private static readonly UISprite SoundOn = GameIcons.Sprite("soundOn", "speaker");
    private static readonly UISprite SoundOff = GameIcons.Sprite("soundOff", "speaker") with { Tint = new Color(0.75f, 0.3f, 0.25f, 0.55f) };
    private static readonly UISprite ToggleFillOn = new("toggleFillOn", ImageShape.RoundedRect, CornerRadius: 45f) { Tint = new Color(0.30f, 0.78f, 0.36f) };
    private static readonly UISprite ToggleFillOff = new("toggleFillOff", ImageShape.RoundedRect, CornerRadius: 45f) { Tint = new Color(0.62f, 0.62f, 0.68f) };
    private static readonly UISprite HandleOn = new("toggleHandleOn", ImageShape.Circle);
    private static readonly UISprite HandleOff = new("toggleHandleOff", ImageShape.Circle) { Tint = new Color(0.9f, 0.9f, 0.92f) };

    static partial void AddSettings(Scene scene, LevelRefs refs)
    {
        var ui = refs.CanvasRoot?.GetComponent<InGameUI>();
        if (ui == null || refs.CanvasRoot == null) return;
        ui.soundOnSprite = SoundOn;
        ui.soundOffSprite = SoundOff;
        ui.fillToggleOnSprite = ToggleFillOn;
        ui.fillToggleOffSprite = ToggleFillOff;
        ui.handleToggleOnSprite = HandleOn;
        ui.handleToggleOffSprite = HandleOff;

        if (ui.tapToStartPanel != null)
        {
            var menu = Node(scene, ui.tapToStartPanel.Transform, "MenuButtons")
                .Anchored(UIAnchor.TopLeft, new Vector2(260, 1200), new Vector2(120, 440));
            refs.MenuButtons = menu.Transform;
            GearButton(scene, menu.Transform, ui).Rect().Anchored(UIAnchor.Top, new Vector2(260, 260));
        }
        if (scene.Find("PauseCard") is { } pauseCard)
            GearButton(scene, pauseCard.Transform, ui).Rect().Anchored(UIAnchor.TopRight, new Vector2(220, 220), new Vector2(-60, 60));

        SettingsPanel(scene, refs, ui);
        // The screen transition stays on top of everything.
        ui.transitionCircleAnim?.Transform.SetAsLastSibling();
    }

    private static UIButton GearButton(Scene scene, Transform parent, InGameUI ui)
    {
        var button = Button(scene, parent, "SettingsButton", "", new Color(0.10f, 0.12f, 0.24f, 0.78f), ui.OpenSettings);
        var gear = Image(scene, button.Transform, "Gear", Color.White, ImageShape.Icon);
        gear.Icon = "gear";
        gear.Rect().Stretch(45);
        return button;
    }

    private static void SettingsPanel(Scene scene, LevelRefs refs, InGameUI ui)
    {
        var panel = Image(scene, refs.CanvasRoot!.Transform, "SettingsPanel", Shade, ImageShape.Rect, raycast: true);
        panel.Rect().Stretch();
        var card = Image(scene, panel.Transform, "SettingsCard", Cream, corner: 140f, raycast: true);
        card.Rect().Centered(new Vector2(2400, 2500), new Vector2(0, -100));
        Label(scene, card.Transform, "SettingsTitle", "SETTINGS", 230f, Ink).Rect().Anchored(UIAnchor.Top, new Vector2(2000, 320), new Vector2(0, 90));
        var close = Button(scene, card.Transform, "SettingsClose", "", Warn, ui.CloseSettings);
        close.Rect().Anchored(UIAnchor.TopRight, new Vector2(220, 220), new Vector2(-70, 70));
        var cross = Image(scene, close.Transform, "Cross", Color.White, ImageShape.Icon);
        cross.Icon = "cross";
        cross.Rect().Stretch(50);

        var viewport = Node(scene, card.Transform, "SettingsScroll").Stretch(100, 460, 100, 260);
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        var list = Node(scene, viewport.Transform, "SettingsList");
        list.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 0));
        var grid = list.SceneObject.AddComponent<UIGridLayout>();
        grid.CellSize = new Vector2(SettingsRowWidth, SettingsRowHeight);
        grid.Spacing = new Vector2(0, 40);
        grid.Padding = new Vector2(100, 20);
        scroll.Content = list;
        refs.SettingsList = list.Transform;
        Label(scene, card.Transform, "SettingsKeys", "S settings · \u2191\u2193 choose · \u2190\u2192 change · Enter · M mute · Esc close", 64f,
            new Color(0.4f, 0.4f, 0.5f)).Rect().Anchored(UIAnchor.Bottom, new Vector2(2200, 140), new Vector2(0, -80));

        var focus = Image(scene, list.Transform, "SettingsFocus", Color.Clear, corner: 90f);
        focus.OutlineColor = new Color(0.30f, 0.55f, 0.95f);
        focus.OutlineWidth = 16f;
        ui.settingsFocusFrame = focus;

        foreach (var row in SettingsRows.All) AddSettingsRow(scene, list.Transform, ui, row);
        ui.FocusSettingsRow(0);

        panel.SceneObject.SetActive(false);
        ui.settingsPanel = panel.SceneObject;
    }

    /// <summary>The row of one description at the end of the settings list, its controls handed to the level
    /// screen (its keyboard focus order too).</summary>
    public static void AddSettingsRow(Scene scene, Transform list, InGameUI ui, SettingsRow description)
    {
        var row = RowFrame(scene, list, description.Caption, description.Note);
        var controls = new SettingsRowControls(description, row);
        if (description.Icon is { } iconName)
        {
            // The caption ends before the icon, so a larger text size does not run it into the icon.
            row.Transform.Find("Caption")!.SceneObject.GetComponent<UIRect>()!.Stretch(90, 0, SettingsRowWidth - 540, 0);
            var icon = Image(scene, row.Transform, description.Caption + "Icon", Ink, ImageShape.Icon, raycast: true);
            icon.Icon = iconName;
            icon.Rect().Anchored(UIAnchor.Left, new Vector2(190, 190), new Vector2(560, 0));
            if (description.IconClick is { } click) icon.SceneObject.AddComponent<UIButton>().OnClick.AddListener(() => click(ui));
            controls.Icon = icon;
        }
        if (description.IsSlider) controls.Slider = RowSlider(scene, row, description.Caption + "Slider");
        else (controls.Handle, controls.Fill) = RowToggle(scene, row, () => ui.Toggle(description));
        ui.settingsControls.Add(controls);
        description.Bind?.Invoke(ui, controls);
    }

    /// <summary>A new row of the settings list with its caption and an optional small line under it. Its right
    /// part (from x = 1300) is free for the row's control.</summary>
    private static UIRect RowFrame(Scene scene, Transform list, string caption, string note)
    {
        var row = Image(scene, list, "SettingsRow" + caption, new Color(0.93f, 0.91f, 0.85f), corner: 80f).Rect();
        Label(scene, row.Transform, "Caption", caption, 130f, Ink, TextAlignment.Left).Rect().Stretch(90, note.Length > 0 ? 50 : 0, 700, note.Length > 0 ? 150 : 0);
        if (note.Length > 0)
            Label(scene, row.Transform, "Note", note, 66f, new Color(0.42f, 0.42f, 0.5f), TextAlignment.Left).Rect().Stretch(90, 220, 500, 40);
        return row;
    }

    /// <summary>A slider, 0 to 1 and full at first, over the right part of a settings row.</summary>
    private static UISlider RowSlider(Scene scene, UIRect row, string name)
    {
        var track = Node(scene, row.Transform, name).Anchored(UIAnchor.Right, new Vector2(1100, 90), new Vector2(-110, 0));
        var slider = track.AddSlider(new Color(0.72f, 0.72f, 0.78f), new Color(0.30f, 0.62f, 0.95f), Color.White, 1f);
        if (slider.HandleRect is { } handle) handle.SizeDelta = new Vector2(150, 60);
        return slider;
    }

    /// <summary>A toggle at the right of a settings row: its handle and its track.</summary>
    private static (UIImage Handle, UIImage Fill) RowToggle(Scene scene, UIRect row, Action onClick)
    {
        // The toggle is drawn in its own small units (handle at ±45) and scaled up to the row.
        var track = Image(scene, row.Transform, "Toggle", Color.White, corner: 45f, raycast: true);
        track.Sprite = ToggleFillOn;
        track.Rect().Anchored(UIAnchor.Right, new Vector2(180, 90), new Vector2(-140, 0));
        track.Transform.LocalScale = new Vector3(2.4f, 2.4f, 1f);
        var button = track.SceneObject.AddComponent<UIButton>();
        button.TargetImage = track;
        button.OnClick.AddListener(onClick);
        var knob = Image(scene, track.Transform, "Handle", Color.White, ImageShape.Circle);
        knob.Sprite = HandleOn;
        knob.OutlineColor = new Color(0, 0, 0, 0.18f);
        knob.OutlineWidth = 3f;
        knob.Rect().Centered(new Vector2(76, 76), InGameUI.HandleOnPosition);
        return (knob, track);
    }
}
