/*
 * Runs the real level scene and checks that the settings controls and the upgrade rows agree with
 * what is saved and with what the game applies. Most tests start from the Level helper, which
 * seeds the wallet and any other preferences, then act through keys, clicks or direct calls on
 * InGameUI. Results are read back from the UI, from SaveLoadManager or the raw preferences, and
 * from the recorded haptics and audio. Persistence is checked in two ways: by restarting the level
 * within one world, and by building a second world whose preferences already hold a value.
 */
using System.Globalization;
using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Engine.UI;

namespace LaneBrawler.Game.Tests.Flow;

/// <summary>The settings panel and the four upgrades of the level screen, in the real level scene.</summary>
public sealed class SettingsAndUpgradesTests
{
    private static InGameUI Ui(GameWorld g) => g.Find<InGameUI>();

    /// <summary>
    /// Coins are written as invariant text, the form the wallet is stored in, and before the
    /// caller's prepare, which can therefore overwrite them. The two frames let the scene settle
    /// before a test reads it.
    /// </summary>
    private static GameWorld Level(long coins = 0, Action<IPreferencesStore>? prepare = null)
    {
        var g = GameWorld.Level(prepare: p =>
        {
            p.SetString("Currency_Coins", coins.ToString(CultureInfo.InvariantCulture));
            prepare?.Invoke(p);
        });
        g.Frames(2);
        return g;
    }

    [Fact]
    public void The_first_run_shows_full_volume_speaker_on_haptics_on_and_level_one_at_the_first_price()
    {
        using var g = Level();
        var ui = Ui(g);
        Assert.Equal(1f, ui.volumeSlider!.Value);
        Assert.Same(ui.soundOnSprite, ui.soundIcon!.Sprite);
        Assert.True(ui.HapticIsOn);
        Assert.True(g.Haptics.Enabled);
        Assert.Same(ui.handleToggleOnSprite, ui.hapticHandleImage!.Sprite);
        Assert.Same(ui.fillToggleOnSprite, ui.hapticFillImage!.Sprite);
        Assert.Equal(InGameUI.HandleOnPosition, ui.hapticHandleImage.Rect().AnchoredPosition);
        Assert.Equal(4, ui.incrementals.Length);
        // The wallet is empty by default, so every row must be unaffordable: the button is off and
        // the cover is on. The label shows the saved level plus one, which makes a saved 0 read
        // "Level 1".
        foreach (var row in ui.incrementals)
        {
            Assert.Equal("Level 1", row.levelText!.Text);
            Assert.Equal(LevelScene.UpgradePrices[0].ToString(CultureInfo.InvariantCulture), row.priceText!.Text);
            Assert.False(row.addButton!.Interactable);
            Assert.True(row.disabledCover!.ActiveSelf);
        }
    }

    /// <summary>
    /// The two cases sit on either side of the limit: 0.05 itself still counts as on, 0.04 does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0.04f, false)]
    public void The_speaker_is_off_only_below_five_hundredths_and_the_volume_is_saved_and_applied(float volume, bool on)
    {
        using var g = Level();
        var ui = Ui(g);
        ui.volumeSlider!.Value = volume;
        Assert.Same(on ? ui.soundOnSprite : ui.soundOffSprite, ui.soundIcon!.Sprite);
        Assert.Equal(volume, SaveLoadManager.GetSoundVolume());
        var click = ui.audioManager!.sounds.First(s => s.name == AudioNames.ButtonClick);
        // The volume that reaches the source is the clip's own volume times the setting, so a clip
        // at 0.5 would play at 0.02 with the setting at 0.04.
        Assert.Equal(click.volume * volume, click.source!.Volume, 4);
    }

    [Fact]
    public void Past_the_price_list_the_last_price_repeats_and_the_row_can_still_be_bought()
    {
        // Saved keys count from one while ids count from zero, so "incremental2" is the row with
        // id 1. Its level 5 lies past the three prices set below.
        using var g = Level(coins: 100, prepare: p => p.SetInt("incremental2", 5));
        var ui = Ui(g);
        ui.incrementalPrices = [10, 20, 30];
        // The two purchases of id 0 cost 10 and then 20, leaving 70 of the 100 coins. That still
        // covers the last price, 30, which the other row has to show.
        ui.BuyIncremental(0);
        ui.BuyIncremental(0);
        var speed = ui.FindIncWithID(1)!;
        Assert.Equal("30", speed.priceText!.Text);
        Assert.Equal("Level 6", speed.levelText!.Text);
        Assert.True(speed.addButton!.Interactable);
        ui.BuyIncremental(1);
        Assert.Equal(6, SaveLoadManager.GetIncrementalLevel(1));
        Assert.Equal(100 - 10 - 20 - 30, CurrenciesHandler.GetInstance().GetAmount(CurrencyTypes.Coins));
    }

    [Fact]
    public void Paying_exactly_the_price_leaves_nothing_and_disables_the_row()
    {
        // The balance equals the first price exactly, so the row is affordable only if the
        // comparison includes equality.
        using var g = Level(coins: LevelScene.UpgradePrices[0]);
        var ui = Ui(g);
        var reach = ui.FindIncWithID(0)!;
        Assert.True(reach.addButton!.Interactable);
        Assert.False(reach.disabledCover!.ActiveSelf);
        g.Host.Click(reach.addButton.Rect().ScreenCenter.X, reach.addButton.Rect().ScreenCenter.Y);
        Assert.Equal(0, SaveLoadManager.GetCurrency("Coins"));
        Assert.Equal(1, SaveLoadManager.GetIncrementalLevel(0));
        Assert.False(reach.addButton.Interactable);
        Assert.True(reach.disabledCover.ActiveSelf);
        Assert.Equal("Level 2", reach.levelText!.Text);
        // The click on the row must be used up by the purchase and not also count as the tap that
        // starts the level.
        Assert.False(ui.levelStarted);
        Assert.Contains(g.Audio.Plays, p => p.Clip == AudioNames.Purchase);
    }

    [Fact]
    public void Turning_haptics_off_gives_no_tick_and_turning_them_on_gives_one()
    {
        using var g = Level();
        var ui = Ui(g);
        // Pulses recorded while the scene was starting are dropped, so only those caused by the
        // toggles are counted.
        g.Haptics.Pulses.Clear();
        ui.ToggleHaptic();
        Assert.Empty(g.Haptics.Pulses);
        Assert.False(SaveLoadManager.GetHapticState());
        Assert.Equal(InGameUI.HandleOffPosition, ui.hapticHandleImage!.Rect().AnchoredPosition);
        // This switch is flipped while haptics are off, and the single pulse expected at the end
        // shows that it added none.
        ui.ToggleNotification();
        Assert.Same(ui.handleToggleOffSprite, ui.notificationHandleImage!.Sprite);
        ui.ToggleHaptic();
        Assert.Equal([HapticPulse.Selection], g.Haptics.Pulses);
        Assert.True(SaveLoadManager.GetHapticState());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_purchase_changes_the_heros_stats_in_the_same_frame(int id)
    {
        using var g = Level(coins: 1000);
        var player = g.Find<PlayerBehaviour>();
        // The order of the array matches the upgrade ids: 0 range, 1 attack speed, 2 health, 3
        // damage. Health is the ratio times the total, which is the current amount, so that
        // upgrade must raise the health the hero has now and not just its maximum.
        float[] Stats() => [player._attackRange, player._attackSpeed, player.pHp!.getHPRatio() * player._totalHP, player.Damage];
        var before = Stats();
        Ui(g).BuyIncremental(id);
        // No frame runs between the purchase and this reading, so a stat refreshed only on a later
        // update would fail.
        var after = Stats();
        for (int s = 0; s < 4; s++)
        {
            if (s == id) Assert.True(after[s] > before[s], $"stat {s}: {before[s]} -> {after[s]}");
            else Assert.Equal(before[s], after[s]);
        }
    }

    [Fact]
    public void Number_keys_buy_the_upgrades_before_the_tap_to_start()
    {
        using var g = Level(coins: 1000);
        // Keys are one higher than the ids they buy: Digit4 raises id 3 and Digit2 raises id 1,
        // while id 0 stays at zero.
        g.Host.Press(Key.Digit4);
        g.Host.Press(Key.Digit2);
        Assert.Equal(1, SaveLoadManager.GetIncrementalLevel(3));
        Assert.Equal(1, SaveLoadManager.GetIncrementalLevel(1));
        Assert.Equal(0, SaveLoadManager.GetIncrementalLevel(0));
    }

    [Fact]
    public void The_settings_panel_works_from_the_keyboard()
    {
        using var g = Level();
        var ui = Ui(g);
        g.Host.Press(Key.S);
        Assert.True(ui.SettingsOpen);
        Assert.False(g.World.Input.TapKeysOn);
        // Focus begins on the volume row, and each Left takes off a tenth, so two presses bring 1
        // down to 0.8.
        g.Host.Press(Key.Left);
        g.Host.Press(Key.Left);
        Assert.Equal(0.8f, SaveLoadManager.GetSoundVolume(), 4);
        g.Host.Press(Key.Down);
        Assert.Equal(1, ui.SettingsFocus);
        g.Host.Press(Key.Enter);
        Assert.False(SaveLoadManager.GetHapticState());
        // From row 1 the first Up reaches row 0 and the second wraps round to the last row.
        g.Host.Press(Key.Up);
        g.Host.Press(Key.Up);
        Assert.Equal(ui.settingsControls.Count - 1, ui.SettingsFocus);
        g.Host.Press(Key.Escape);
        Assert.False(ui.SettingsOpen);
        // Closing must leave time running at normal speed, with the level still waiting for its
        // start.
        Assert.Equal(1, g.World.Time.TimeScale);
        Assert.False(ui.levelStarted);
    }

    [Fact]
    public void The_gear_opens_the_panel_and_the_settings_survive_a_reload()
    {
        using var g = Level();
        var ui = Ui(g);
        // The gear is found by position, as the first child of MenuButtons, so reordering those
        // buttons would make this click a different one.
        var gear = g.Scene.Find("MenuButtons")!.Transform.GetChild(0).SceneObject.GetComponent<UIRect>()!;
        g.Host.Click(gear.ScreenCenter.X, gear.ScreenCenter.Y);
        Assert.True(ui.SettingsOpen);
        Assert.False(ui.levelStarted);
        ui.volumeSlider!.Value = 0.3f;
        ui.ToggleHaptic();
        ui.RestartLevel();
        g.Seconds(1.2f);
        // The restart rebuilds the level screen, so the InGameUI has to be looked up again; the
        // old reference would still show the values set before the reload.
        ui = Ui(g);
        Assert.Equal(0.3f, ui.volumeSlider!.Value, 4);
        Assert.False(ui.HapticIsOn);
        Assert.False(g.Haptics.Enabled);
        Assert.False(ui.SettingsOpen);
    }

    /// <summary>Each row of the table, whatever it is: the panel shows its caption, its control saves under its
    /// key at once, and a value saved before the start is on its control and applied when the level screen starts.</summary>
    public static TheoryData<string> Rows() => new(SettingsRows.All.Select(r => r.Caption));

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_row_of_the_table_is_shown_saved_and_loaded(string caption)
    {
        // Captions act as the key of the table: Single throws if two rows share one.
        var row = SettingsRows.All.Single(r => r.Caption == caption);
        using (var g = Level())
        {
            var c = Ui(g).SettingsControlsOf(caption)!;
            Assert.Equal(caption, c.Rect.Transform.Find("Caption")!.SceneObject.GetComponent<UIText>()!.Text);
            if (row.Fraction is { } fraction)
            {
                c.Slider!.Value = 0.25f;
                // The fallback of -1 is a value the control cannot save, so a missing key cannot
                // pass for a saved one.
                Assert.Equal(0.25f, g.Prefs.GetFloat(fraction.Key, -1f), 4);
            }
            else if (row.Flag is { } flag)
            {
                // The expected result is the opposite of the starting state, so the check works
                // for flags that start on as well as those that start off.
                bool before = flag.Get();
                c.Fill!.SceneObject.GetComponent<UIButton>()!.OnClick.Invoke();
                Assert.Equal(before ? 0 : 1, g.Prefs.GetInt(flag.Key, -1));
                Assert.Equal(before ? InGameUI.HandleOffPosition : InGameUI.HandleOnPosition, c.Handle!.Rect().AnchoredPosition);
            }
        }
        // A row with neither a fraction nor a flag has nothing to save, so its caption is all
        // there is to check.
        if (row.Fraction == null && row.Flag == null) return;
        using (var g = Level(prepare: p =>
        {
            // The saved value is chosen to differ from the flag's default: one that is on when
            // never saved gets 0, the others get 1. A control that ignored the save and kept its
            // default would therefore fail.
            if (row.Fraction is { } f) p.SetFloat(f.Key, 0.25f);
            else p.SetInt(row.Flag!.Key, row.Flag.OnWhenNeverSaved ? 0 : 1);
        }))
        {
            var c = Ui(g).SettingsControlsOf(caption)!;
            if (row.Fraction != null) Assert.Equal(0.25f, c.Slider!.Value, 4);
            else Assert.Equal(row.Flag!.OnWhenNeverSaved ? InGameUI.HandleOffPosition : InGameUI.HandleOnPosition, c.Handle!.Rect().AnchoredPosition);
        }
    }

    [Fact]
    public void A_new_row_is_one_description_that_builds_its_row_saves_and_takes_the_keyboard_focus()
    {
        using var g = Level();
        var ui = Ui(g);
        int before = ui.settingsControls.Count;
        bool applied = false;
        // Apply receives a number even for a flag, and anything above zero means on. The flag has
        // no saved value yet, so the first toggle is expected to store 1.
        var extra = new SettingsRow { Caption = "Extra", Note = "a test row", Flag = new SavedFlag("extraSetting"), Apply = (_, on) => applied = on > 0 };
        LevelScene.AddSettingsRow(g.Scene, g.Scene.Find("SettingsList")!.Transform, ui, extra);
        Assert.Equal(before + 1, ui.settingsControls.Count);
        ui.OpenSettings();
        g.Frames(1);
        // Focus starts at index 0, so as many Tabs as there were rows lands on the added one: with
        // 6 rows before, 6 presses reach index 6.
        for (int i = 0; i < before; i++) g.Host.Press(Key.Tab);
        Assert.Equal(before, ui.SettingsFocus);
        g.Host.Press(Key.Enter);
        Assert.Equal(1, g.Prefs.GetInt("extraSetting", -1));
        Assert.True(applied);
        // The list scrolls to show the focused row, and back up for the first one.
        var scroll = g.Scene.Find("SettingsScroll")!.GetComponent<ScrollView>()!;
        Assert.True(scroll.ScrollOffset > 0);
        // One more Tab from the last row wraps to the first, and the list must scroll fully back
        // to the top with it.
        g.Host.Press(Key.Tab);
        Assert.Equal(0, ui.SettingsFocus);
        Assert.Equal(0, scroll.ScrollOffset);
    }
}
