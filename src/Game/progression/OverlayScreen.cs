/// <summary>
/// A screen shown over the level (the card collection, the stat shop): opening it pauses the game below and
/// remembers the time scale, closing it (its close button or Esc) restores it. One such screen is open at a
/// time; the level screen leaves Esc to an open screen.
/// </summary>
public sealed class OverlayScreen : Component
{
    // ---- authored ----
    /// <summary>The screen's root panel, hidden while closed.</summary>
    public SceneObject? root;
    /// <summary>Runs as the screen opens (a nudge toward what can be done there).</summary>
    public Action? onOpen;
    /// <summary>Runs as the screen closes (ends a pending choice, closes its inner panels).</summary>
    public Action? onClose;
    /// <summary>Closes an inner panel instead of the screen when Esc is pressed; true when it did.</summary>
    public Func<bool>? closeInner;

    private float _savedTimeScale = 1f;

    public bool IsOpen => Alive(this) && Scene.Level.OpenOverlay == this;

    /// <summary>True while any screen of the running scene is open.</summary>
    public static bool AnyOpen => LevelContext.Current?.OpenOverlay is { } open && Alive(open);

    public void Open()
    {
        if (IsOpen) return;
        if (Scene.Level.OpenOverlay is { } open && Alive(open)) open.Close();
        Scene.Level.OpenOverlay = this;
        _savedTimeScale = Time.TimeScale;
        Time.SetTimeScale(0);
        root?.SetActive(true);
        onOpen?.Invoke();
        Click();
    }

    public void Close()
    {
        if (!IsOpen) return;
        Scene.Level.OpenOverlay = null;
        root?.SetActive(false);
        Time.SetTimeScale(_savedTimeScale);
        onClose?.Invoke();
        Click();
    }

    protected override void Update()
    {
        if (!IsOpen || !Input.KeyPressed(Key.Escape)) return;
        if (closeInner?.Invoke() == true) Click();
        else Close();
    }

    protected override void OnDestroy()
    {
        if (Scene.Level.OpenOverlay == this) Scene.Level.OpenOverlay = null;
    }

    /// <summary>The level screen's button feedback: a selection tick and the click sound.</summary>
    public void Click()
    {
        Scene.Level.Haptics.Play(HapticPulse.Selection);
        Scene.Level.Audio?.Play(AudioNames.ButtonClick);
    }
}
