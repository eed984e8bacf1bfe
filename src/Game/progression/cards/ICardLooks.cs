namespace Kavo.Cards;

/// <summary>How the equipped cards' effects look and sound in the fight; the scene supplies one. Every call
/// comes at the moment the effect happens, with the world positions it concerns.</summary>
public interface ICardLooks
{
    /// <summary>Hit points coming back to the hero standing at <paramref name="at"/>: a green rise.</summary>
    void Heal(Vector3 at, float amount);
    /// <summary>A card's blow landing at <paramref name="at"/>.</summary>
    void Strike(Vector3 at);
    /// <summary>An enemy chilled or thawed: its frost tint on or off.</summary>
    void Frost(EnemyBehaviour enemy, bool chilled);
    /// <summary>A spark jumping from <paramref name="from"/> to <paramref name="to"/>.</summary>
    void Spark(Vector3 from, Vector3 to);
    /// <summary>A comet falling onto <paramref name="at"/>; it hits everything within <paramref name="radius"/>.</summary>
    void Comet(Vector3 at, float radius);
    /// <summary>A blast around the hero at <paramref name="at"/> reaching <paramref name="radius"/>.</summary>
    void Blast(Vector3 at, float radius);
    /// <summary>The hero's guard raised (a shield) or lowered.</summary>
    void Guard(Vector3 at, bool raised);
    /// <summary>A striker burning at <paramref name="at"/>.</summary>
    void Burn(Vector3 at);
    /// <summary>Coins counting more for a while (a glint at the coin counter).</summary>
    void Luck(bool running);
}
