namespace LaneBrawler.Content;

/// <summary>The four upgrade buttons along the bottom of the level screen, shown until the tap to start.</summary>
public static partial class LevelScene
{
    /// <summary>Coins for upgrade level L + 1 at entry L; past the end the last price repeats.</summary>
    public static readonly int[] UpgradePrices =
        [40, 70, 110, 160, 220, 290, 370, 460, 560, 670, 790, 920, 1060, 1210, 1370, 1540, 1720, 1910, 2110, 2320];

    private static readonly (string title, string icon, Color color)[] UpgradeLooks =
    [
        ("REACH", "arrow", new Color(0.30f, 0.62f, 0.95f)),
        ("SPEED", "bolt", new Color(0.98f, 0.72f, 0.18f)),
        ("HEALTH", "heart", new Color(0.92f, 0.32f, 0.36f)),
        ("POWER", "fist", new Color(0.62f, 0.42f, 0.92f)),
    ];

    private const float UpgradeWidth = 660f;
    private const float UpgradeHeight = 780f;
    private const float UpgradeGap = 40f;

    static partial void AddUpgrades(Scene scene, LevelRefs refs)
    {
        var ui = refs.CanvasRoot?.GetComponent<InGameUI>();
        if (ui?.tapToStartPanel == null) return;
        ui.incrementalPrices = UpgradePrices;
        var row = Node(scene, ui.tapToStartPanel.Transform, "UpgradeRow")
            .Anchored(UIAnchor.Bottom, new Vector2(4 * UpgradeWidth + 3 * UpgradeGap, UpgradeHeight), new Vector2(0, -110));
        var rows = new Incremental[UpgradeLooks.Length];
        for (int id = 0; id < rows.Length; id++) rows[id] = UpgradeButton(scene, row.Transform, ui, id);
        // The refusals' messages come after every button, so one that reaches over a neighbour is drawn on top.
        for (int id = 0; id < rows.Length; id++) rows[id].refusal = UpgradeRefusal(scene, row.Transform, rows[id], id);
        ui.incrementals = rows;
    }

    private static Incremental UpgradeButton(Scene scene, Transform parent, InGameUI ui, int id)
    {
        var (title, iconName, color) = UpgradeLooks[id];
        float x = id * (UpgradeWidth + UpgradeGap) + UpgradeWidth / 2;
        var holder = Node(scene, parent, "Upgrade" + title)
            .Anchored(UIAnchor.TopLeft, new Vector2(UpgradeWidth, UpgradeHeight), new Vector2(x, UpgradeHeight / 2), UIAnchor.Center);
        PopView.AddTo(holder.SceneObject);

        int captured = id;
        var button = Button(scene, holder.Transform, "UpgradeButton", "", Cream, () => ui.BuyIncremental(captured));
        button.Rect().Stretch();
        var t = button.Transform;
        var badge = Image(scene, t, "UpgradeIconBack", color, ImageShape.Circle);
        badge.Rect().Anchored(UIAnchor.Top, new Vector2(260, 260), new Vector2(0, 50));
        var icon = Image(scene, badge.Transform, "UpgradeIcon", Color.White, ImageShape.Icon);
        icon.Icon = iconName;
        icon.Rect().Stretch(45);
        Label(scene, t, "UpgradeTitle", title, 110f, Ink).Rect().Anchored(UIAnchor.Top, new Vector2(UpgradeWidth, 130), new Vector2(0, 320));
        var level = Label(scene, t, "UpgradeLevel", "Level 1", 90f, new Color(0.35f, 0.35f, 0.45f));
        level.Rect().Anchored(UIAnchor.Top, new Vector2(UpgradeWidth, 110), new Vector2(0, 450));
        var pill = Image(scene, t, "UpgradePrice", Go, corner: 70f);
        pill.Rect().Anchored(UIAnchor.Bottom, new Vector2(UpgradeWidth - 80, 150), new Vector2(0, -40));
        var coin = Image(scene, pill.Transform, "UpgradeCoin", Gold, ImageShape.Icon);
        coin.Icon = "coin";
        coin.Rect().Anchored(UIAnchor.Left, new Vector2(110, 110), new Vector2(40, 0));
        var price = Label(scene, pill.Transform, "UpgradePriceText", "0", 105f, Color.White, outline: 5f);
        price.Rect().Stretch(150, 0, 20, 0);
        var key = Label(scene, t, "UpgradeKey", (id + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 70f,
            new Color(0.45f, 0.45f, 0.55f), TextAlignment.TopLeft);
        key.Rect().Stretch(40, 25, 0, 0);

        // Over the whole button while it cannot be paid (and shaking with it); it takes the click, so the tap
        // panel behind stays shut, and answers it with the refusal.
        var cover = Image(scene, t, "UpgradeCover", new Color(0.12f, 0.12f, 0.2f, 0.55f), corner: 90f, raycast: true);
        cover.Rect().Stretch();
        var refuse = cover.SceneObject.AddComponent<UIButton>();
        refuse.TargetImage = cover;
        refuse.PressedColor = Color.White;
        refuse.OnClick.AddListener(() => ui.RefuseIncremental(captured));
        var lockIcon = Image(scene, cover.Transform, "UpgradeLock", new Color(1, 1, 1, 0.85f), ImageShape.Icon);
        lockIcon.Icon = "lock";
        lockIcon.Rect().Anchored(UIAnchor.Top, new Vector2(170, 170), new Vector2(0, 95));

        return new Incremental { id = id, addButton = button, disabledCover = cover.SceneObject, priceText = price, levelText = level };
    }

    /// <summary>The upgrade's refusal: the button shakes and a red "Not enough coins" bubble sits over its top
    /// edge for a moment.</summary>
    private static RefusalView UpgradeRefusal(Scene scene, Transform row, Incremental upgrade, int id)
    {
        const float width = 1040f;
        float rowWidth = UpgradeLooks.Length * (UpgradeWidth + UpgradeGap) - UpgradeGap;
        // Over the button's top edge, kept inside the row so the outer ones stay on the screen.
        float x = Math.Clamp(id * (UpgradeWidth + UpgradeGap) + UpgradeWidth / 2, width / 2, rowWidth - width / 2);
        var view = RefusalBubble(scene, row, upgrade.addButton!.Rect(), width, UIAnchor.TopLeft, new Vector2(x, 10), "Refusal" + UpgradeLooks[id].title);
        view.messageText!.Text = InGameUI.NotEnoughCoinsText;
        return view;
    }
}
