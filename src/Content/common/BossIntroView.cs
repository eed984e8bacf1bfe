namespace LaneBrawler.Content;

/// <summary>
/// A boss's entrance: when a boss joins the fight, the world slows, the camera pushes in on it and a name card
/// ("BOSS" over its kind's name) sweeps in across the middle of the screen, holds and fades, all on real time
/// so the slow motion does not drag it. Each boss is introduced once. Allocates nothing per frame.
/// </summary>
public sealed class BossIntroView : Component
{
    /// <summary>Real seconds of the whole entrance: the card in, held and out; the slow motion and the push-in
    /// take its first part.</summary>
    public const float Length = 2.2f;
    public const float SlowSeconds = 1.3f;
    public const float PushSeconds = 1.6f;

    public UIRect? card;
    public UIText? nameText;
    /// <summary>The "BOSS" line over the name; it fades with the card.</summary>
    public UIText? caption;
    public UIImage? band;

    private BossEnemyBehaviour? _introduced;
    // The life of the boss introduced: a body reused for a later boss is introduced again.
    private int _introducedReuses;
    private float _t = -1f;

    /// <summary>True while the entrance plays.</summary>
    public bool Playing => _t >= 0f;

    /// <summary>The boss last introduced.</summary>
    public BossEnemyBehaviour? Introduced => Alive(_introduced) ? _introduced : null;

    protected override void Start() => Show(0f);

    protected override void LateUpdate()
    {
        if (!Playing && Scene.Level.Flow.Running)
        {
            var boss = Scene.FindFirst<BossEnemyBehaviour>();
            if (boss != null && (boss != _introduced || boss.SceneObject.Reuses != _introducedReuses) && !boss.isDead) Begin(boss);
        }
        if (!Playing) return;
        _t += Time.TimeScale > 0f ? Time.UnscaledDeltaTime : 0f;
        if (_t >= Length)
        {
            _t = -1f;
            Show(0f);
            return;
        }
        Show(_t);
    }

    private void Begin(BossEnemyBehaviour boss)
    {
        _introduced = boss;
        _introducedReuses = boss.SceneObject.Reuses;
        _t = 0f;
        if (nameText != null && boss.GetComponent<EnemyKindTag>() is { } tag) nameText.Text = tag.Kind.DisplayName;
        float height = boss.enemyHpBehaviour != null ? boss.enemyHpBehaviour.GetTarget().Position.Y - boss.Transform.Position.Y : 4f;
        // Room above its bar for the crown and the bar's number, clear of the boss bar across the top.
        CamFollower.Instance.PushIn(boss.Transform, height + 1.6f, PushSeconds);
        HitStop.Instance.Hold(SlowSeconds, HitStop.SlowMotionScale);
    }

    /// <summary>The card at <paramref name="t"/> seconds into the entrance (hidden at 0 and past the end).</summary>
    private void Show(float t)
    {
        if (card == null) return;
        bool shown = t > 0f;
        if (card.SceneObject.ActiveSelf != shown) card.SceneObject.SetActive(shown);
        if (!shown) return;
        // In from the side over a quarter second with a small overshoot, out (fading) over the last half.
        float inT = Mathf.Clamp01(t / 0.25f);
        float slide = (1f - inT) * (1f - inT) * 1400f - MathF.Sin(inT * MathF.PI) * 60f;
        float fade = Mathf.Clamp01((Length - t) / 0.5f);
        card.AnchoredPosition = new Vector2(slide, card.AnchoredPosition.Y);
        if (band != null) band.Color = band.Color.WithAlpha(0.82f * fade);
        if (nameText != null) nameText.Color = nameText.Color.WithAlpha(fade);
        if (caption != null) caption.Color = caption.Color.WithAlpha(fade);
    }
}
