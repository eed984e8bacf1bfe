using System.Numerics;
using LaneBrawler.Engine;

namespace LaneBrawler.Content;

/// <summary>Shows the HUD's mute <see cref="badge"/> while the sound is muted, popping as it appears; the saved
/// flag is looked at a few times a second.</summary>
public sealed class MuteBadgeView : Component
{
    public const float LookInterval = 0.1f;
    public const float PopSeconds = 0.25f;

    public SceneObject? badge;

    private double _nextLook;
    private double _shownAt = double.NegativeInfinity;

    protected override void LateUpdate()
    {
        if (badge == null) return;
        if (Time.RealTimeExact >= _nextLook)
        {
            _nextLook = Time.RealTimeExact + LookInterval;
            bool muted = SaveLoadManager.GetSoundMuted();
            if (muted != badge.ActiveSelf)
            {
                badge.SetActive(muted);
                _shownAt = Time.RealTimeExact;
            }
        }
        float t = (float)(Time.RealTimeExact - _shownAt) / PopSeconds;
        if (t is < 0 or > 1.2f) return;
        float scale = t < 1f ? 1f + 0.3f * MathF.Sin(MathF.PI * t) : 1f;
        badge.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
