namespace LaneBrawler.Content;

/// <summary>
/// Shows the living boss's name and hit points on the screen-wide bar while a boss fights, and hides the bar
/// otherwise. The number is the boss's own bar's text, taken over when it changes (nothing formatted per frame).
/// </summary>
public sealed class BossHealthView : Component
{
    public SceneObject? bar;
    public UIImage? fill;
    public UIText? hpText;
    /// <summary>Shows the name of the boss's kind.</summary>
    public UIText? nameText;

    private BossEnemyBehaviour? _boss;
    private HpBehaviour? _hp;
    private float _shown = -1f;

    /// <summary>The boss the bar shows, or null.</summary>
    public BossEnemyBehaviour? Boss => Alive(_boss) ? _boss : null;

    protected override void Start() => Show(false);

    protected override void LateUpdate()
    {
        if (!Alive(_boss) || _boss!.isDead)
        {
            _boss = Scene.FindFirst<BossEnemyBehaviour>();
            _hp = _boss?.GetComponentInChildren<HpBehaviour>(includeInactive: true);
            _shown = -1f;
            if (nameText != null && _boss?.GetComponent<EnemyKindTag>() is { } tag) nameText.Text = tag.Kind.DisplayName;
        }
        bool fighting = Alive(_boss) && !_boss!.isDead && _hp != null && _hp._maxHpValue > 0f;
        Show(fighting);
        if (!fighting) return;
        if (fill != null) fill.FillAmount = _hp!.getHPRatio();
        float hp = _hp!.totalHp;
        if (hp == _shown) return;
        _shown = hp;
        // The boss's own bar has written the number already: show the same text, formatted once per hit.
        if (hpText != null) hpText.Text = _hp.textMeshHP?.Text ?? HpBehaviour.FormatHp(hp);
    }

    private void Show(bool show)
    {
        if (bar == null) return;
        // The bar's own object carries this view: hide what is under it, keep the view running.
        var image = bar.GetComponent<UIImage>();
        if (image != null && image.Enabled != show) image.Enabled = show;
        var t = bar.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf != show) child.SetActive(show);
        }
    }
}
