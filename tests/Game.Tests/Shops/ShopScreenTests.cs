/*
 * Drives the card and stat screens in a headless level and checks layout, input and the pause they
 * put on the game. A test builds a GameWorld, steps a few frames so that the UI is laid out, opens
 * a screen by a tap or directly, and then reads rectangles, hit tests and the time scale. Changes
 * need frames to take effect, so the helpers for taps and drags step the world themselves. An open
 * screen sets the time scale to 0, and closing it must bring back 1.
 */
using System.Numerics;
using Kavo.Cards;
using Kavo.Stats;
using LaneBrawler.Engine;
using LaneBrawler.Engine.UI;

namespace LaneBrawler.Game.Tests.Shops;

/// <summary>The "Cards" and "Stats" screens over the level: opened from the level screen before the tap to
/// start, the level paused below, closed by their button or Esc, usable and scrolling at every window size.</summary>
public sealed class ShopScreenTests
{
    /// <summary>
    /// A tall, a wide and a small window, so both orientations and the tightest space are covered.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 1280, 720 }, { 360, 640 } };

    /// <summary>
    /// Throws with both names when the child or its rectangle is missing, which tells more than a
    /// null reference further on.
    /// </summary>
    private static UIRect Rect(Transform root, string name) =>
        root.Find(name)?.SceneObject.GetComponent<UIRect>() ?? throw new InvalidOperationException($"no {name} under {root.Name}");

    private static void Tap(GameWorld g, UIRect rect)
    {
        var c = rect.ScreenRect.Center;
        g.Host.Click(c.X, c.Y);
        g.Frames(1);
    }

    /// <summary>
    /// Checks that the rectangle lies inside the window, with half a pixel allowed for rounding at
    /// the right and bottom edges. With tappable it also hit-tests the centre, which fails when
    /// something else lies on top. Pass false for parts that are only shown and take no pointer.
    /// </summary>
    private static void AssertOnScreen(GameWorld g, UIRect rect, int w, int h, bool tappable = true)
    {
        var r = rect.ScreenRect;
        Assert.True(rect.IsLaidOut, rect.Name + " is not shown");
        Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= w + 0.5f && r.Y + r.Height <= h + 0.5f, $"{rect.Name} at {r} is off a {w}×{h} screen");
        if (!tappable) return;
        var hit = g.World.Ui.HitTest(r.Center);
        Assert.True(hit != null && IsWithin(hit, rect), $"{rect.Name} is covered by {hit?.Name}");
    }

    /// <summary>
    /// A hit may land on a label or icon inside a button, so the parents are followed up to the
    /// root and a match with any of them counts.
    /// </summary>
    private static bool IsWithin(UIRect hit, UIRect rect)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
            if (t == rect.Transform) return true;
        return false;
    }

    /// <summary>
    /// Moves in ten steps with a frame after each, so the scroll view sees a continuous movement as
    /// from a finger. One jump from start to end would not test the same thing. The release comes
    /// at the end point and gets its own frame.
    /// </summary>
    private static void Drag(GameWorld g, Vector2 from, Vector2 to)
    {
        g.Host.Input.SetPointer(from, true);
        g.Frames(1);
        for (int i = 1; i <= 10; i++)
        {
            g.Host.Input.SetPointer(Vector2.Lerp(from, to, i / 10f), true);
            g.Frames(1);
        }
        g.Host.Input.SetPointer(to, false);
        g.Frames(1);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_card_screen_opens_over_the_paused_level_fits_scrolls_and_closes(int w, int h)
    {
        using var g = GameWorld.Level(width: w, height: h);
        g.Frames(2);
        var ui = g.Find<InGameUI>();
        var canvas = ui.SceneObject.Transform;
        var button = Rect(canvas, "CardsButton");
        AssertOnScreen(g, button, w, h);
        Tap(g, button);

        var screen = g.Find<CardsHandler>().cardsScrollBar!.GetComponentInParent<OverlayScreen>()!;
        Assert.True(screen.IsOpen);
        Assert.Equal(0f, g.World.Time.TimeScale);
        // The tap that opens the screen must not also count as the tap that starts the level.
        Assert.False(ui.levelStarted);
        var root = screen.Transform;
        foreach (var name in new[] { "CloseButton", "Slot0", "Slot3", "Offer1", "Offer2" })
            AssertOnScreen(g, Rect(root, name), w, h);
        // The pack level is only displayed, so its position is checked but not whether it can be
        // hit.
        AssertOnScreen(g, Rect(root, "PackLevel"), w, h, tappable: false);

        var scroll = g.Find<CardsHandler>().cardsScrollBar!;
        var viewport = scroll.GetComponent<UIRect>()!.ScreenRect;
        // The scroll checks below mean something only if the content is taller than the viewport.
        Assert.True(scroll.MaxOffset > 0);
        // Runs from 30 % of the viewport's height on one side of the centre to 30 % on the other,
        // so the whole drag of 60 % stays inside it.
        Drag(g, viewport.Center + new Vector2(0, viewport.Height * 0.3f), viewport.Center - new Vector2(0, viewport.Height * 0.3f));
        Assert.True(scroll.ScrollOffset > 0);
        // The drag begins over the cards, and its release must not be taken for a tap that opens
        // one.
        Assert.False(g.Find<CardPanel>().IsActive);
        scroll.ScrollToTop();
        // The pointer is set over the viewport, unpressed, so that the wheel is aimed at this
        // list.
        g.Host.Input.SetPointer(viewport.Center, false);
        g.Host.Input.Scroll(-1);
        g.Frames(1);
        // One notch moves by WheelStep, or only to the end if less than that is left. With a
        // MaxOffset of 30 and a step of 40 the expected offset would be 30.
        Assert.Equal(MathF.Min(scroll.WheelStep, scroll.MaxOffset), scroll.ScrollOffset, 2);
        // Three notches back are more than the one made forward, so the offset has to stop at 0
        // and not go negative.
        g.Host.Input.Scroll(3);
        g.Frames(1);
        Assert.Equal(0f, scroll.ScrollOffset);

        g.Host.Press(Key.Escape);
        g.Frames(1);
        Assert.False(screen.IsOpen);
        Assert.Equal(1f, g.World.Time.TimeScale);
        // Esc also pauses the level, so one press must be used up by the screen and not open the
        // pause panel beneath it.
        Assert.False(ui.pausePanel!.ActiveSelf);
        Assert.False(ui.levelStarted);
        Assert.True(ui.tapToStartPanel!.ActiveSelf);
    }

    /// <summary>Every card's description in its detail panel, and the collection's info texts, stay inside
    /// their box (a sentence of 60 characters ran past both edges of the panel), with the large-text setting too.</summary>
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(360, 640, true)]
    [InlineData(1280, 720, true)]
    public void Every_card_description_fits_inside_its_panel(int w, int h, bool largeText)
    {
        using var g = Opened(w, h, largeText, "CardsButton");
        var handler = g.Find<CardsHandler>();
        var panel = g.Find<CardPanel>();
        foreach (var card in handler.cards.cards)
        {
            // Shown directly rather than by tapping, so cards that would first have to be scrolled
            // to are measured too. The frame after it lays out the new text before it is measured.
            panel.ShowPanel(card, handler);
            g.Frames(1);
            AssertFits(panel.descriptionText!, card.Description);
        }
        var info = InfoPanel.GetInstance()!;
        for (int i = 0; i < info.infos.Count; i++)
        {
            info.ShowPanel(i, 1, 2);
            g.Frames(1);
            AssertFits(info.descriptionText!, info.infos[i].description);
        }
    }

    /// <summary>A stat row's words stay left of its price button ("Next level: −2.4 % damage taken" ran under
    /// it), with the large-text setting too, and no effect reads "−0 %".</summary>
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(360, 640, true)]
    [InlineData(1280, 720, false)]
    public void Every_stat_row_fits_beside_its_price_and_no_effect_reads_as_a_signed_zero(int w, int h, bool largeText)
    {
        using var g = Opened(w, h, largeText, "StatsButton");
        var root = g.Scene.Find("StatsScreen")!.Transform;
        foreach (var name in new[] { "AttackRow", "DefenceRow", "IncomeRow" })
        {
            var row = root.Find(name)!.SceneObject.GetComponent<StatUI>()!;
            foreach (var text in new[] { row.descriptionText!, row.from!, row.to! })
            {
                AssertFits(text, text.Text);
                Assert.DoesNotMatch(@"^(Next level: |Now: )?[+\-\u2212]0 ", text.Text + " ");
            }
            // The whole text box is compared, not just the words in it. As the words were shown to
            // fit their box, a box that ends before the button keeps them clear of it.
            var words = row.descriptionText!.GetComponent<UIRect>()!.ScreenRect;
            var buy = Rect(root.Find(name)!, "BuyButton").ScreenRect;
            Assert.True(words.Right <= buy.X + 0.5f, $"{name}: the words' box ends at {words.Right}, the button starts at {buy.X}");
        }
    }

    /// <summary>A level with the large-text setting on or off, and the screen behind <paramref name="button"/> open.</summary>
    private static GameWorld Opened(int w, int h, bool largeText, string button)
    {
        // The setting goes into the save through prepare, so the texts are built with it from the
        // start. The caller owns the returned world and disposes it.
        var g = GameWorld.Level(width: w, height: h, prepare: p => p.SetInt(SaveLoadManager.LargeText.Key, largeText ? 1 : 0));
        g.Frames(2);
        Tap(g, Rect(g.Find<InGameUI>().SceneObject.Transform, button));
        return g;
    }

    /// <summary>
    /// Compares the size the text would like with the box it was given, both in the text's own
    /// layout units and not in screen pixels. Half a unit is allowed for rounding. The layout check
    /// comes first, since the size of a box that isn't shown proves nothing.
    /// </summary>
    private static void AssertFits(UIText text, string what)
    {
        var rect = text.GetComponent<UIRect>()!;
        Assert.True(rect.IsLaidOut, what + ": not shown");
        var size = text.PreferredSize;
        Assert.True(size.X <= rect.Size.X + 0.5f && size.Y <= rect.Size.Y + 0.5f,
            $"\"{what}\" takes {size.X:0}×{size.Y:0} in a box of {rect.Size.X:0}×{rect.Size.Y:0}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_stat_screen_shows_every_row_and_its_close_button_returns_to_the_level(int w, int h)
    {
        using var g = GameWorld.Level(width: w, height: h, prepare: p => p.SetString("Currency_Coins", "1000"));
        g.Frames(2);
        var ui = g.Find<InGameUI>();
        Tap(g, Rect(ui.SceneObject.Transform, "StatsButton"));
        var root = g.Scene.Find("StatsScreen")!.Transform;
        var screen = root.SceneObject.GetComponent<OverlayScreen>()!;
        Assert.True(screen.IsOpen);
        foreach (var name in new[] { "AttackRow", "DefenceRow", "IncomeRow" })
        {
            var row = Rect(root, name);
            Assert.True(row.IsLaidOut);
            // Rows are checked only sideways here; the first row's buy button gets the full check,
            // including that it can be tapped.
            Assert.InRange(row.ScreenRect.X, 0, w);
            Assert.InRange(row.ScreenRect.Right, 0, w + 0.5f);
        }
        AssertOnScreen(g, Rect(root, "AttackRow").Transform.Find("BuyButton")!.SceneObject.GetComponent<UIRect>()!, w, h);
        Tap(g, Rect(root, "CloseButton"));
        Assert.False(screen.IsOpen);
        Assert.Equal(1f, g.World.Time.TimeScale);
        Assert.False(ui.levelStarted);
        // Two buttons were tapped, one to open and one to close, and each is expected to give one
        // pulse.
        Assert.Equal(2, g.Haptics.Pulses.Count);
    }

    [Fact]
    public void A_revealed_card_opens_its_details_over_the_pack_to_look_at()
    {
        using var g = GameWorld.Level(prepare: p => p.SetString("Currency_Coins", "1000"));
        g.Frames(2);
        var handler = g.Find<CardsHandler>();
        var screen = handler.cardsScrollBar!.GetComponentInParent<OverlayScreen>()!;
        screen.Open();
        g.Frames(1);
        // Bought through the handler, which needs the coins put into the save above. The second
        // that follows gives the first card time to appear as a child of the holder.
        handler.Purchase(0);
        g.Seconds(1f);
        var tile = handler.boughtCardHolder!.GetChild(0).SceneObject.GetComponent<UIRect>()!;
        Tap(g, tile);
        var panel = g.Find<CardPanel>();
        Assert.True(panel.IsActive);
        // A card opened from the pack is for viewing only, so the panel must refuse equipping and
        // enhancing even though the same panel offers them elsewhere.
        Assert.True(panel.IsLookOnly);
        Assert.False(panel.equipButton!.Interactable);
        Assert.False(panel.enhanceButton!.Interactable);
        // Drawn over the pack: a tap on the panel's middle lands on the panel, not on the pack.
        var hit = g.World.Ui.HitTest(panel.frame!.GetComponent<UIRect>()!.ScreenRect.Center);
        Assert.True(hit != null && IsWithin(hit, panel.GetComponent<UIRect>()!), $"the panel is covered by {hit?.Name}");
        g.Host.Press(Key.Escape);
        Assert.False(panel.IsActive);
        // Esc takes away just the topmost layer: the details close and the pack below stays on
        // show.
        Assert.True(handler.boughtCardPanelActive);
    }

    [Fact]
    public void Esc_first_closes_the_open_card_and_only_then_the_screen()
    {
        using var g = GameWorld.Level();
        g.Frames(2);
        var handler = g.Find<CardsHandler>();
        var screen = handler.cardsScrollBar!.GetComponentInParent<OverlayScreen>()!;
        screen.Open();
        g.Frames(1);
        Tap(g, handler.spawnedCards[0].GetComponent<UIRect>()!);
        var panel = g.Find<CardPanel>();
        Assert.True(panel.IsActive);
        g.Host.Press(Key.Escape);
        Assert.False(panel.IsActive);
        Assert.True(screen.IsOpen);
        // Closing the card must not resume the level, because the screen under it still holds the
        // pause.
        Assert.Equal(0f, g.World.Time.TimeScale);
        g.Host.Press(Key.Escape);
        Assert.False(screen.IsOpen);
        Assert.Equal(1f, g.World.Time.TimeScale);
    }

    [Fact]
    public void A_card_closed_just_before_its_screen_stays_closed_when_the_screen_opens_again()
    {
        using var g = GameWorld.Level();
        g.Frames(2);
        var handler = g.Find<CardsHandler>();
        var screen = handler.cardsScrollBar!.GetComponentInParent<OverlayScreen>()!;
        var panel = g.Find<CardPanel>();
        screen.Open();
        g.Frames(1);
        Tap(g, handler.spawnedCards[0].GetComponent<UIRect>()!);
        Assert.True(panel.frame!.ActiveSelf);
        // The second Esc comes within the panel's 0.1 s hide.
        g.Host.Press(Key.Escape);
        g.Host.Press(Key.Escape);
        Assert.False(screen.IsOpen);
        // Lets far more than the hide time pass while the screen is closed, so a hide that was cut
        // short by the closing shows up when the screen opens again.
        g.Seconds(1f);
        screen.Open();
        g.Frames(2);
        Assert.False(panel.frame.ActiveSelf);
        // The first card must be reachable again: a panel left over it, even an invisible one that
        // takes the pointer, would fail the hit test.
        AssertOnScreen(g, handler.spawnedCards[0].GetComponent<UIRect>()!, 540, 960);
    }

    [Fact]
    public void Esc_on_a_pack_on_show_collects_it_and_leaves_the_screen_open()
    {
        using var g = GameWorld.Level(prepare: p => p.SetString("Currency_Coins", "1000"));
        g.Frames(2);
        var handler = g.Find<CardsHandler>();
        var screen = handler.cardsScrollBar!.GetComponentInParent<OverlayScreen>()!;
        screen.Open();
        handler.Purchase(0);
        // The pack can be collected only once this button is active, so the test waits for it
        // before pressing Esc.
        Assert.True(g.RunUntil(() => handler.boughtCardButton!.ActiveSelf, 600));
        g.Host.Press(Key.Escape);
        Assert.True(g.RunUntil(() => !handler.boughtCardPanel!.ActiveSelf, 60));
        Assert.True(screen.IsOpen);
        // The save began without cards, so the copies add up to exactly one pack if Esc collected
        // it, and did so once.
        Assert.Equal(handler.buyAmount1, handler.cards.cards.Sum(c => c.CardCount));
    }

    /// <summary>
    /// 0.6 is an ordinary length and 0 the edge case: progress worked out as elapsed time over
    /// duration would give 0/0, which is NaN, or infinity.
    /// </summary>
    [Theory]
    [InlineData(0.6f)]
    [InlineData(0f)]
    public void The_screens_sparks_stand_at_real_positions_before_during_and_after_a_burst(float duration)
    {
        using var g = GameWorld.Level();
        g.Frames(2);
        // The screens start closed, so their objects are inactive and a search without
        // includeInactive would miss them.
        var screens = g.Scene.FindAll<OverlayScreen>(includeInactive: true);
        var bursts = g.Scene.FindAll<UiBurst>(includeInactive: true);
        Assert.NotEmpty(bursts);
        foreach (var burst in bursts) burst.Duration = duration;
        // This loop must run before the one with Play, since it looks at sparks that have not been
        // launched. Once a burst has played, that first state can't be seen again in this world.
        foreach (var screen in screens)
        {
            screen.Open();
            // A burst shown before its first play (its node active with the screen) has nothing to fly yet.
            foreach (var burst in bursts) burst.SceneObject.SetActive(true);
            g.Frames(2);
            AssertSparksFinite(bursts, $"{screen.SceneObject.Name}, before a burst");
            screen.Close();
        }
        foreach (var screen in screens)
        {
            screen.Open();
            foreach (var burst in bursts) burst.Play();
            // At 60 frames per second a burst of 0.6 s takes 36 of these 60 frames, so the
            // remaining ones look at the sparks after its end.
            for (int i = 0; i < 60; i++)
            {
                g.Frames(1);
                AssertSparksFinite(bursts, $"{screen.SceneObject.Name}, frame {i} of a burst");
            }
            screen.Close();
        }
    }

    /// <summary>
    /// Looks at both the anchored position and the resulting world position, as a bad value in a
    /// parent could spoil the second alone. NaN and infinity both fail IsFinite, and the message
    /// names the moment and the burst.
    /// </summary>
    private static void AssertSparksFinite(List<UiBurst> bursts, string when)
    {
        foreach (var burst in bursts)
        foreach (var spark in burst.sparks)
        {
            var p = spark.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(spark.AnchoredPosition.X) && float.IsFinite(spark.AnchoredPosition.Y),
                $"{when}: a spark of {burst.SceneObject.Name} at {spark.AnchoredPosition}");
        }
    }

    [Fact]
    public void Opening_one_screen_closes_the_other()
    {
        using var g = GameWorld.Level();
        g.Frames(2);
        var cards = g.Scene.Find("CardsScreen")!.GetComponent<OverlayScreen>()!;
        var stats = g.Scene.Find("StatsScreen")!.GetComponent<OverlayScreen>()!;
        cards.Open();
        stats.Open();
        Assert.False(cards.IsOpen);
        Assert.True(stats.IsOpen);
        Assert.False(cards.root!.ActiveSelf);
        stats.Close();
        // Two screens were opened but only one was closed by hand, so this shows that the one
        // replaced left no pause behind.
        Assert.Equal(1f, g.World.Time.TimeScale);
    }

    [Theory]
    [InlineData("CardsScreen")]
    [InlineData("StatsScreen")]
    public void The_level_screen_keys_do_nothing_while_a_screen_is_open(string name)
    {
        using var g = GameWorld.Level();
        g.Frames(2);
        // Enough coins to afford an upgrade, so the level staying at 0 below is due to the ignored
        // key and not to an empty purse.
        CurrenciesHandler.GetInstance().UpdateCurrency(100000, CurrencyTypes.Coins, false, false);
        var screen = g.Scene.Find(name)!.GetComponent<OverlayScreen>()!;
        screen.Open();
        // S would open the settings and 1 would buy the first upgrade on the level screen; both
        // must be held back by the open screen, which itself stays open.
        g.Host.Press(Key.S);
        g.Host.Press(Key.Digit1);
        Assert.False(g.Find<InGameUI>().SettingsOpen);
        Assert.Equal(0, SaveLoadManager.GetIncrementalLevel(0));
        Assert.True(screen.IsOpen);
    }
}
