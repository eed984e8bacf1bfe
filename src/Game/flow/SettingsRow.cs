/// <summary>
/// One row of the settings panel, described once: its caption and note, the value it saves (a flag makes a
/// toggle, a fraction a slider), what a change applies to the game, and which of <see cref="InGameUI"/>'s named
/// fields take its controls. The scene builds the row from it; <see cref="InGameUI"/> loads every row when the
/// level screen starts and saves a change at once. The rows, in their order on screen, are
/// <see cref="SettingsRows.All"/>.
/// </summary>
public sealed class SettingsRow
{
    public required string Caption { get; init; }
    /// <summary>A small line under the caption; empty for none.</summary>
    public string Note { get; init; } = "";
    /// <summary>A toggle's saved flag.</summary>
    public SavedFlag? Flag { get; init; }
    /// <summary>A slider's saved value, 0 to 1.</summary>
    public SavedFraction? Fraction { get; init; }
    /// <summary>For a toggle that saves nothing: the state it shows.</summary>
    public Func<InGameUI, bool>? Shows { get; init; }
    /// <summary>Applies the value (a toggle's 1 or 0, a slider's fraction) to the game: when the level screen
    /// starts and after every change.</summary>
    public Action<InGameUI, float>? Apply { get; init; }
    /// <summary>An icon between the caption and the control; a click on it runs <see cref="IconClick"/>.</summary>
    public string? Icon { get; init; }
    public Action<InGameUI>? IconClick { get; init; }
    /// <summary>Hands the controls made for the row to the fields of <see cref="InGameUI"/> that name them.</summary>
    public Action<InGameUI, SettingsRowControls>? Bind { get; init; }

    public bool IsSlider => Fraction != null;
}

/// <summary>The controls the scene made for one <see cref="SettingsRow"/>: the row itself, a toggle's handle and
/// track or a slider, and the icon when the row has one.</summary>
public sealed class SettingsRowControls(SettingsRow row, UIRect rect)
{
    public SettingsRow Row { get; } = row;
    public UIRect Rect { get; } = rect;
    public UIImage? Handle { get; set; }
    public UIImage? Fill { get; set; }
    public UISlider? Slider { get; set; }
    public UIImage? Icon { get; set; }
}
