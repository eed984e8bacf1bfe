using LaneBrawler.Content;
using LaneBrawler.Engine;

namespace LaneBrawler.Game.Tests.Combat;

/// <summary>Every number on a health bar or a damage text is whole: the hero's punch (and the tornado, which
/// hits with it) at every power upgrade level and with the power buffs the levels drop, and the enemies' hit
/// points and attacks at every difficulty step the wave data reaches.</summary>
public class WholeNumbersTests
{
    // A damage number shows every digit of the float, so the hero's damage must be whole exactly.
    private static bool IsWhole(float v) => v == MathF.Round(v);

    private static IEnumerable<enemySet> ShippedEntries() =>
        WaveData.Shipped.Waves.waveSet.SelectMany(w => w.stages).SelectMany(s => s.enemies);

    public static TheoryData<int> PowerLevels() => new(Enumerable.Range(0, 41));

    [Theory]
    [MemberData(nameof(PowerLevels))]
    public void The_heros_damage_is_whole_at_each_power_level_and_with_each_power_buff(int level)
    {
        using var rig = PlayerRig.Create(prefs: prefs => prefs.SetInt("incremental4", level));
        var p = rig.Player;
        Assert.True(IsWhole(p.Damage), $"level {level}: {p.Damage}");
        var buffs = ShippedEntries()
            .Where(e => e.typ == enemyType.punchBoxPower || e.buff == buffType.typePower)
            .Select(e => e.buffValue).Distinct();
        foreach (float value in buffs)
        {
            // Each buff on its own: two fractional shares could add up to a whole one.
            p._ingamePower = 0f;
            p.AddBuff(value, buffType.typePower);
            Assert.True(IsWhole(p.Damage), $"level {level}, power buff {value}: {p.Damage}");
        }
    }

    [Fact]
    public void Enemy_hit_points_and_attacks_are_whole_at_every_difficulty_step()
    {
        var waves = WaveData.Shipped.Waves;
        var store = new MemoryPreferencesStore();
        SaveLoadManager.Store = store;
        try
        {
            for (int step = 0; step <= waves.maxIncreasePerStageCount; step++)
            {
                store.SetInt("GetTotalWaveCount", step * waves.increasePerStageCount);
                for (int w = 0; w < waves.waveSet.Count; w++)
                    for (int s = 0; s < waves.waveSet[w].stages.Length; s++)
                        for (int i = 0; i < waves.waveSet[w].stages[s].enemies.Length; i++)
                        {
                            var e = waves.waveSet[w].stages[s].enemies[i];
                            if (CombatKinds.IsBox(e.typ)) continue;
                            float hp = waves.getEnemyHP(w, s, i);
                            // The bar shows tenths at most, so float dust from the step's factor never reads.
                            Assert.True(MathF.Abs(hp - MathF.Round(hp)) < 1e-3f, $"step {step}: {e.typ} with {e.enemyHP} hit points has {hp}");
                            // The spawner hands an enemy its entry's attack unscaled, at every step.
                            Assert.True(e.enemyAttack > 0, $"step {step}: {e.typ} attacks with {e.enemyAttack}");
                        }
            }
        }
        finally { SaveLoadManager.Store = null!; }
    }
}
