namespace LaneBrawler.Content;

/// <summary>
/// Makes the fast-forward readable: the "×3" <see cref="badge"/> shows while the time runs three times as
/// fast, and the <see cref="pips"/> under the pause panel's button light up with each press toward the fifth
/// that triggers it. A view may carry either or both.
/// </summary>
public sealed class FastForwardView : Component
{
    public SceneObject? badge;
    public UIImage[] pips = [];
    public Color pipOn = new(1f, 0.8f, 0.22f);
    public Color pipOff = new(1f, 1f, 1f, 0.3f);

    private InGameUI? _ui;
    private int _shownPresses = -1;

    protected override void Start() => _ui = FindFirst<InGameUI>();

    protected override void LateUpdate()
    {
        bool fast = Time.TimeScale == InGameUI.FastForwardScale;
        if (badge != null && badge.ActiveSelf != fast) badge.SetActive(fast);
        int presses = Alive(_ui) ? _ui!.TimeScalePresses : 0;
        if (presses == _shownPresses) return;
        _shownPresses = presses;
        for (int i = 0; i < pips.Length; i++) pips[i].Color = i < presses ? pipOn : pipOff;
    }
}
