/*
 * Presses each development key once, in a level built with and one built without development keys,
 * and checks after three seconds that the level's end, its panel and the coins follow the dev
 * flag.
 */
using LaneBrawler.Engine;

namespace LaneBrawler.Game.Tests.Flow;

/// <summary>C, F, Space and A are development keys: they act only in a game started with them (--dev).</summary>
public sealed class DevelopmentKeysTests
{
    [Theory]
    [InlineData(Key.C, false)]
    [InlineData(Key.C, true)]
    [InlineData(Key.F, false)]
    [InlineData(Key.F, true)]
    [InlineData(Key.Space, false)]
    [InlineData(Key.Space, true)]
    [InlineData(Key.A, false)]
    [InlineData(Key.A, true)]
    public void A_development_key_acts_only_with_dev(Key key, bool dev)
    {
        using var g = GameWorld.Level(developmentKeys: dev);
        g.Frames(2);
        var ui = g.Find<InGameUI>();
        var wallet = CurrenciesHandler.GetInstance();
        g.Host.Press(key);
        // The end of a level runs as a timed sequence, so its panel needs this time to open.
        g.Seconds(3f);
        long coins = wallet.GetAmount(CurrencyTypes.Coins);
        switch (key)
        {
            case Key.C:
                Assert.Equal(dev, ui.levelFinished);
                Assert.Equal(dev, ui.levelCompletePanel!.ActiveSelf);
                break;
            case Key.F:
                Assert.Equal(dev, ui.levelFinished);
                Assert.Equal(dev, ui.levelFailPanel!.ActiveSelf);
                // A fail pays nothing, with or without dev.
                Assert.Equal(0, coins);
                break;
            default:
                Assert.False(ui.levelFinished);
                // Space and A share this case: the level goes on, and the wallet, empty at the
                // start, holds exactly one grant.
                Assert.Equal(dev ? InGameUI.DevelopmentCoins : 0, coins);
                break;
        }
    }
}
