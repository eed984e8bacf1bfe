using Kavo.Cards;
using Kavo.Stats;

/// <summary>
/// The one place that turns what the hero has earned into the fight's numbers. The upgrades and buffs give
/// the punch's base damage (<see cref="PlayerBehaviour.UpdateStats"/>); on top of it come the permanent stats
/// (Attack raises every punch and tornado hit by its effect, Defence lowers every hit taken by its effect,
/// Income multiplies the coins of kills and prizes) and the equipped cards, both their passive values and
/// the timed ones a card's effect switches on for a while. With no stat level bought and no card equipped
/// every factor is exactly 1 and every bonus exactly 0, so the fight's numbers are the upgrades' own.
/// </summary>
public sealed class HeroNumbers
{
    /// <summary>Damage added to every punch and tornado hit by the equipped cards' passive values.</summary>
    public float CardDamage { get; private set; }
    /// <summary>Attack's effect: every hit deals × (1 + this).</summary>
    public float AttackBonus { get; private set; }
    /// <summary>Defence's effect: every hit taken is × (1 − this).</summary>
    public float DefenceShare { get; private set; }
    /// <summary>The passive cards' part of the damage taken, in 0 … 1 (1 when none is equipped).</summary>
    public float CardTakenFactor { get; private set; } = 1f;
    /// <summary>Income's factor on the coins of kills and prizes (1 with no level bought).</summary>
    public float IncomeFactor { get; private set; } = 1f;
    /// <summary>The passive cards' factor on coins (1 when none is equipped).</summary>
    public float CardCoinFactor { get; private set; } = 1f;

    /// <summary>A timed card effect's share of damage taken off while it runs (0 when none runs).</summary>
    public float TimedDefenceShare { get; set; }
    /// <summary>A timed card effect's factor on coins while it runs (1 when none runs).</summary>
    public float TimedCoinFactor { get; set; } = 1f;

    /// <summary>The smallest share of a hit that always gets through, however much defence is stacked.</summary>
    public const float MinTakenShare = 0.2f;

    /// <summary>Reads the stats and the passive values of the equipped cards again (each kind of card counts
    /// once, however many slots hold it).</summary>
    public void Refresh()
    {
        var stats = StatsHandler.GetInstance();
        AttackBonus = stats != null ? Math.Max(0f, stats.GetStatValue(StatTypes.Attack)) : 0f;
        DefenceShare = stats != null ? Math.Clamp(stats.GetStatValue(StatTypes.Defence), 0f, 1f - MinTakenShare) : 0f;
        IncomeFactor = stats != null && stats.GetStat(StatTypes.Income) != null ? Math.Max(1f, stats.GetStatValue(StatTypes.Income)) : 1f;

        float damage = 0f, taken = 1f, coins = 1f;
        var equipped = CardsHandler.GetInstance()?.equipSlots;
        if (equipped != null)
        {
            for (int i = 0; i < equipped.Count; i++)
            {
                var card = equipped[i].Card;
                if (card is null || HeldEarlier(equipped, i, card)) continue;
                damage += CardRules.PassiveDamage(card);
                taken *= 1f - CardRules.PassiveDefenceShare(card);
                coins *= CardRules.PassiveCoinFactor(card);
            }
        }
        CardDamage = damage;
        CardTakenFactor = taken;
        CardCoinFactor = coins;
    }

    private static bool HeldEarlier(List<CardsHandler.EquipSlot> slots, int index, Card card)
    {
        for (int j = 0; j < index; j++)
            if (slots[j].Card == card) return true;
        return false;
    }

    /// <summary>The damage of one punch or tornado hit from the upgrades' and buffs' base damage.</summary>
    public float HitDamage(float baseDamage)
    {
        float sum = baseDamage + CardDamage;
        if (AttackBonus == 0f) return sum;
        return Tenths(sum * (1f + AttackBonus));
    }

    /// <summary>The share of a hit that reaches the hero's hit points (1 with no defence at all).</summary>
    public float TakenFactor
    {
        get
        {
            float f = (1f - DefenceShare) * CardTakenFactor * (1f - TimedDefenceShare);
            return f >= 1f ? 1f : Math.Max(MinTakenShare, f);
        }
    }

    /// <summary>What an enemy's hit of <paramref name="damage"/> takes off the hero's hit points.</summary>
    public float DamageTaken(float damage)
    {
        float f = TakenFactor;
        return f == 1f ? damage : Tenths(damage * f);
    }

    /// <summary>The factor on every coin the hero earns (kills and prizes).</summary>
    public float CoinFactor => IncomeFactor * CardCoinFactor * TimedCoinFactor;

    /// <summary>The coins an earning of <paramref name="coins"/> pays: its whole part untouched when no factor
    /// applies, else the product rounded to the nearest coin.</summary>
    public long Coins(float coins)
    {
        float f = CoinFactor;
        return f == 1f ? (long)coins : (long)MathF.Round(coins * f);
    }

    /// <summary>Rounded to a tenth, so a number shown is the number dealt.</summary>
    private static float Tenths(float value) => MathF.Round(value * 10f) / 10f;
}
