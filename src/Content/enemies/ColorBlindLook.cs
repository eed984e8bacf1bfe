namespace LaneBrawler.Content;

/// <summary>
/// The scene's colour-blind-safe look, switched by the setting at once: every enemy gets its
/// <see cref="KindMark"/> (kind shape and zone stripes), and the health bars change from green (hero) and red
/// (enemies) to blue and orange, a pair that stays apart in deuteranopia and protanopia and keeps its
/// brightness against the bars' dark back and pale late fill.
/// </summary>
public sealed class ColorBlindLook : Component
{
    public static readonly Color HeroFill = new(0.3f, 0.62f, 1f);
    public static readonly Color EnemyFill = new(1f, 0.6f, 0.08f);

    private readonly List<EnemyBehaviour> _enemies = new();
    // What each bar of the last frame was found to be, in the same order: a bar's fill and whether it is the
    // hero's are looked up once, when it first shows in the list, not every frame.
    private readonly List<(HpBehaviour Bar, UIImage? Fill, bool Hero)> _known = new();

    protected override void LateUpdate()
    {
        bool on = SaveLoadManager.GetColorBlindLook();
        if (on)
        {
            _enemies.Clear();
            Scene.FindAll(_enemies);
            foreach (var enemy in _enemies)
                if (enemy.GetComponent<KindMark>() == null) enemy.SceneObject.AddComponent<KindMark>();
        }
        // Every bar, shown or not, read in place (nothing here adds or removes one).
        var bars = Scene.All<HpBehaviour>();
        for (int i = 0; i < bars.Count; i++)
        {
            var bar = bars[i];
            if (i == _known.Count) _known.Add(Look(bar));
            else if (_known[i].Bar != bar) _known[i] = Look(bar);
            var (_, fill, hero) = _known[i];
            if (fill == null) continue;
            var color = on ? (hero ? HeroFill : EnemyFill) : hero ? HealthBars.Player.Fill : HealthBars.Enemy.Fill;
            if (fill.Color != color) fill.Color = color;
        }
        if (_known.Count > bars.Count) _known.RemoveRange(bars.Count, _known.Count - bars.Count);
    }

    private static (HpBehaviour, UIImage?, bool) Look(HpBehaviour bar) =>
        (bar, bar.hpSlinder?.FillRect?.SceneObject.GetComponent<UIImage>(), bar.GetComponentInParent<PlayerBehaviour>() != null);
}
