using System.Numerics;
using LaneBrawler.Engine;
using LaneBrawler.Engine.UI;

namespace Kavo.Cards;

/// <summary>
/// A card of a pack being opened: it waits face down (<see cref="back"/>), then turns over: it narrows to an
/// edge, shows its face and widens again. A rare card or better swells as it lands, with a flash in its
/// rarity's colour; a first copy shows the "NEW" badge and a copy that completes a level the level-up badge
/// and a burst. Real time throughout (the screens sit over the paused game).
/// </summary>
public sealed class CardFlip : Component
{
    public const float TurnSeconds = 0.24f;
    public const float FlashSeconds = 0.5f;

    public SceneObject? back;
    public UIImage? flash;
    public SceneObject? newBadge;
    public SceneObject? levelUpBadge;
    public UiBurst? levelUpFx;
    /// <summary>The flash's colour for each rarity, by its number.</summary>
    public Color[] rarityColors = [];

    private double _turnedAt = double.NegativeInfinity;
    private bool _turning;
    private bool _landed;
    private bool _rare;
    private bool _isNew;
    private bool _levelUp;

    public bool IsFaceDown { get; private set; }
    public bool IsNew => _isNew;
    public bool CompletesLevel => _levelUp;
    public bool IsTurning => _turning;

    /// <summary>Lays the card face down.</summary>
    public void Hide()
    {
        IsFaceDown = true;
        _turning = false;
        back?.SetActive(true);
        flash?.SceneObject.SetActive(false);
        newBadge?.SetActive(false);
        levelUpBadge?.SetActive(false);
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Turns the card face up, as a card of <paramref name="rarity"/>, at once when
    /// <paramref name="instantly"/> (a pack skipped through).</summary>
    public void Turn(CardRarity rarity, bool isNew, bool completesLevel, bool instantly)
    {
        IsFaceDown = false;
        _rare = rarity >= CardRarity.Rare;
        _isNew = isNew;
        _levelUp = completesLevel;
        if (flash != null && (int)rarity < rarityColors.Length) flash.Color = rarityColors[(int)rarity];
        _landed = false;
        _turnedAt = Time.RealTimeExact;
        _turning = true;
        if (instantly) Land(burst: false);
    }

    /// <summary>The face shows: the back goes, the badges come.</summary>
    private void Land(bool burst)
    {
        _landed = true;
        back?.SetActive(false);
        newBadge?.SetActive(_isNew);
        levelUpBadge?.SetActive(_levelUp);
        if (burst && _levelUp) levelUpFx?.Play();
        if (!burst)
        {
            _turning = false;
            flash?.SceneObject.SetActive(false);
            Transform.LocalScale = Vector3.One;
        }
        else flash?.SceneObject.SetActive(_rare);
    }

    protected override void LateUpdate()
    {
        if (!_turning) return;
        float t = (float)(Time.RealTimeExact - _turnedAt);
        const float half = TurnSeconds / 2f;
        if (t >= half && !_landed) Land(burst: true);
        float width = t < half ? 1f - t / half : MathF.Min(1f, (t - half) / half);
        float after = MathF.Max(0f, t - half);
        float swell = _rare ? 1f + 0.2f * MathF.Sin(MathF.PI * MathF.Min(1f, after / 0.35f)) : 1f;
        Transform.LocalScale = new Vector3(MathF.Max(0.02f, width) * swell, swell, 1f);
        if (flash != null && _rare) flash.Tint = new Color(1f, 1f, 1f, 0.9f * MathF.Max(0f, 1f - after / FlashSeconds));
        if (after < MathF.Max(FlashSeconds, 0.35f)) return;
        _turning = false;
        flash?.SceneObject.SetActive(false);
        Transform.LocalScale = Vector3.One;
    }
}
