/*
 * Builds the shop where stats are bought and the menu buttons that open it. AddStats walks the
 * shipped stat data, has StatRow build one row of widgets per entry, and pairs each returned
 * StatUI with its price data in a unit; a StatsHandler then receives the units, a database and the
 * currency. No purchase is computed here: a press on a price button goes through HoldButton to
 * StatUI.Buy. The steps meet through the shared LevelRefs, so the canvas, and for the menu buttons
 * also the cards screen and the tap panel, must be in place before AddStats runs.
 */
using Kavo.Stats;
using static LaneBrawler.Content.CardViews;
using static LaneBrawler.Content.ScreenKit;

namespace LaneBrawler.Content;

/// <summary>
/// The stat shop screen, opened by the level screen's "Stats" button over the paused level: one row per stat
/// with its picture, name, description, level, the effect now → after the next level, and a price button that
/// buys once on a click and keeps buying while held.
/// </summary>
public static partial class LevelScene
{
    /// <summary>
    /// The offsets in StatRow are worked out for this size. Across the 2700, the icon takes 70 to
    /// 550, the texts 620 to 1870 and the price button 1940 to 2640, so a narrower row pushes the
    /// button into the texts.
    /// </summary>
    private static readonly Vector2 StatRowSize = new(2700, 760);
    /// <summary>
    /// The three price faces share one shape and corner radius and differ in tint, so a change of
    /// state recolours the button without changing its outline.
    /// </summary>
    private static readonly UISprite PriceNormal = new("priceNormal", ImageShape.RoundedRect, CornerRadius: 90f) { Tint = Go };
    private static readonly UISprite PricePressed = new("pricePressed", ImageShape.RoundedRect, CornerRadius: 90f) { Tint = Go.Scaled(0.78f) };
    private static readonly UISprite PriceDisabled = new("priceDisabled", ImageShape.RoundedRect, CornerRadius: 90f) { Tint = new Color(0.45f, 0.47f, 0.55f) };

    static partial void AddStats(Scene scene, LevelRefs refs)
    {
        // Without a canvas nothing is created, not even the handler, and refs.StatsScreen stays as
        // it was.
        if (refs.CanvasRoot == null) return;
        var data = StatData.Shipped;
        var handler = scene.Create<StatsHandler>("StatsHandler");
        var (screen, column) = Frame(scene, refs.CanvasRoot.Transform, "StatsScreen", "STATS");
        Label(scene, column.Transform, "StatsNote", "Stats make every fight easier. Hold a price to keep buying.",
            70f, new Color(1, 1, 1, 0.7f)).Rect().Band(0, 110, 340);
        var viewport = Node(scene, column.Transform, "StatRows").Stretch(0, 480, 0, 0);
        var grid = ScrollGrid(scene, viewport, ColumnWidth, StatRowSize, 1, 60f);

        var units = new List<StatsHandler.StatUnit>();
        for (int i = 0; i < data.Shop.Count; i++)
        {
            var row = data.Shop[i];
            // The id is the entry's index in data.Shop, so units[i].id == i and the rows appear in
            // the order of the data.
            units.Add(new StatsHandler.StatUnit
            {
                id = i, statType = row.StatType, price = row.Price, offset = row.Offset, UITextMultiplier = row.Multiplier,
                prefix = row.Prefix, suffix = row.Suffix, isUsingUnitText = row.UnitText, words = row.Words,
                statUI = StatRow(scene, grid.Transform, row.StatType.ToString()),
            });
        }
        // The handler is filled after the loop, when each unit already has its StatUI.
        handler.statsDB = data.NewDatabase();
        handler.BuyCurrencyType = data.Currency;
        handler.stats = units;
        // Must be set before AddShopButtons, which adds no buttons while refs.StatsScreen is null.
        refs.StatsScreen = screen;
        AddShopButtons(scene, refs);
    }

    /// <summary>
    /// Builds one row under the grid and returns its StatUI with the widgets wired in. The texts
    /// start empty or at zero and the icon has no picture yet; the caller has to put the result
    /// into a StatUnit.
    /// </summary>
    private static StatUI StatRow(Scene scene, Transform parent, string name)
    {
        var row = Image(scene, parent, name + "Row", Panel, corner: 110f);
        var ui = row.SceneObject.AddComponent<StatUI>();
        var t = row.Transform;
        var disc = Image(scene, t, "IconDisc", PanelDeep, ImageShape.Circle);
        disc.OutlineColor = new Color(1, 1, 1, 0.25f);
        disc.OutlineWidth = 14f;
        // Raised by 40 to make room for the level text: in the 760 high row the disc spans 100 to
        // 580 and the text 610 to 740.
        disc.Rect().Anchored(UIAnchor.Left, new Vector2(480, 480), new Vector2(70, -40));
        ui.icon = Image(scene, disc.Transform, "Icon", Color.White, ImageShape.Icon);
        ui.icon.Rect().Stretch(90);
        ui.levelText = Label(scene, t, "Level", "Level 0", 90f, Gold, outline: 4f);
        ui.levelText.Rect().Anchored(UIAnchor.BottomLeft, new Vector2(480, 130), new Vector2(70, -20));

        ui.nameText = Label(scene, t, "Name", "", 150f, Color.White, TextAlignment.Left, outline: 6f);
        ui.nameText.Rect().Anchored(UIAnchor.TopLeft, new Vector2(1250, 200), new Vector2(620, 60));
        ui.descriptionText = Label(scene, t, "Description", "", 90f, new Color(1, 1, 1, 0.7f), TextAlignment.Left);
        // "Next level: −2.4 % damage taken" is drawn smaller rather than under the price button.
        ui.descriptionText.ShrinkToFit = true;
        ui.descriptionText.Rect().Anchored(UIAnchor.TopLeft, new Vector2(1250, 140), new Vector2(620, 260));
        var effect = Image(scene, t, "Effect", PanelDeep.WithAlpha(0.8f), corner: 60f);
        effect.Rect().Anchored(UIAnchor.BottomLeft, new Vector2(1250, 200), new Vector2(620, -70));
        ui.from = Label(scene, effect.Transform, "From", "", 110f, Color.White, TextAlignment.Right);
        // The "from" text is right-aligned and ends at 490 of the 1250 wide box, while "to" is
        // left-aligned from 740. Both values therefore hug the arrow, centred at 595, however long
        // they get.
        ui.from.Rect().Stretch(0, 0, 760, 0);
        Label(scene, effect.Transform, "Arrow", "\u2192", 120f, Gold).Rect().Centered(new Vector2(260, 200), new Vector2(-30, 0));
        ui.to = Label(scene, effect.Transform, "To", "", 110f, BarReady, TextAlignment.Left, outline: 3f);
        ui.to.Rect().Stretch(740, 0, 0, 0);

        // The image itself is white; the colours of its states come from the tints of the sprites
        // given to the HoldButton below.
        var buy = Image(scene, t, "BuyButton", Color.White, corner: 90f, raycast: true);
        buy.OutlineColor = new Color(0, 0, 0, 0.25f);
        buy.OutlineWidth = 10f;
        buy.Rect().Anchored(UIAnchor.Right, new Vector2(700, 420), new Vector2(-60, 0));
        buy.SceneObject.AddComponent<PointerRelay>();
        var hold = buy.SceneObject.AddComponent<HoldButton>();
        // Unscaled time keeps a hold repeating while the time scale is zero, which matters for a
        // screen used over a paused level.
        hold.useUnscaledTime = true;
        hold.buttonValues = new HoldButton.ButtonValues
        {
            image = buy, normalImage = PriceNormal, pressedImage = PricePressed, disabledImage = PriceDisabled,
        };
        hold.onClick.AddListener(ui.Buy);
        ui.holdButton = hold;
        Label(scene, buy.Transform, "Caption", "UPGRADE", 90f, Color.White, outline: 4f).Rect().Band(0, 150, 50);
        var coin = Image(scene, buy.Transform, "Coin", Gold, ImageShape.Icon);
        coin.Icon = "coin";
        // Coin and price sit side by side: in the 700 wide button the coin spans 130 to 270 and
        // the price text 290 to 650.
        coin.Rect().Anchored(UIAnchor.Bottom, new Vector2(140, 140), new Vector2(-150, -60));
        ui.priceText = Label(scene, buy.Transform, "Price", "0", 130f, Color.White, TextAlignment.Left, outline: 5f);
        ui.priceText.Rect().Anchored(UIAnchor.Bottom, new Vector2(360, 160), new Vector2(120, -50));

        // Has the same place and size as the price button and is created after it, so once active
        // it covers the button and takes its presses. It starts hidden, and StatUI gets it as
        // levelMaxedOut.
        var maxed = Image(scene, t, "Maxed", Gold, corner: 90f, raycast: true);
        maxed.Rect().Anchored(UIAnchor.Right, new Vector2(700, 420), new Vector2(-60, 0));
        Label(scene, maxed.Transform, "MaxText", "MAX", 190f, Color.White, outline: 7f);
        maxed.SceneObject.SetActive(false);
        ui.levelMaxedOut = maxed.SceneObject;
        // The motion is on the whole row, while the burst below is a child of the price button.
        ui.onPurchaseAnimators.Add(Kavo.Cards.UiMotion.AddTo(row.SceneObject, Kavo.Cards.UiMotion.Row));
        ui.onPurchaseFXs.Add(Burst(scene, buy.Transform));
        return ui;
    }

    /// <summary>"Cards" and "Stats" under the settings button on the level screen before the tap to start.</summary>
    private static void AddShopButtons(Scene scene, LevelRefs refs)
    {
        // Both shop screens and the tap panel are needed; if one is missing, neither button is
        // added.
        var tapPanel = refs.CanvasRoot?.GetComponent<InGameUI>()?.tapToStartPanel;
        if (tapPanel == null || refs.CardsScreen == null || refs.StatsScreen == null) return;
        // AddSettings normally leaves its gear column in refs.MenuButtons. The fallback makes a
        // column with the same name, place and size, so the offsets below hold either way.
        var menu = refs.MenuButtons
            ?? Node(scene, tapPanel.Transform, "MenuButtons").Anchored(UIAnchor.TopLeft, new Vector2(260, 1200), new Vector2(120, 440)).Transform;
        // Stacked with gaps of 40 under the 260 high gear: Cards spans 300 to 630 and Stats 670 to
        // 1000 of the 1200 high column.
        MenuButton(scene, menu, "CardsButton", "Cards", "star", Gold, refs.CardsScreen)
            .Rect().Anchored(UIAnchor.Top, new Vector2(260, 330), new Vector2(0, 300));
        MenuButton(scene, menu, "StatsButton", "Stats", "plus", Go, refs.StatsScreen)
            .Rect().Anchored(UIAnchor.Top, new Vector2(260, 330), new Vector2(0, 670));
        // The screen transition stays on top of everything.
        scene.FindFirst<TransitionCircleView>(includeInactive: true)?.Transform.SetAsLastSibling();
    }
}
