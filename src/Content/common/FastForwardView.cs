namespace LaneBrawler.Content;

/// <summary>
/// Makes the fast-forward readable: the "×3" <see cref="badge"/> shows while the time runs three times as
/// fast, and the <see cref="pips"/> under the pause panel's button light up with each press toward the fifth
/// that triggers it, counted out by <see cref="count"/> ("2/5"). A view may carry either or both.
/// </summary>
public sealed class FastForwardView : Component
{
    public SceneObject? badge;
    public UIImage[] pips = [];
    public UIText? count;
    public Color pipOn = new(1f, 0.8f, 0.22f);
    public Color pipOff = new(0.5f, 0.52f, 0.6f, 0.3f);

    // "0/5" to "5/5", made once.
    private static readonly string[] Counts = Enumerable.Range(0, InGameUI.FastForwardPresses + 1)
        .Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + InGameUI.FastForwardPresses).ToArray();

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
        if (count != null) count.Text = Counts[Math.Clamp(presses, 0, Counts.Length - 1)];
    }
}
