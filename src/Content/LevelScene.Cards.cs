/*
 * Builds the card collection screen and links its widgets to the CardsHandler that runs it.
 * AddCards first fills the handler from the shipped card data, because the builders after it read
 * those values, then adds the column's rows, the grid and the equipping view, and last the
 * purchase, detail and information panels. Later siblings draw over earlier ones, so the order of
 * these calls is also the stacking order. The builders store the texts, bars, buttons and objects
 * they make on the handler or on a panel's component, and buttons call back into the same objects.
 * The same step also sets up the card effects used in the fight.
 */
using Kavo.Cards;
using static LaneBrawler.Content.CardViews;
using static LaneBrawler.Content.ScreenKit;

namespace LaneBrawler.Content;

/// <summary>
/// The card collection screen, opened by the level screen's "Cards" button over the paused level: the purchase
/// level, the equip slots, the two packs, the scrolling grid of tiles, and its detail, purchase and
/// information panels.
/// </summary>
public static partial class LevelScene
{
    /// <summary>
    /// The rows of the detail panel, from top to bottom. The label serves as both the visible
    /// caption and the row's object name; the type travels with the row into CardPanel.stats, so
    /// the order here affects only the layout.
    /// </summary>
    private static readonly (CardStatType type, string label)[] CardValueRows =
    [
        (CardStatType.damage, "Damage"), (CardStatType.defence, "Defence"), (CardStatType.effect, "Effect"),
        (CardStatType.duration, "Duration (s)"), (CardStatType.coolDown, "Cool-down (s)"), (CardStatType.count, "Count"),
    ];

    /// <summary>The equipped cards at work in the fight: their effects, their looks and the HUD's card row
    /// (under the level's panels).</summary>
    private static void FightCards(Scene scene, LevelRefs refs)
    {
        // The effects exist even without a HUD: only the card row depends on HintRoot. AddCards
        // makes this call after its own canvas check, so a level without a canvas gets no card
        // effects either.
        var effects = scene.Create<CardEffects>("CardEffects");
        effects.looks = CardLooks.Create(scene);
        if (refs.HintRoot != null) CardRowView.Create(scene, refs.HintRoot.Transform, effects);
    }

    static partial void AddCards(Scene scene, LevelRefs refs)
    {
        // Without a canvas nothing of the cards is built: no handler, no effects, and
        // refs.CardsScreen is left as it was.
        if (refs.CanvasRoot == null) return;
        var data = CardData.Shipped;
        var handler = scene.Create<CardsHandler>("CardsHandler");
        handler.cards = data.NewDatabase();
        // ToList gives the handler lists of its own, so adding or removing entries there leaves
        // the collections of the shared card data alone.
        handler.neededCardCountsPerRarity = data.NeededCopies.ToList();
        handler.buyUpgradeNeeededCardCount = data.PurchaseLevels.ToList();
        handler.randomRange = data.RandomRange;
        handler.randomCurve = data.RandomCurve;
        handler.maxBoughtCardPosition = data.MaxPosition;
        // The two packs are read by position, so the data must hold at least two offers; the same
        // positions come back as the arguments of Purchase(0) and Purchase(1).
        handler.buyCurrencyType = data.Currency;
        (handler.buyAmount1, handler.buyPrice1) = (data.Offers[0].Cards, data.Offers[0].Price);
        (handler.buyAmount2, handler.buyPrice2) = (data.Offers[1].Cards, data.Offers[1].Price);
        handler.cardPrefab = Tile;
        handler.boughtCardPrefab = BoughtTile;

        var (screen, column) = Frame(scene, refs.CanvasRoot.Transform, "CardsScreen", "CARDS");
        // The column is laid out by hand from its top edge: pack level 340 to 580, slots 620 to
        // 1320, offers 1360 to 1740, the note 1770 to 1880, the grid from 1900 down. Making one
        // row taller means moving everything below it.
        PackLevelRow(scene, column.Transform, handler);
        EquipSlots(scene, column.Transform, handler, data.SlotUnlockStages);
        // The captions are written once, from buyAmount1 and buyAmount2, so the amounts must
        // already be on the handler here; changing them later would not change the buttons.
        Offers(scene, column.Transform, handler);
        Label(scene, column.Transform, "CardsNote", "Equipped cards act in every fight: tap a card to see what it does.",
            70f, new Color(1, 1, 1, 0.7f)).Rect().Band(0, 110, 1770);
        var viewport = Image(scene, column.Transform, "CardGrid", new Color(0, 0, 0, 0.18f), corner: 80f, raycast: true).Rect();
        viewport.Stretch(0, 1900, 0, 0);
        var grid = ScrollGrid(scene, viewport, ColumnWidth, TileSize, 3, 50f);
        handler.spawnedCardHolderOnUI = grid.Transform;
        // Must follow ScrollGrid: the viewport starts as a plain image, and the scroll view is
        // looked up on it only once the grid has been set up.
        handler.cardsScrollBar = viewport.SceneObject.GetComponent<ScrollView>();
        // Covers the same area as the grid and is added after it, so it hides the tiles while the
        // equip slots above stay in view and can be tapped.
        EquippingHolder(scene, column.Transform, handler, screen);

        // The detail panel comes after the purchase panel, so a revealed card's details open over the pack.
        PurchasePanel(scene, screen.Transform, handler, screen);
        var panel = DetailPanel(scene, screen.Transform, handler, screen);
        FightCards(scene, refs);
        // Added last, so it lies over the pack and the detail panel alike; closeInner below tests
        // the layers in that same order, topmost first.
        var info = InfoPanelFor(scene, screen.Transform, screen);
        // Closes at most one inner layer per call and returns true if it did, false if it found
        // none to close. With a card's details open over a finished pack, the first call closes
        // the details and the second collects the pack. A pack whose collect button is still
        // hidden does not count as a layer here.
        screen.closeInner = () =>
        {
            if (info.panel is { ActiveSelf: true }) { info.Close(); return true; }
            if (panel.IsActive) { panel.Close(); return true; }
            // A pack on show is collected, as its button would.
            if (handler.boughtCardPanelActive && handler.boughtCardButton is { ActiveSelf: true }) { handler.CloseBoughtCardPanel(); return true; }
            // IsEquipping is static, so it speaks for the class and not for this handler alone,
            // while the interruption goes to this level's handler.
            if (CardsHandler.IsEquipping) { handler.InterruptEquipping(); return true; }
            return false;
        };
        screen.onOpen = () =>
        {
            if (handler.IsRemindable) handler.TriggerSlotRemind();
        };
        // Leaves no half-finished equipping, pack or detail panel behind for the next opening. The
        // first two calls are made whether or not anything is under way, so both methods have to
        // cope with having nothing to do.
        screen.onClose = () =>
        {
            handler.InterruptEquipping();
            handler.CloseBoughtCardPanel();
            if (panel.IsActive) panel.Close();
        };
        refs.CardsScreen = screen;
    }

    /// <summary>
    /// Fills the handler's main set of pack-level widgets. PurchasePanel makes a second text and
    /// bar for the same progress, held in separate fields, so an update has to write both sets.
    /// </summary>
    private static void PackLevelRow(Scene scene, Transform column, CardsHandler handler)
    {
        var row = Image(scene, column, "PackLevel", Panel, corner: 90f);
        row.Rect().Band(0, 240, 340);
        Label(scene, row.Transform, "PackCaption", "PACKS", 80f, new Color(1, 1, 1, 0.65f), TextAlignment.Left).Rect().Stretch(90, 20, 0, 130);
        handler.levelText = Label(scene, row.Transform, "PackLevelText", "Level 1", 120f, Gold, TextAlignment.Left, outline: 5f);
        handler.levelText.Rect().Stretch(90, 90, 1700, 10);
        // The bar's third part is not needed here; the handler gets the slider and its count text.
        var (slider, text, _) = CopiesBar(scene, row.Transform, "PackBar", 90f);
        slider.Rect().Anchored(UIAnchor.Right, new Vector2(1650, 130), new Vector2(-80, 0));
        handler.boughtCardCounterSlider = slider;
        handler.boughtCardCounterText = text;
    }

    private static void EquipSlots(Scene scene, Transform column, CardsHandler handler, IReadOnlyList<int> unlockStages)
    {
        var row = Node(scene, column, "EquipSlots").Band(0, 700, 620);
        var size = new Vector2(600, 680);
        float gap = 60f;
        // Centres the whole row on x 0 and gives the middle of the first slot. Three slots take 3
        // * 600 + 2 * 60 = 1920, so the first centre is -960 + 300 = -660 and the others follow at
        // 0 and 660.
        float start = -(unlockStages.Count * size.X + (unlockStages.Count - 1) * gap) / 2f + size.X / 2f;
        for (int i = 0; i < unlockStages.Count; i++)
        {
            // A copy for the button's lambda: the loop variable is shared by all passes, so
            // without it each slot would report the final value of i, which is no slot at all.
            int index = i;
            var slotNode = Node(scene, row.Transform, "Slot" + i).Centered(size, new Vector2(start + i * (size.X + gap), 0));
            // The visible parts go under Body, which is handed to the slot's motion below, while
            // the touch area and the button stay on the slot node itself.
            var body = Node(scene, slotNode.Transform, "Body").Stretch();
            // The order of creation is the order of drawing: the empty face lies lowest, then the
            // rarity backgrounds, the picture, the level tag and the lock cover. A filled slot
            // thus hides its plus sign, and a locked one is dimmed as a whole.
            var empty = Image(scene, body.Transform, "Empty", new Color(1, 1, 1, 0.08f), corner: 60f);
            empty.OutlineColor = new Color(1, 1, 1, 0.3f);
            empty.OutlineWidth = 10f;
            empty.Rect().Stretch();
            Label(scene, empty.Transform, "Plus", "+", 260f, new Color(1, 1, 1, 0.3f)).Rect().Stretch(0, 0, 0, 120);
            var slot = new CardsHandler.EquipSlot
            {
                unlockStage = unlockStages[i],
                bgs = RarityBackgrounds(scene, body.Transform, 0.7f, stars: false),
            };
            var picture = Node(scene, body.Transform, "Picture").Anchored(UIAnchor.Top, new Vector2(400, 400), new Vector2(0, 60));
            slot.icon = Picture(scene, picture, 240f);
            var tag = Image(scene, body.Transform, "LevelTag", PanelDeep.WithAlpha(0.85f), corner: 40f);
            tag.Rect().Anchored(UIAnchor.Bottom, new Vector2(500, 130), new Vector2(0, -40));
            slot.levelText = Label(scene, tag.Transform, "SlotLevel", "", 80f, Color.White);
            // Hidden until there is a level to show. The slot keeps only the text and not the tag,
            // so code that shows the tag has to find it from the text or by name; keep the text
            // directly under it.
            tag.SceneObject.SetActive(false);
            var cover = Image(scene, body.Transform, "Lock", new Color(0.03f, 0.04f, 0.08f, 0.85f), corner: 60f);
            cover.Rect().Stretch();
            var lockIcon = Image(scene, cover.Transform, "LockIcon", Color.White.WithAlpha(0.85f), ImageShape.Icon);
            lockIcon.Icon = "lock";
            lockIcon.Rect().Anchored(UIAnchor.Top, new Vector2(230, 230), new Vector2(0, 130));
            slot.lockedText = Label(scene, cover.Transform, "LockedText", "", 74f, Color.White.WithAlpha(0.85f));
            slot.lockedText.Rect().Anchored(UIAnchor.Bottom, new Vector2(560, 130), new Vector2(0, -70));
            // Unlike the tag, the cover starts visible: a slot looks locked until the handler
            // takes the cover off.
            slot.lockCover = cover.SceneObject;
            // An invisible image over the full 600 by 680 slot, so that a press counts anywhere on
            // it and not just on the drawn parts.
            var hit = slotNode.AddImage(Color.Clear);
            var button = slotNode.AddButton(() => handler.EquippedItemSlot(index));
            button.TargetImage = hit;
            slot.anim = UiMotion.AddTo(slotNode.SceneObject, UiMotion.Slot, body);
            // Added in loop order, so a slot's place in the list equals the index its button
            // passes to EquippedItemSlot.
            handler.equipSlots.Add(slot);
        }
    }

    /// <summary>
    /// Each button is 1300 wide and centred 690 from the middle, so the left one ends at -40 and
    /// the right one starts at 40, an 80 gap. The handler must already hold the pack amounts.
    /// </summary>
    private static void Offers(Scene scene, Transform column, CardsHandler handler)
    {
        var row = Node(scene, column, "Offers").Band(0, 380, 1360);
        (handler.purchaseButton1, handler.priceText1, handler.purchaseCover1) =
            Offer(scene, row.Transform, "Offer1", $"{handler.buyAmount1} CARDS", -690f, () => handler.Purchase(0));
        (handler.purchaseButton2, handler.priceText2, handler.purchaseCover2) =
            Offer(scene, row.Transform, "Offer2", $"{handler.buyAmount2} CARDS", 690f, () => handler.Purchase(1));
    }

    /// <summary>
    /// Makes one pack button and returns the parts the handler keeps updating: the button, its
    /// price text and the cover. The cover starts visible, so the pack reads as unaffordable until
    /// the handler hides it.
    /// </summary>
    private static (UIButton, UIText, SceneObject) Offer(Scene scene, Transform row, string name, string caption, float x, Action buy)
    {
        // The button's own caption stays empty because the text is placed by hand higher up,
        // leaving the lower part to the coin and the price.
        var button = Button(scene, row, name, "", Go, buy);
        button.Rect().Centered(new Vector2(1300, 360), new Vector2(x, 0));
        Label(scene, button.Transform, "Caption", "BUY " + caption, 110f, Color.White, outline: 5f).Rect().Stretch(0, 60, 0, 150);
        var coin = Image(scene, button.Transform, "Coin", Gold, ImageShape.Icon);
        coin.Icon = "coin";
        coin.Rect().Anchored(UIAnchor.Bottom, new Vector2(130, 130), new Vector2(-150, -40));
        var price = Label(scene, button.Transform, "Price", "0", 120f, Color.White, TextAlignment.Left, outline: 5f);
        price.Rect().Anchored(UIAnchor.Bottom, new Vector2(500, 150), new Vector2(160, -30));
        // While the pack cannot be paid: a dark face that takes the press and answers it (the button shakes and
        // says so).
        var cover = Image(scene, button.Transform, "Cover", new Color(0.05f, 0.06f, 0.12f, 0.55f), corner: 90f, raycast: true);
        cover.Rect().Stretch();
        // Insets of 5 and 275 in a 360 high button leave an 80 high strip at the top, so the price
        // still shows through the half-transparent cover.
        Label(scene, cover.Transform, "NeedCoins", InGameUI.NotEnoughCoinsText, 60f, new Color(1, 1, 1, 0.9f)).Rect().Stretch(0, 5, 0, 275);
        // A child of the button and not of the cover, and added after it, so the bubble draws over
        // the dark face.
        var refusal = RefusalBubble(scene, button.Transform, button.Rect(), 1100f, UIAnchor.Top, new Vector2(0, -40));
        // The cover has a button of its own and takes touches, so while it is active a press ends
        // here and the buy action beneath does not run.
        var press = cover.SceneObject.AddComponent<UIButton>();
        press.TargetImage = cover;
        press.PressedColor = Color.White;
        press.OnClick.AddListener(() => refusal.Refuse(InGameUI.NotEnoughCoinsText));
        return (button, price, cover.SceneObject);
    }

    /// <summary>
    /// The view shown while a chosen card waits for a slot. It starts hidden, and CANCEL takes the
    /// same way out as closeInner and onClose, through InterruptEquipping.
    /// </summary>
    private static void EquippingHolder(Scene scene, Transform column, CardsHandler handler, OverlayScreen screen)
    {
        var holder = Image(scene, column, "Equipping", Panel, corner: 90f);
        holder.Rect().Stretch(0, 1900, 0, 0);
        Label(scene, holder.Transform, "EquipHint", "Tap a shaking slot to equip this card", 110f, Color.White, outline: 5f)
            .Rect().Band(0, 200, 120);
        var picture = Node(scene, holder.Transform, "Picture").Anchored(UIAnchor.Top, new Vector2(700, 700), new Vector2(0, 400));
        handler.equippingCardImage = Picture(scene, picture, 420f);
        ActionButton(scene, holder.Transform, "CancelEquip", "CANCEL", Warn, screen, handler.InterruptEquipping)
            .Rect().Anchored(UIAnchor.Top, new Vector2(900, 300), new Vector2(0, 1200));
        handler.equippingCardHolder = holder.SceneObject;
        holder.SceneObject.SetActive(false);
    }

    private static CardPanel DetailPanel(Scene scene, Transform screenRoot, CardsHandler handler, OverlayScreen screen)
    {
        var holder = Node(scene, screenRoot, "CardPanel").Stretch();
        // The component sits on the holder, which stays active, while the frame beneath it is what
        // gets hidden. Putting CardPanel on the frame would switch it off together with its
        // picture.
        var panel = holder.SceneObject.AddComponent<CardPanel>();
        var (frame, card) = Overlay(scene, holder.Transform, "Frame", "Card", Panel, 130f, cardTakesTouch: true);
        card.Rect().Centered(new Vector2(2600, 3500));
        var t = card.Transform;
        panel.frame = frame.SceneObject;
        panel.anim = UiMotion.AddTo(card.SceneObject, UiMotion.Panel);

        var banner = Node(scene, t, "NameBanner").Anchored(UIAnchor.Top, new Vector2(2000, 240), new Vector2(0, 70));
        // One background per rarity, all hidden and added in rarity order, so a rarity's index
        // picks its entry in nameBGs. RarityNames needs at least as many entries as RarityColors,
        // or the loop runs out of range.
        for (int r = 0; r < RarityColors.Length; r++)
        {
            var bg = Image(scene, banner.Transform, "Name" + RarityNames[r], RarityColors[r], corner: 90f);
            bg.Rect().Stretch();
            Label(scene, bg.Transform, "Rarity", RarityNames[r], 64f, new Color(1, 1, 1, 0.8f)).Rect().Anchored(UIAnchor.Bottom, new Vector2(1200, 90), new Vector2(0, 80));
            bg.SceneObject.SetActive(false);
            panel.nameBGs.Add(bg.SceneObject);
        }
        // Created after the backgrounds so that the name draws over whichever one is shown.
        panel.nameText = Label(scene, banner.Transform, "CardName", "", 130f, Color.White, outline: 6f);
        ActionButton(scene, t, "CloseCard", "", Warn, screen, panel.CloseButton).Rect().Anchored(UIAnchor.TopRight, new Vector2(200, 200), new Vector2(-40, 40));
        // Finds the button just made by its object name, so the two "CloseCard" strings must
        // change together.
        var closeIcon = Image(scene, t.Find("CloseCard")!, "Icon", Color.White, ImageShape.Icon);
        closeIcon.Icon = "cross";
        closeIcon.Rect().Stretch(45);

        var art = Node(scene, t, "Art").Anchored(UIAnchor.Top, new Vector2(1050, 1050), new Vector2(-300, 420));
        // Backgrounds first, then the picture, then the sparks, so an upgrade's burst plays over
        // the card's art.
        panel.iconBGs = RarityBackgrounds(scene, art.Transform, 1.2f);
        var picture = Node(scene, art.Transform, "Picture").Centered(new Vector2(760, 760), new Vector2(0, 40));
        panel.icon = Picture(scene, picture, 450f);
        panel.upgradeFX = Burst(scene, art.Transform);

        var levelBox = Image(scene, t, "LevelBox", PanelDeep, corner: 80f);
        levelBox.Rect().Anchored(UIAnchor.Top, new Vector2(620, 520), new Vector2(650, 600));
        Label(scene, levelBox.Transform, "LevelCaption", "LEVEL", 90f, new Color(1, 1, 1, 0.7f)).Rect().Band(0, 160, 50);
        panel.levelText = Label(scene, levelBox.Transform, "Level", "1", 260f, Gold, outline: 6f);
        panel.levelText.Rect().Stretch(0, 180, 0, 40);

        // Room for three lines between the art and the value rows (up to four): a long description wraps
        // instead of running past the panel's edges.
        panel.descriptionText = Label(scene, t, "Description", "", 90f, new Color(1, 1, 1, 0.85f));
        panel.descriptionText.WrapWords = true;
        panel.descriptionText.ShrinkToFit = true;
        panel.descriptionText.Rect().Band(0, 350, 1480, 120);

        // The card is 2600 wide, and 200 off each side leaves the 2200 of a cell. Four rows need 4
        // * 140 + 3 * 20 = 620 of the 640 height; a fifth would need 780 and run into the upgrade
        // bar, which starts at 2520.
        var rows = Node(scene, t, "Values").Band(0, 640, 1850, 200);
        var layout = rows.SceneObject.AddComponent<UIGridLayout>();
        layout.CellSize = new Vector2(2200, 140);
        layout.Spacing = new Vector2(0, 20);
        layout.Padding = Vector2.Zero;
        // Keeps the holder at its fixed height instead of letting it follow the number of rows.
        layout.FitHeight = false;
        foreach (var (type, label) in CardValueRows)
        {
            var row = Image(scene, rows.Transform, label, PanelDeep.WithAlpha(0.7f), corner: 50f);
            var caption = Label(scene, row.Transform, "Label", label, 90f, new Color(1, 1, 1, 0.75f), TextAlignment.Left);
            caption.Rect().Stretch(70, 0, 0, 0);
            // The current value is right-aligned and ends at 2200 - 620 = 1580; the next level's
            // value starts at 1640, so the two stand side by side with 60 between them.
            var value = Label(scene, row.Transform, "Value", "", 100f, Color.White, TextAlignment.Right, outline: 4f);
            value.Rect().Stretch(0, 0, 620, 0);
            var next = Label(scene, row.Transform, "Next", "", 100f, BarReady, TextAlignment.Left, outline: 4f);
            next.Rect().Stretch(1640, 0, 40, 0);
            // The row's own object goes along, so the panel can show or hide the row as a whole
            // for cards with fewer values.
            panel.stats.Add(new CardPanel.Stat { type = type, valueText = value, nextValueText = next, labelText = caption, gameObject = row.SceneObject });
        }

        // Two faces share this band: the progress bar and the green "ready" bar, each kept as a
        // separate holder for the panel to switch between. The count is created last so that it
        // reads over either, which is why the bar's own text is discarded.
        var upgrade = Node(scene, t, "Upgrade").Band(0, 170, 2520, 200);
        var (slider, _, _) = CopiesBar(scene, upgrade.Transform, "CopiesBar", 1f);
        slider.Rect().Stretch();
        panel.upgradeCardSlider = slider;
        panel.upgradeNormalHolder = slider.SceneObject;
        var full = Image(scene, upgrade.Transform, "Full", BarReady, corner: 40f);
        full.Rect().Stretch();
        Label(scene, full.Transform, "Ready", "READY TO ENHANCE", 80f, Color.White, TextAlignment.Left, outline: 4f).Rect().Stretch(60, 0, 0, 0);
        panel.upgradeFullHolder = full.SceneObject;
        panel.upgradeCardCountText = Label(scene, upgrade.Transform, "CopiesCount", "", 95f, Color.White, TextAlignment.Right, outline: 5f);
        panel.upgradeCardCountText.Rect().Stretch(0, 0, 60, 0);
        panel.upgradeHolder = upgrade.SceneObject;

        panel.equipButton = ActionButton(scene, t, "EquipButton", "EQUIP", ButtonBlue, screen, panel.Equip, 130f);
        panel.equipButton.Rect().Anchored(UIAnchor.Bottom, new Vector2(1100, 330), new Vector2(-600, -120));
        // Has the same place and size as EQUIP, so only one of the two may be visible at a time.
        var unequip = ActionButton(scene, t, "UnequipButton", "UNEQUIP", new Color(0.45f, 0.5f, 0.6f), screen, panel.Unequip, 130f);
        unequip.Rect().Anchored(UIAnchor.Bottom, new Vector2(1100, 330), new Vector2(-600, -120));
        panel.unequipButton = unequip.SceneObject;
        panel.enhanceButton = ActionButton(scene, t, "EnhanceButton", "ENHANCE", Go, screen, panel.Enhance, 130f);
        panel.enhanceButton.Rect().Anchored(UIAnchor.Bottom, new Vector2(1100, 330), new Vector2(600, -120));
        // Passed as lambdas, so the reason for a refusal is read when it is asked for and not
        // fixed while the panel is being built.
        Refusing(scene, panel.equipButton, () => panel.EquipRefusal);
        Refusing(scene, panel.enhanceButton, () => panel.EnhanceRefusal);
        frame.SceneObject.SetActive(false);
        return panel;
    }

    private static void PurchasePanel(Scene scene, Transform screenRoot, CardsHandler handler, OverlayScreen screen)
    {
        var (panel, card) = Overlay(scene, screenRoot, "BoughtCardPanel", "Card", Panel, 130f, cardTakesTouch: true);
        // Anchored from the bottom to the top of the screen with a height of -400, so the card is
        // 2700 wide and leaves 200 free above and below: a 4000 high screen gives a 3600 high
        // card.
        card.Rect().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2700, -400));
        var t = card.Transform;
        handler.cardBuyAnim = UiMotion.AddTo(card.SceneObject, UiMotion.Panel);
        Label(scene, t, "Title", "NEW CARDS!", 180f, Gold, outline: 7f).Rect().Band(0, 240, 60);
        handler.boughtCardLevelText = Label(scene, t, "PackLevel", "", 110f, Color.White, TextAlignment.Left, outline: 5f);
        handler.boughtCardLevelText.Rect().Band(0, 150, 330, 120);
        var (slider, text, _) = CopiesBar(scene, t, "PackBar", 90f);
        slider.Rect().Anchored(UIAnchor.Top, new Vector2(1500, 130), new Vector2(420, 340));
        handler.boughtCardPanelSlider = slider;
        handler.boughtCardPanelText = text;
        handler.boughtCardPanelLevelUpFx = Burst(scene, slider.Transform);

        var viewport = Image(scene, t, "BoughtCards", new Color(0, 0, 0, 0.2f), corner: 70f, raycast: true).Rect();
        viewport.Stretch(80, 560, 80, 520);
        // 2540 is the card's 2700 less the viewport's insets of 80 on each side; change the three
        // numbers together or the tiles no longer fit the viewport.
        var grid = ScrollGrid(scene, viewport, 2540, TileSize * BoughtTileScale, PackColumns, 40f);
        handler.boughtCardHolder = grid.Transform;
        var collect = ActionButton(scene, t, "CollectButton", "COLLECT", Go, screen, handler.CloseBoughtCardPanel, 150f);
        collect.Rect().Anchored(UIAnchor.Bottom, new Vector2(1300, 340), new Vector2(0, -110));
        // closeInner treats the pack as ready to collect only while this object is active, so its
        // visibility is state and not just looks.
        handler.boughtCardButton = collect.SceneObject;
        // While the cards turn over: SKIP, a press on a card still face down or one beside the panel turns
        // the rest over at once.
        var skip = ActionButton(scene, t, "SkipRevealButton", "SKIP \u25B6\u25B6", new Color(0.45f, 0.5f, 0.75f), screen, handler.SkipReveal, 130f);
        skip.Rect().Anchored(UIAnchor.Bottom, new Vector2(1000, 300), new Vector2(0, -130));
        // SKIP and COLLECT share the bottom of the card, so the handler has to show one and hide
        // the other.
        skip.SceneObject.SetActive(false);
        handler.skipRevealButton = skip.SceneObject;
        // A button on the backdrop itself. The card takes its own touches, so only presses beside
        // it get here.
        var hurry = panel.SceneObject.AddComponent<UIButton>();
        hurry.TargetImage = panel;
        hurry.PressedColor = Color.White;
        hurry.OnClick.AddListener(handler.SkipReveal);
        handler.boughtCardPanel = panel.SceneObject;
        panel.SceneObject.SetActive(false);
    }

    private static InfoPanel InfoPanelFor(Scene scene, Transform screenRoot, OverlayScreen screen)
    {
        var holder = Node(scene, screenRoot, "InfoPanel").Stretch();
        // As with the detail panel, the component sits on a holder that stays active, and only the
        // panel beneath is hidden.
        var info = holder.SceneObject.AddComponent<InfoPanel>();
        info.infos =
        [
            new InfoPanel.Info("Cards", "Buy packs to find new cards and level them up."),
            new InfoPanel.Info("NEW PACK LEVEL!", "Rarer cards now turn up more often in every pack."),
        ];
        var (panel, card) = Overlay(scene, holder.Transform, "Panel", "Card", Cream, 130f, cardTakesTouch: true);
        card.Rect().Centered(new Vector2(2300, 1600));
        info.labelText = Label(scene, card.Transform, "Label", "", 170f, Ink);
        info.labelText.Rect().Band(0, 260, 90);
        info.descriptionText = Label(scene, card.Transform, "Description", "", 85f, Ink.WithAlpha(0.8f));
        info.descriptionText.WrapWords = true;
        info.descriptionText.ShrinkToFit = true;
        info.descriptionText.Rect().Band(0, 230, 370, 60);
        info.levelFromText = Label(scene, card.Transform, "From", "", 130f, new Color(0.45f, 0.45f, 0.55f), TextAlignment.Right);
        // The old level is right-aligned and ends at -620 + 400 = -220, the new one left-aligned
        // from 220, so both stay close to the arrow in the middle however short their texts are.
        info.levelFromText.Rect().Anchored(UIAnchor.Top, new Vector2(800, 220), new Vector2(-620, 640));
        Label(scene, card.Transform, "Arrow", "\u2192", 150f, Gold).Rect().Anchored(UIAnchor.Top, new Vector2(300, 220), new Vector2(0, 640));
        info.levelToText = Label(scene, card.Transform, "To", "", 130f, new Color(0.2f, 0.6f, 0.25f), TextAlignment.Left);
        info.levelToText.Rect().Anchored(UIAnchor.Top, new Vector2(800, 220), new Vector2(620, 640));
        ActionButton(scene, card.Transform, "OkButton", "GREAT!", Go, screen, info.Close, 140f)
            .Rect().Anchored(UIAnchor.Bottom, new Vector2(1000, 300), new Vector2(0, -110));
        info.panel = panel.SceneObject;
        panel.SceneObject.SetActive(false);
        return info;
    }

    /// <summary>A ring of gold sparks over <paramref name="parent"/>'s centre.</summary>
    internal static UiBurst Burst(Scene scene, Transform parent)
    {
        // The node has no size, so the sparks share one point at the parent's centre until the
        // burst moves them.
        var node = Node(scene, parent, "Sparks").Centered(Vector2.Zero);
        var burst = node.SceneObject.AddComponent<UiBurst>();
        for (int i = 0; i < 10; i++)
        {
            var spark = Image(scene, node.Transform, "Spark", i % 2 == 0 ? Gold : Color.White, ImageShape.Icon);
            spark.Icon = "star";
            spark.Rect().Centered(new Vector2(110, 110));
            // Zero width and height keep a spark invisible while its object stays active; the
            // burst has to scale it up for it to be seen.
            spark.Transform.LocalScale = new Vector3(0, 0, 1);
            burst.sparks.Add(spark.Rect());
        }
        return burst;
    }
}
