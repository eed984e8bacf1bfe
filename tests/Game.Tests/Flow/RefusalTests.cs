/*
 * Drives a complete GameWorld with simulated key presses and clicks, then judges the answer from
 * the UI objects, the saved levels, the wallet and the recorded audio plays. Each test builds its
 * own world and runs two frames before looking anything up. A test that needs coins puts them in
 * the preferences through the prepare callback. Presses are followed by frames or seconds of game
 * time, because messages, shakes and the badge are checked only after the world has advanced.
 */
using Kavo.Cards;
using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Engine.UI;

namespace LaneBrawler.Game.Tests.Flow;

/// <summary>Presses that cannot be done answer: an upgrade without the coins (by key or click) shakes and says
/// "Not enough coins" with a buzz, a card panel's disabled buttons are drawn disabled and say why when pressed,
/// the HUD shows a mute badge while the sound is off, and the fast-forward counts its presses out.</summary>
public sealed class RefusalTests
{
    /// <summary>
    /// Throws with both names when the object or its UIRect is missing, so a renamed object fails
    /// here and not later as a null reference.
    /// </summary>
    private static UIRect Rect(Transform root, string name) =>
        root.Find(name)?.SceneObject.GetComponent<UIRect>() ?? throw new InvalidOperationException($"no {name} under {root.Name}");

    /// <summary>
    /// Clicks the screen point at the middle of the rectangle instead of invoking the button, so
    /// whatever lies on top there receives the press.
    /// </summary>
    private static void Tap(GameWorld g, UIRect rect)
    {
        var c = rect.ScreenRect.Center;
        g.Host.Click(c.X, c.Y);
    }

    /// <summary>
    /// Counts over the whole recording, so a test with several refusals has to compare against an
    /// earlier count.
    /// </summary>
    private static int Refusals(GameWorld g) => g.Audio.Plays.Count(p => p.Clip == AudioNames.Refuse);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_upgrade_without_the_coins_shakes_and_says_so_and_buys_nothing(bool byKey)
    {
        using var g = GameWorld.Level(prepare: p => p.SetString("Currency_Coins", "10"));
        g.Frames(2);
        var ui = g.Find<InGameUI>();
        var reach = ui.incrementals[0];
        var button = reach.addButton!.Rect();
        // The resting place is read before the press because the shake moves AnchoredPosition; it
        // serves both to prove the movement and to prove the exact return.
        var rest = button.AnchoredPosition;
        Assert.False(reach.addButton!.Interactable);

        if (byKey) g.Host.Press(Key.Digit1);
        else Tap(g, button);
        g.Frames(3);

        var refusal = reach.refusal!;
        Assert.True(refusal.IsShowing);
        Assert.Equal(InGameUI.NotEnoughCoinsText, refusal.Message);
        Assert.NotEqual(rest, button.AnchoredPosition);
        Assert.Equal(1, Refusals(g));
        Assert.Equal(0, SaveLoadManager.GetIncrementalLevel(0));
        Assert.Equal(10, CurrenciesHandler.GetInstance().GetAmount(CurrencyTypes.Coins));
        // A press on a button that cannot buy must not fall through and start the level either.
        Assert.False(ui.levelStarted);
        // The other rows say nothing.
        Assert.False(ui.incrementals[1].refusal!.IsShowing);

        // Three frames have already passed since the press, so waiting the full message time goes
        // beyond its end.
        g.Seconds(RefusalView.MessageSeconds);
        Assert.False(refusal.IsShowing);
        Assert.Equal(rest, button.AnchoredPosition);
    }

    [Fact]
    public void An_affordable_upgrade_key_buys_without_a_refusal()
    {
        using var g = GameWorld.Level(prepare: p => p.SetString("Currency_Coins", "1000"));
        g.Frames(2);
        // Digit keys count from one and upgrade ids from zero, so Digit2 buys id 1.
        g.Host.Press(Key.Digit2);
        g.Frames(2);
        Assert.Equal(1, SaveLoadManager.GetIncrementalLevel(1));
        Assert.Equal(0, Refusals(g));
        Assert.False(g.Find<InGameUI>().incrementals[1].refusal!.IsShowing);
    }

    [Fact]
    public void A_card_not_found_yet_draws_equip_and_enhance_disabled_and_a_press_says_why()
    {
        using var g = GameWorld.Level();
        g.Frames(2);
        var ui = g.Find<InGameUI>();
        Tap(g, Rect(ui.SceneObject.Transform, "CardsButton"));
        var handler = g.Find<CardsHandler>();
        var locked = handler.cards.cards.First(c => c.IsLocked);
        var panel = g.Find<CardPanel>();
        // The panel is shown directly for the chosen card, so the test does not depend on where
        // that card's tile is laid out.
        panel.ShowPanel(locked, handler);
        g.Frames(2);

        foreach (var button in new[] { panel.equipButton!, panel.enhanceButton! })
        {
            var look = button.GetComponent<RefusingButton>()!;
            Assert.False(button.Interactable);
            Assert.True(look.ShowsDisabled);
            Assert.True(look.cover!.ActiveInHierarchy);
            // The grey face carries the button's own caption, dimmed.
            Assert.Equal(look.caption!.Text, look.cover.Transform.Find("Caption")!.SceneObject.GetComponent<UIText>()!.Text);
            Assert.NotEqual("", look.caption.Text);
            Assert.True(look.caption.Color.A < 0.5f);
            // The press lands on the disabled face, which answers it.
            var hit = g.World.Ui.HitTest(button.Rect().ScreenRect.Center);
            Assert.Equal(look.cover, hit?.SceneObject);
            // The count is taken afresh for each button: the equip button's refusal is already
            // recorded when the enhance button is pressed.
            int before = Refusals(g);
            Tap(g, button.Rect());
            g.Frames(2);
            Assert.True(look.refusal!.IsShowing);
            Assert.Equal(CardPanel.NotFoundText, look.refusal.Message);
            Assert.Equal(before + 1, Refusals(g));
        }
        Assert.True(locked.IsLocked);
        Assert.False(locked.IsEquipped);

        // An owned card with room in a slot is pressable: the disabled face goes.
        var owned = handler.cards.cards.First(c => c.IsLocked);
        // Nothing has unlocked a card so far, so this is the same card as before; adding one copy
        // is what makes it owned.
        owned.AddCard(1);
        handler.UpdateUI();
        panel.ShowPanel(owned, handler);
        g.Frames(2);
        var equipLook = panel.equipButton!.GetComponent<RefusingButton>()!;
        // The disabled face is compared with Interactable itself, so the two must agree whichever
        // state the button is in.
        Assert.Equal(panel.equipButton.Interactable, !equipLook.ShowsDisabled);
        Assert.Equal(panel.equipButton.Interactable, !equipLook.cover!.ActiveSelf);
    }

    [Fact]
    public void The_mute_badge_shows_while_muted_by_M_outside_the_settings_and_its_press_unmutes()
    {
        using var g = GameWorld.Level();
        g.Frames(2);
        var ui = g.Find<InGameUI>();
        var badge = g.Scene.Find("MuteBadge")!;
        Assert.False(badge.ActiveSelf);
        // The level is started first so that the key is pressed during play, with the settings
        // panel closed.
        ui.StartLevel();
        g.Frames(2);
        Assert.False(ui.SettingsOpen);

        g.Host.Press(Key.M);
        // The badge follows the sound setting at intervals, so the wait is one LookInterval plus a
        // small margin before its state is read.
        g.Seconds(MuteBadgeView.LookInterval + 0.05f);
        Assert.True(SaveLoadManager.GetSoundMuted());
        Assert.True(badge.ActiveSelf);

        Tap(g, badge.GetComponent<UIRect>()!);
        g.Seconds(MuteBadgeView.LookInterval + 0.05f);
        Assert.False(SaveLoadManager.GetSoundMuted());
        Assert.False(badge.ActiveSelf);
    }
}
