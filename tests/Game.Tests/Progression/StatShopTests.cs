/*
 * Tests upgrades bought with coins, from the effect formula of a stat to the button that repeats a
 * purchase while held. Shop.Build sets up a wallet, one StatUI row and a StatsHandler whose single
 * unit ties the row to the Attack stat; a press reaches HoldButton, whose onClick calls the row's
 * Buy. Give fills the wallet, and results are read from the coins, the row's texts and the saved
 * level. Tests that build a shop run at least one frame before they use it.
 */
using System.Numerics;
using Kavo.Stats;
using LaneBrawler.Engine;
using LaneBrawler.Engine.UI;

namespace LaneBrawler.Game.Tests.Progression;

/// <summary>The stat shop: the effect formula, the texts, the price steps, the maxed row, the guards, the
/// hold-to-repeat button and its saved levels.</summary>
public sealed class StatShopTests
{
    /// <summary>A shop of one Attack row (base 1, ceiling 2, ten levels) whose price button fills the screen.</summary>
    private sealed class Shop
    {
        public StatsHandler Handler = null!;
        public StatUI Row = null!;
        public HoldButton Button = null!;
        public StatsHandler.StatUnit Unit => Handler.stats[0];

        /// <summary>
        /// The objects come into being inside the scene delegate, so they are handed out through
        /// shop while the world is returned. Button stays null when withButton is false.
        /// </summary>
        public static GameWorld Build(Shop shop, float price = 100, float offset = 10, int maxLevel = 10, bool unscaled = false, bool withButton = true)
        {
            return GameWorld.Fixture(scene =>
            {
                scene.Create<CurrenciesHandler>("Wallet");
                var canvas = scene.CreateCanvas("Canvas", new Vector2(540, 960));
                var row = canvas.CreateChild("Row").Stretch();
                shop.Row = row.SceneObject.AddComponent<StatUI>();
                shop.Row.priceText = row.CreateChild("Price").AddText("", 20);
                shop.Row.from = row.CreateChild("From").AddText("", 20);
                shop.Row.to = row.CreateChild("To").AddText("", 20);
                shop.Row.levelText = row.CreateChild("Level").AddText("", 20);
                shop.Row.levelMaxedOut = row.CreateChild("Maxed").SceneObject;
                if (withButton)
                {
                    var button = row.CreateChild("Buy").Stretch();
                    var image = button.AddImage(Color.White);
                    button.SceneObject.AddComponent<PointerRelay>();
                    shop.Button = button.SceneObject.AddComponent<HoldButton>();
                    shop.Button.useUnscaledTime = unscaled;
                    shop.Button.buttonValues = new HoldButton.ButtonValues
                    {
                        image = image, normalImage = new UISprite("normal"), pressedImage = new UISprite("pressed"), disabledImage = new UISprite("disabled"),
                    };
                    // Each fire of the button is one purchase attempt, which lets the hold tests
                    // count fires by the saved level.
                    shop.Button.onClick.AddListener(shop.Row.Buy);
                    shop.Row.holdButton = shop.Button;
                }
                shop.Handler = scene.Create<StatsHandler>("Stats");
                shop.Handler.statsDB.stats.Add(new Stat("Attack", "Punch harder", null, maxLevel, 1f, 2f, StatTypes.Attack));
                shop.Handler.stats.Add(new StatsHandler.StatUnit { id = 0, statType = StatTypes.Attack, statUI = shop.Row, price = price, offset = offset });
            });
        }
    }

    private static long Coins => CurrenciesHandler.GetInstance().GetAmount(CurrencyTypes.Coins);

    private static void Give(long coins) => CurrenciesHandler.GetInstance().UpdateCurrency(coins, CurrencyTypes.Coins, false, false);

    /// <summary>
    /// The effect is 1 + (2 - 1) * level / 10, so level 5 gives 1.5 and its next step 1.6. From
    /// level 10 on both values stay at the ceiling; 12 would otherwise give 2.2.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0f, 1.1f)]
    [InlineData(5, 1.5f, 1.6f)]
    [InlineData(9, 1.9f, 2.0f)]
    [InlineData(10, 2.0f, 2.0f)]
    [InlineData(12, 2.0f, 2.0f)]
    public void The_effect_grows_linearly_to_its_ceiling(int level, float effect, float next)
    {
        using var g = GameWorld.Fixture(_ => { });
        // Saved before Init, which takes the level from the save.
        SaveLoadManager.SetStat("Attack", level);
        var stat = new Stat("Attack", "", null, 10, 1f, 2f, StatTypes.Attack);
        stat.Init();
        stat.GetEffectValues(out float from, out float to);
        Assert.Equal(effect, stat.GetEffect(), 5);
        Assert.Equal((effect, next), (from, to), new FloatPair());
    }

    /// <summary>
    /// The value is multiplied by the factor, then the offset is added: 0.01 * 1 + 1 = 1.01, shown
    /// as 1.0 after its prefix. With unit text, 1500 becomes 1.5K before the suffix.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 100f, 0f, "+", "%", false, "+5.0%")]
    [InlineData(0.01f, 1f, 1f, "x", "", false, "x1.0")]
    [InlineData(1500f, 1f, 0f, "", " HP", true, "1.5K HP")]
    public void Effect_texts_apply_the_factor_offset_and_affixes(float value, float factor, float offset, string prefix, string suffix, bool unit, string expected)
    {
        var unitRow = new StatsHandler.StatUnit { UITextMultiplier = factor, offset = offset, prefix = prefix, suffix = suffix, isUsingUnitText = unit };
        Assert.Equal(expected, unitRow.Format(value));
    }

    [Fact]
    public void A_price_of_99_9_spends_99()
    {
        var shop = new Shop();
        using var g = Shop.Build(shop, price: 99.9f, offset: 0);
        g.Frames(1);
        Give(200);
        shop.Row.Buy();
        // The fraction is dropped, not rounded: 200 - 99 = 101, where a price of 100 would leave
        // 100.
        Assert.Equal(101, Coins);
        Assert.Equal(1, SaveLoadManager.GetStat("Attack"));
    }

    [Fact]
    public void Prices_rise_by_the_offset_with_each_level_and_go_on_from_the_saved_level_after_a_reload()
    {
        var shop = new Shop();
        using var g = Shop.Build(shop);
        g.Frames(1);
        Give(1000);
        for (int i = 0; i < 3; i++) shop.Row.Buy();
        Assert.Equal(1000 - 100 - 110 - 120, Coins);
        Assert.Equal(3, SaveLoadManager.GetStat("Attack"));
        Assert.Equal("Level 3", shop.Row.levelText!.Text);
        Assert.Equal("130", shop.Row.priceText!.Text);
        // A row without words adds the offset to the shown effect too: 1.3 + 10.
        Assert.Equal("11.3", shop.Row.from!.Text);

        // After the load the price is worked out from the saved level 3: 100 + 3 * 10 = 130.
        g.World.RequestLoad(0);
        g.Frames(2);
        long before = Coins;
        Assert.Equal("130", shop.Row.priceText.Text);
        shop.Row.Buy();
        Assert.Equal(before - 130, Coins);
        Assert.Equal(4, shop.Handler.statsDB.GetStat(StatTypes.Attack)!.Level);
    }

    [Fact]
    public void A_maxed_row_disables_its_button_and_a_further_buy_only_refreshes_even_after_a_reload()
    {
        var shop = new Shop();
        using var g = Shop.Build(shop, price: 10, offset: 0, maxLevel: 2);
        g.Frames(1);
        Give(1000);
        shop.Row.Buy();
        shop.Row.Buy();
        Assert.False(shop.Button.interactable);
        Assert.True(shop.Row.levelMaxedOut!.ActiveSelf);
        shop.Row.Buy();
        Assert.Equal(980, Coins);
        Assert.Equal(2, SaveLoadManager.GetStat("Attack"));

        g.World.RequestLoad(0);
        g.Frames(2);
        Assert.False(shop.Button.interactable);
        // The button is bypassed here, so the refusal must come from the cap and the saved level.
        shop.Row.Buy();
        Assert.Equal(980, Coins);
        Assert.Equal(2, SaveLoadManager.GetStat("Attack"));
    }

    [Fact]
    public void The_button_follows_the_wallet_and_a_buy_the_wallet_cannot_pay_changes_nothing()
    {
        var shop = new Shop();
        using var g = Shop.Build(shop, price: 100, offset: 0);
        g.Frames(1);
        Assert.False(shop.Button.interactable);
        Give(150);
        // No frame runs between the gift and this check, so the button has to follow the wallet's
        // change itself.
        Assert.True(shop.Button.interactable);
        shop.Row.Buy();
        Assert.False(shop.Button.interactable);
        // With 50 coins left against a price of 100, both the row and the unit behind it are
        // called directly; neither may rely on the disabled button.
        shop.Row.Buy();
        shop.Unit.Buy();
        Assert.Equal(50, Coins);
        Assert.Equal(1, SaveLoadManager.GetStat("Attack"));
    }

    [Fact]
    public void A_row_without_a_button_logs_the_one_line_and_stays_as_it_is()
    {
        var shop = new Shop();
        using var g = Shop.Build(shop, withButton: false);
        g.Frames(1);
        Assert.Contains(StatUI.NoButton, g.World.Log.Lines);
        Assert.Equal("No button found.", StatUI.NoButton);
    }

    [Fact]
    public void A_damaged_stat_level_loads_as_zero()
    {
        var shop = new Shop();
        using var g = Shop.Build(shop);
        // Changed in the store while the world runs; the new value counts from the next load,
        // where -4 becomes 0 and the effect its base of 1.
        g.Prefs.SetInt("Stat_Attack", -4);
        g.World.RequestLoad(0);
        g.Frames(2);
        Assert.Equal(0, shop.Handler.statsDB.GetStat(StatTypes.Attack)!.Level);
        Assert.Equal(1f, shop.Handler.GetStatValue(StatTypes.Attack));
        g.Prefs.SetString("Stat_Attack", "lots");
        g.World.RequestLoad(0);
        g.Frames(2);
        Assert.Equal(0, shop.Handler.statsDB.GetStat(StatTypes.Attack)!.Level);
    }

    // ---- hold to repeat ----

    private static void Press(GameWorld g) => g.Host.Input.SetPointer(new Vector2(270, 480), true);
    /// <summary>
    /// The point (270, 480) is the centre of the 540 by 960 canvas, which the stretched button
    /// covers.
    /// </summary>
    private static void Release(GameWorld g) => g.Host.Input.SetPointer(new Vector2(270, 480), false);

    /// <summary>
    /// Fires fall at 0, 0.25, 0.35, 0.45 and 0.55 seconds: a hold of 0.3 catches two of them and
    /// one of 0.6 all five.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1)]
    [InlineData(0.3f, 2)]
    [InlineData(0.6f, 5)]
    public void A_hold_fires_at_once_then_after_a_quarter_second_then_every_tenth(float seconds, int fires)
    {
        var shop = new Shop();
        using var g = Shop.Build(shop, price: 1, offset: 0, maxLevel: 100);
        g.Frames(1);
        Give(1000);
        Press(g);
        g.Seconds(seconds);
        Release(g);
        // Waits past several repeat steps, so a hold that outlived the release would show as extra
        // levels.
        g.Seconds(0.5f);
        Assert.Equal(fires, SaveLoadManager.GetStat("Attack"));
        Assert.False(shop.Button.IsHolding);
        Assert.Equal("normal", shop.Button.buttonValues.image!.Sprite!.Name);
    }

    [Fact]
    public void Repeats_stop_at_the_next_step_when_the_coins_run_short()
    {
        var shop = new Shop();
        using var g = Shop.Build(shop, price: 100, offset: 0, maxLevel: 100);
        g.Frames(1);
        Give(350);
        Press(g);
        // Long enough for more than ten fires, so the stop after three comes from the wallet: 350
        // - 300 = 50.
        g.Seconds(1.5f);
        Assert.Equal(3, SaveLoadManager.GetStat("Attack"));
        Assert.Equal(50, Coins);
        Assert.False(shop.Button.IsHolding);
        Assert.Equal("disabled", shop.Button.buttonValues.image!.Sprite!.Name);
    }

    /// <summary>
    /// Prices run 100, 150, 200, so one, two and three levels cost 100, 250 and 450 together. A
    /// wallet of 449 is one short of the third and keeps 199; 450 pays it exactly and ends at 0.
    /// </summary>
    [Theory]
    // wallet, price, offset: levels a long hold buys and what is left
    [InlineData(400, 100, 50, 2, 150)]
    [InlineData(449, 100, 50, 2, 199)]
    [InlineData(450, 100, 50, 3, 0)]
    [InlineData(99, 100, 50, 0, 99)]
    public void A_hold_stops_at_the_first_price_the_wallet_cannot_pay_and_never_overspends(long coins, float price, float offset, int levels, long left)
    {
        var shop = new Shop();
        using var g = Shop.Build(shop, price: price, offset: offset, maxLevel: 100);
        g.Frames(1);
        Give(coins);
        long lowest = coins;
        // Noted at each change, because a dip below zero that was made good later would not show
        // in the final balance.
        CurrenciesHandler.GetInstance().OnCurrencyChanged += () => lowest = Math.Min(lowest, Coins);
        Press(g);
        g.Seconds(2f);
        Assert.Equal(levels, SaveLoadManager.GetStat("Attack"));
        Assert.Equal(left, Coins);
        Assert.True(lowest >= 0, $"the wallet went down to {lowest}");
        Assert.False(shop.Button.IsHolding);
        Assert.Equal((price + offset * levels).ToString(System.Globalization.CultureInfo.InvariantCulture), shop.Row.priceText!.Text);
    }

    [Fact]
    public void Leaving_the_button_ends_the_hold()
    {
        var shop = new Shop();
        using var g = Shop.Build(shop, price: 1, offset: 0, maxLevel: 100);
        g.Frames(1);
        Give(1000);
        var half = shop.Button.SceneObject.GetComponent<UIRect>()!;
        // The button now covers half the height, so the pointer at y 100 is on it and at y 800 off
        // it.
        half.Set(Vector2.Zero, new Vector2(1, 0.5f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        g.Frames(1);
        g.Host.Input.SetPointer(new Vector2(270, 100), true);
        g.Seconds(0.3f);
        // Still pressed, so the hold ends by leaving and not by release. The fires at 0 and 0.25
        // seconds are the two levels; a surviving hold would add more.
        g.Host.Input.SetPointer(new Vector2(270, 800), true);
        g.Seconds(0.5f);
        Assert.Equal(2, SaveLoadManager.GetStat("Attack"));
    }

    [Fact]
    public void A_press_on_a_disabled_button_fires_nothing_and_keeps_the_disabled_look()
    {
        var shop = new Shop();
        using var g = Shop.Build(shop);
        g.Frames(1);
        // Called directly, because the disabled image is no raycast target and a pointer press
        // would not reach it. The empty wallet is what disables the button.
        shop.Button.OnHoldBegin();
        g.Seconds(0.5f);
        Assert.Equal(0, SaveLoadManager.GetStat("Attack"));
        Assert.Equal("disabled", shop.Button.buttonValues.image!.Sprite!.Name);
        Assert.False(shop.Button.buttonValues.image.RaycastTarget);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 5)]
    public void While_paused_game_time_repeats_wait_and_real_time_repeats_go_on(bool unscaled, int fires)
    {
        var shop = new Shop();
        using var g = Shop.Build(shop, price: 1, offset: 0, maxLevel: 100, unscaled: unscaled);
        g.Frames(1);
        Give(1000);
        // At scale 0 game time stands still, so just the immediate fire happens; with unscaled
        // time the 0.6 seconds give all five.
        g.World.Time.SetTimeScale(0);
        Press(g);
        g.Seconds(0.6f);
        Assert.Equal(fires, SaveLoadManager.GetStat("Attack"));
    }

    /// <summary>
    /// Compares pairs within 0.00001, since the computed floats need not equal the literals bit for
    /// bit.
    /// </summary>
    private sealed class FloatPair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-5f && MathF.Abs(a.Item2 - b.Item2) < 1e-5f;
        /// <summary>
        /// A constant keeps the rule that equal pairs have equal hashes, which hashing the bits
        /// would break.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
