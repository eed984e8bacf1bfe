namespace Kavo.Cards;

/// <summary>
/// A burst of sparks over a UI node, the screens' counterpart of a particle effect: each spark flies out from
/// the centre along its own direction and fades, over <see cref="Duration"/> seconds of real time (the screens
/// sit over the paused game).
/// </summary>
public sealed class UiBurst : Component
{
    public List<UIRect> sparks = new();
    public float Duration = 0.6f;
    public float Distance = 260f;

    private double _startedAt = double.NegativeInfinity;
    private bool _settled;

    public bool IsPlaying => Progress() is >= 0 and < 1;

    public void Play()
    {
        _startedAt = Time.RealTimeExact;
        _settled = false;
        SceneObject.SetActive(true);
    }

    /// <summary>The share of the burst played, 0 … 1 while playing; infinite before the first play and for a
    /// burst without a duration, which has nothing to play.</summary>
    private float Progress()
    {
        if (!(Duration > 0) || double.IsNegativeInfinity(_startedAt)) return float.PositiveInfinity;
        return (float)((Time.RealTimeExact - _startedAt) / Duration);
    }

    protected override void LateUpdate()
    {
        float t = Progress();
        bool playing = t is >= 0 and < 1;
        if (!playing && _settled) return;
        _settled = !playing;
        for (int i = 0; i < sparks.Count; i++)
        {
            var spark = sparks[i];
            float angle = i * MathF.Tau / sparks.Count;
            // At rest (never played, or played out) a spark waits hidden at the centre.
            float reach = playing ? Distance * (1 - (1 - t) * (1 - t)) : 0f;
            spark.AnchoredPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
            float size = playing ? 1.2f - t : 0f;
            spark.Transform.LocalScale = new Vector3(size, size, 1);
        }
    }
}
