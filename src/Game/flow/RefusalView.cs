using System.Numerics;
using LaneBrawler.Engine;
using LaneBrawler.Engine.UI;

/// <summary>
/// Answers a press that cannot be done: <see cref="body"/> shakes side to side and <see cref="messageHolder"/>
/// pops up with the reason ("Not enough coins") for a moment, with a low buzz and a soft haptic pulse. Runs on
/// real time, since the screens it serves sit over the paused game.
/// </summary>
public sealed class RefusalView : Component
{
    public const float ShakeSeconds = 0.4f;
    public const float MessageSeconds = 1.6f;

    /// <summary>The node that shakes, moved by its anchored position about where it stood.</summary>
    public UIRect? body;
    public SceneObject? messageHolder;
    public UIText? messageText;
    /// <summary>How far the shake swings, in canvas units.</summary>
    public float shakeDistance = 45f;

    private double _refusedAt = double.NegativeInfinity;
    private bool _settled = true;
    private Vector2 _rest;

    /// <summary>Refusals shown since the scene started.</summary>
    public int Count { get; private set; }

    public bool IsShowing => messageHolder is { ActiveSelf: true };

    public string Message => messageText?.Text ?? "";

    protected override void Awake() => messageHolder?.SetActive(false);

    public void Refuse(string message)
    {
        Count++;
        _refusedAt = Time.RealTimeExact;
        if (_settled && body != null) _rest = body.AnchoredPosition;
        _settled = false;
        if (messageText != null && messageText.Text != message) messageText.Text = message;
        messageHolder?.SetActive(true);
        Scene.Level.Audio?.Play(AudioNames.Refuse);
        Scene.Level.Haptics.Play(HapticPulse.SoftImpact);
    }

    protected override void LateUpdate()
    {
        if (_settled) return;
        float t = (float)(Time.RealTimeExact - _refusedAt);
        if (t >= MessageSeconds)
        {
            _settled = true;
            messageHolder?.SetActive(false);
            if (body != null) body.AnchoredPosition = _rest;
            return;
        }
        float swing = MathF.Max(0f, 1f - t / ShakeSeconds);
        if (body != null) body.AnchoredPosition = _rest + new Vector2(MathF.Sin(t * MathF.Tau * 9f) * shakeDistance * swing, 0f);
        if (messageHolder != null)
        {
            // The message pops in, then sits still until it goes.
            float pop = 1f + 0.25f * MathF.Max(0f, 1f - t / 0.15f);
            messageHolder.Transform.LocalScale = new Vector3(pop, pop, 1f);
        }
    }
}
