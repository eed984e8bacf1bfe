using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Rendering;

namespace LaneBrawler.Game.Tests.Progression;

/// <summary>
/// The permanent stats in the real level scene: Attack raises the damage of every punch and tornado hit,
/// Defence lowers the damage the hero takes, Income multiplies the coins of kills and the prize; with no
/// level bought and no card equipped every figure is the upgrades' own.
/// </summary>
public sealed class StatsInFightTests
{
    /// <summary>What one level of the real scene gives: a punch's damage and what it takes off an enemy, the
    /// hero's hit points and what an enemy's hit of 7 takes off them, the coins a kill worth 5 and one worth
    /// 25 pay, and the prize.</summary>
    private sealed record Figures(float Damage, float EnemyLoss, string Shown, float HeroHp, float HeroLoss, long Kill5, long Kill25, long Prize);

    private static Figures Measure(Action<IPreferencesStore>? prepare)
    {
        using var g = GameWorld.Level(seed: 11, prepare: prepare);
        g.Frames(2);
        var ui = g.Find<InGameUI>();
        ui.StartLevel();
        g.Frames(1);
        var player = g.Find<PlayerBehaviour>();
        var wallet = CurrenciesHandler.GetInstance();

        var enemy = g.Scene.Instantiate(EnemyTemplates.For(enemyType.regularEnemy)!, new Vector3(30, 0, 0), Quaternion.Identity)
            .GetComponent<EnemyBehaviour>()!;
        enemy.SetStart(1000f, 7f, 0f, 1f, buffType.none, 0f);
        g.Frames(2);
        var hp = (HpBehaviour)enemy.enemyHpBehaviour!;
        float before = hp.totalHp;
        enemy.TakeDamage(player.Damage, Vector3.Zero, hitType.rightPush);
        // What the hit took off, to the tenth the numbers are written in.
        float enemyLoss = MathF.Round((before - hp.totalHp) * 10f) / 10f;
        g.Seconds(0.15f);
        string shown = g.Scene.FindAll<WorldText>().Select(t => t.Text).LastOrDefault(t => t.Length > 0 && char.IsDigit(t[0])) ?? "";

        var heroHp = (HpBehaviour)player.pHp!;
        float heroBefore = heroHp.totalHp;
        player.takeDamage(7f, null, Vector3.Zero, hitType.rightPush);
        float heroLoss = heroBefore - heroHp.totalHp;

        long start = wallet.GetAmount(CurrencyTypes.Coins);
        enemy.CreateGoldUI(Vector3.Zero, 5f);
        g.Seconds(3f);
        long kill5 = wallet.GetAmount(CurrencyTypes.Coins) - start;
        start = wallet.GetAmount(CurrencyTypes.Coins);
        enemy.CreateGoldUI(Vector3.Zero, 25f);
        g.Seconds(3f);
        long kill25 = wallet.GetAmount(CurrencyTypes.Coins) - start;

        start = wallet.GetAmount(CurrencyTypes.Coins);
        g.Scene.FindFirst<PlayerBehaviour>()!.StartRoutine(ui.LevelComplete());
        g.Seconds(5f);
        long prize = wallet.GetAmount(CurrencyTypes.Coins) - start;
        return new Figures(player.Damage, enemyLoss, shown, heroBefore, heroLoss, kill5, kill25, prize);
    }

    [Theory]
    // power upgrade level, hit-point upgrade level: today's figures (damage 10 + the power curve, 100 + 5 hit
    // points a level, a kill of 25 paying 20 since ten pieces carry 2 each, a prize of 50 at level 1)
    [InlineData(0, 0, 10f, 100f)]
    [InlineData(1, 2, 13f, 110f)]
    [InlineData(10, 4, 35f, 120f)]
    public void With_no_stat_and_no_card_every_figure_is_the_upgrades_own(int power, int hitPoints, float damage, float heroHp)
    {
        var f = Measure(p =>
        {
            p.SetInt("incremental4", power);
            p.SetInt("incremental3", hitPoints);
        });
        Assert.Equal(new Figures(damage, damage, NumberText.Of(damage), heroHp, 7f, 5, 20, 50), f);
    }

    [Theory]
    // stat, level: the punch's damage, what a hit of 7 takes, the coins of kills of 5 and 25 and the prize
    [InlineData("Attack", 12, 14.8f, 7f, 5, 20, 50)]
    [InlineData("Attack", 25, 20f, 7f, 5, 20, 50)]
    [InlineData("Defence", 12, 10f, 5f, 5, 20, 50)]
    [InlineData("Defence", 25, 10f, 2.8f, 5, 20, 50)]
    [InlineData("Income", 10, 10f, 7f, 10, 50, 100)]
    [InlineData("Income", 20, 10f, 7f, 15, 75, 150)]
    public void Each_stat_changes_its_figure_at_a_middle_level_and_at_its_maximum(string stat, int level, float damage, float heroLoss,
        long kill5, long kill25, long prize)
    {
        var f = Measure(p => p.SetInt("Stat_" + stat, level));
        Assert.Equal((damage, damage, NumberText.Of(damage)), (f.Damage, f.EnemyLoss, f.Shown));
        Assert.Equal(heroLoss, f.HeroLoss, 3);
        Assert.Equal((kill5, kill25, prize), (f.Kill5, f.Kill25, f.Prize));
    }
}
