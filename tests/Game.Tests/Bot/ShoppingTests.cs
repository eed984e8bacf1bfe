using LaneBrawler.Content.Bot;

namespace LaneBrawler.Game.Tests.Bot;

/// <summary>The bot on the level screen shops as a player does: cheapest useful first, on the Stats and Cards
/// screens too when it plays well, and it equips the cards it owns; all through clicks.</summary>
public sealed class ShoppingTests
{
    /// <summary>Lets the bot shop on a level screen with <paramref name="coins"/> until it taps to start.</summary>
    private static (List<string> bought, GameWorld g) Shop(BotSkill skill, long coins, int upgradeLevels, int statLevels)
    {
        var g = GameWorld.Level(prepare: p =>
        {
            p.SetString("Currency_Coins", coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
            for (int k = 1; k <= 4; k++) p.SetInt("incremental" + k, upgradeLevels);
            foreach (var stat in new[] { "Attack", "Defence", "Income" }) p.SetInt("Stat_" + stat, statLevels);
            p.SetInt("_tutorialmove", 1);
        });
        var bot = new AutoPlayer(g.World, skill);
        g.Host.BeforeFrame = _ => bot.BeforeFrame();
        var ui = g.Find<InGameUI>();
        Assert.True(g.RunUntil(() => ui.levelStarted, 60 * 120), "the bot never tapped to start");
        return (bot.ShoppingList, g);
    }

    [Fact]
    public void A_good_bot_buys_the_cheapest_useful_thing_stats_and_packs_included_and_equips_what_it_owns()
    {
        // Upgrades at level 8 cost 560, stats at level 2 cost 200 to 270, a pack 300 (150 while a slot is open).
        var (bought, g) = Shop(BotSkill.Good, 700, upgradeLevels: 8, statLevels: 2);
        using (g)
        {
            Assert.Equal("pack of 5", bought[0]);
            Assert.StartsWith("equip ", bought[1]);
            Assert.Contains("defence+1", bought);
            var cards = g.Find<Kavo.Cards.CardsHandler>();
            Assert.NotEqual(-1, cards.equipSlots[0].CardID);
            Assert.Equal(3, SaveLoadManager.GetStat("Defence"));
            Assert.InRange(CurrenciesHandler.GetInstance().GetAmount(CurrencyTypes.Coins), 0, 199);
            Assert.False(OverlayScreen.AnyOpen);
        }
    }

    [Fact]
    public void A_casual_bot_buys_upgrades_only()
    {
        var (bought, g) = Shop(BotSkill.Casual, 700, upgradeLevels: 2, statLevels: 0);
        using (g)
        {
            Assert.NotEmpty(bought);
            Assert.All(bought, b => Assert.Matches("^(reach|speed|hp|power)\\+1$", b));
        }
    }
}
