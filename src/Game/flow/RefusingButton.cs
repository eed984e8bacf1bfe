using LaneBrawler.Engine;
using LaneBrawler.Engine.UI;

/// <summary>
/// Draws a button that cannot be pressed as disabled, not only tinted: while <see cref="button"/> is not
/// interactable, <see cref="cover"/> (a flat grey face with a lock, over the button) shows and the caption
/// dims. A press on the cover is refused aloud: the button shakes and tells why (<see cref="reason"/>).
/// </summary>
public sealed class RefusingButton : Component
{
    public UIButton? button;
    public SceneObject? cover;
    public UIText? caption;
    public RefusalView? refusal;
    /// <summary>Why the button cannot be pressed now ("Not found yet").</summary>
    public Func<string> reason = () => "";

    private bool? _shownDisabled;
    private Color _captionColor;

    public bool ShowsDisabled => _shownDisabled == true;

    protected override void Awake()
    {
        if (caption != null) _captionColor = caption.Color;
    }

    /// <summary>The cover's press.</summary>
    public void Refuse()
    {
        if (button is { Interactable: false }) refusal?.Refuse(reason());
    }

    protected override void LateUpdate()
    {
        bool disabled = button is { Interactable: false };
        if (_shownDisabled == disabled) return;
        _shownDisabled = disabled;
        cover?.SetActive(disabled);
        if (caption != null) caption.Color = disabled ? _captionColor.WithAlpha(0.45f) : _captionColor;
    }
}
