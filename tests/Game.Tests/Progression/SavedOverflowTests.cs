/*
 * Starts levels from saves whose wallet, upgrade, card or level number lies at or past its limit,
 * and looks at the shown text, the effect of a purchase and the stored text. Each test seeds the
 * preferences in the prepare callback, so that the level is built from them, and then reads
 * results from the scene, from CurrenciesHandler or from g.Prefs. Coins are stored as text, which
 * is why a save can hold a number that no 64-bit integer can.
 */
using System.Globalization;
using Kavo.Cards;
using Kavo.Helpers;
using LaneBrawler.Content.Bot;
using LaneBrawler.Engine;
using LaneBrawler.Engine.UI;

namespace LaneBrawler.Game.Tests.Progression;

/// <summary>Saved numbers at and beyond their ends: what the player sees, what a purchase takes, what is written back.</summary>
public sealed class SavedOverflowTests
{
    private static long Coins(GameWorld g) => CurrenciesHandler.GetInstance().GetAmount(CurrencyTypes.Coins);

    [Fact]
    public void An_upgrade_at_its_cap_shows_MAX_and_neither_a_click_nor_its_key_takes_the_price()
    {
        using var g = GameWorld.Level(prepare: p =>
        {
            p.SetString("Currency_Coins", "10000");
            p.SetInt("incremental1", 1_000_000);
        });
        g.Frames(2);
        var ui = g.Find<InGameUI>();
        var reach = ui.FindIncWithID(0)!;
        Assert.Equal(InGameUI.MaxPriceText, reach.priceText!.Text);
        Assert.False(reach.addButton!.Interactable);

        // Both ways to buy are tried, since the key need not pass through the disabled button; the
        // balance stays 10000.
        ui.BuyIncremental(0);
        g.Host.Press(Key.Digit1);
        Assert.Equal(10000, Coins(g));
        Assert.Equal(SaveLoadManager.MaxIncrementalLevel, SaveLoadManager.GetIncrementalLevel(0));
        Assert.Equal("10000", g.Prefs.GetString("Currency_Coins"));
    }

    [Fact]
    public void The_bot_with_the_fullest_wallet_buys_a_handful_and_starts_the_level()
    {
        using var g = GameWorld.Level(prepare: p => p.SetString("Currency_Coins", long.MaxValue.ToString(CultureInfo.InvariantCulture)));
        var ui = g.Find<InGameUI>();
        var bot = new AutoPlayer(g.World);
        bool started = false;
        // At most 1800 frames, or 30 seconds at 60 frames a second, so a bot that goes on buying
        // fails the test instead of hanging it.
        for (int frame = 0; frame < 60 * 30 && !started; frame++)
        {
            bot.BeforeFrame();
            g.Frames(1);
            started = ui.levelStarted;
        }
        Assert.True(started, "the bot was still shopping after 30 s");
        // No upgrade level was seeded, so the sum of the four levels is the number of purchases.
        int bought = Enumerable.Range(0, 4).Sum(SaveLoadManager.GetIncrementalLevel);
        Assert.InRange(bought, 1, AutoPlayer.MaxPurchasesPerVisit);
    }

    [Fact]
    public void A_negative_saved_wallet_reads_as_zero_and_is_never_written_back()
    {
        using var g = GameWorld.Level(prepare: p => p.SetString("Currency_Coins", long.MinValue.ToString(CultureInfo.InvariantCulture)));
        g.Frames(2);
        Assert.Equal(0, Coins(g));
        Assert.Equal("0", CurrenciesHandler.GetInstance().Find(CurrencyTypes.Coins)!.amountText!.Text);
        // Adding 5 to the clamped zero gives 5; the saved minimum must not enter the sum.
        CurrenciesHandler.GetInstance().UpdateCurrency(5, CurrencyTypes.Coins, false, false);
        Assert.Equal("5", g.Prefs.GetString("Currency_Coins"));
    }

    [Fact]
    public void A_wallet_beyond_64_bits_reads_as_the_top_keeps_its_text_and_says_so_once()
    {
        const string huge = "123456789012345678901234567890";
        using var g = GameWorld.Level(prepare: p => p.SetString("Currency_Coins", huge));
        g.Frames(2);
        // The text has 30 digits and long.MaxValue has 19, so the amount is held at the top.
        Assert.Equal(long.MaxValue, Coins(g));
        Assert.Equal("9.2S", CurrenciesHandler.GetInstance().Find(CurrencyTypes.Coins)!.amountText!.Text);
        // Coins earned on top change nothing, so nothing is written over the text.
        CurrenciesHandler.GetInstance().UpdateCurrency(5, CurrencyTypes.Coins, false, false);
        CurrenciesHandler.GetInstance().UpdateCurrency(0, CurrencyTypes.Coins, false, false);
        g.Frames(2);
        Assert.Equal(huge, g.Prefs.GetString("Currency_Coins"));
        Assert.Single(g.World.Log.Lines, l => l.Contains("beyond the wallet's range", StringComparison.Ordinal));

        // A purchase does lower the amount, so here the text is replaced: the top less the first
        // upgrade price.
        g.Find<InGameUI>().BuyIncremental(0);
        Assert.Equal((long.MaxValue - LaneBrawler.Content.LevelScene.UpgradePrices[0]).ToString(CultureInfo.InvariantCulture), g.Prefs.GetString("Currency_Coins"));
    }

    [Fact]
    public void A_card_saved_at_the_highest_level_a_number_holds_shows_its_top_level()
    {
        var records = new SerializedList<Card.SaveUnit>();
        records.Add(new Card.SaveUnit(0, int.MaxValue, int.MaxValue));
        using var g = GameWorld.Level(prepare: p =>
        {
            p.SetString("CardsCardLevels", records.ToJson());
            CardCollectionTests.Counter(p, int.MaxValue, int.MaxValue);
        });
        g.Frames(2);
        var handler = g.Find<CardsHandler>();
        var card = handler.cards.cards[0];
        // Levels count from zero while labels show one more, so the saved int.MaxValue must be cut
        // to the table's top before one is added, or the label would wrap.
        int top = CardLevelTable.MaxLevel(handler.neededCardCountsPerRarity, card.Rarity);
        Assert.Equal(top, card.Level);
        Assert.True(card.IsMaxedOut);
        Assert.Equal((top + 1).ToString(CultureInfo.InvariantCulture), handler.spawnedCards[0].levelText!.Text);
        var panel = g.Find<CardPanel>();
        panel.ShowPanel(card, handler);
        Assert.Equal((top + 1).ToString(CultureInfo.InvariantCulture), panel.levelText!.Text);
        // The count is already at int.MaxValue, so ten more must leave it there rather than turn
        // it negative.
        card.AddCard(10);
        Assert.Equal(int.MaxValue, card.CardCount);

        Assert.Equal("Level MAX", handler.levelText!.Text);
        handler.BuyCards(5);
        CardCollectionTests.FinishReveal(g);
        // A level or counter that wrapped would be negative.
        Assert.True(handler.boughtCardLevel > 0 && handler.boughtCardCounter >= 0, $"{handler.boughtCardLevel}, {handler.boughtCardCounter}");
        Assert.Equal("Level MAX", handler.levelText.Text);
    }

    [Fact]
    public void The_level_badge_keeps_a_seven_digit_level_clear_of_its_caption()
    {
        using var g = GameWorld.Level(prepare: p => p.SetInt("fakeLevel", SaveLoadManager.MaxLevel));
        g.Frames(2);
        var number = g.Find<InGameUI>().levelText!;
        Assert.Equal("1000000", number.Text);
        var caption = number.Transform.Parent!.Find("LevelCaption")!.SceneObject.GetComponent<UIText>()!;
        var numberRect = number.GetComponent<UIRect>()!;
        Assert.InRange(number.PreferredSize.X, 1f, numberRect.Size.X + 0.5f);
        // The number's drawn left edge stays right of the caption's drawn right edge.
        float numberLeft = numberRect.ScreenRect.X + (numberRect.Size.X - number.PreferredSize.X) / 2 * numberRect.ScreenRect.Width / numberRect.Size.X;
        var captionRect = caption.GetComponent<UIRect>()!;
        // Both edges assume centred text: in a rectangle 100 wide, a text 60 wide runs from (100 -
        // 60) / 2 = 20 to (100 + 60) / 2 = 80. The last factor turns layout units into screen
        // units.
        float captionRight = captionRect.ScreenRect.X + (captionRect.Size.X + caption.PreferredSize.X) / 2 * captionRect.ScreenRect.Width / captionRect.Size.X;
        Assert.True(numberLeft > captionRight, $"the number starts at {numberLeft}, the caption ends at {captionRight}");
    }
}
