/*
 * Builds card tiles as object trees in code and hands their changeable parts to the components
 * that drive them later. Both templates go through BuildTile, at full scale for the collection and
 * at 0.62 for packs; it stacks the rarity backgrounds, picture, name, badge, copies bar and
 * covers, and stores them in a CardBehaviour's fields. PackFlip then adds the turn-over layers to
 * a pack tile. Creation order matters, since later siblings lie over earlier ones. No card data is
 * read here: name and picture start empty.
 */
using Kavo.Cards;

namespace LaneBrawler.Content;

/// <summary>
/// The card collection's pieces: rarity colours and backgrounds, the card picture, the card tile (in the
/// collection and, smaller, in the purchase panel) and the copies bar. Sizes are canvas units.
/// </summary>
internal static class CardViews
{
    /// <summary>
    /// Indexed by rarity rank, lowest first. Its length sets how many backgrounds RarityBackgrounds
    /// builds, and a pack tile's flip receives this same table.
    /// </summary>
    public static readonly Color[] RarityColors =
    [
        Color.Hex("#9AA4B1"), Color.Hex("#49B35A"), Color.Hex("#3B82F0"), Color.Hex("#A052E6"), Color.Hex("#F2A600"),
    ];

    /// <summary>
    /// Runs parallel to RarityColors: a colour added there without a name here makes
    /// RarityBackgrounds index past the end.
    /// </summary>
    public static readonly string[] RarityNames = ["COMMON", "UNCOMMON", "RARE", "EPIC", "LEGENDARY"];

    public static readonly Color Panel = new(0.13f, 0.15f, 0.28f, 0.97f);
    public static readonly Color PanelDeep = new(0.08f, 0.09f, 0.18f);
    public static readonly Color BarBack = new(0.05f, 0.06f, 0.12f, 0.85f);
    public static readonly Color BarFill = Color.Hex("#4FA8FF");
    /// <summary>
    /// Marks more than a full bar: the upgrade arrow, the equipped tag and the level-up badge use
    /// it too.
    /// </summary>
    public static readonly Color BarReady = Color.Hex("#46D160");

    public static readonly Vector2 TileSize = new(860, 1100);
    /// <summary>
    /// Multiplies the tile's 860 × 1100 to 533.2 × 682 canvas units.
    /// </summary>
    public const float BoughtTileScale = 0.62f;
    /// <summary>Columns of the pack's grid.</summary>
    public const int PackColumns = 4;

    /// <summary>
    /// Static fields initialise from top to bottom, so both templates stay below the colours and
    /// TileSize that BuildTile reads.
    /// </summary>
    public static readonly Template Tile = new("CardTile", scene => BuildTile(scene, 1f, pack: false));
    public static readonly Template BoughtTile = new("BoughtCardTile", scene => BuildTile(scene, BoughtTileScale, pack: true));

    /// <summary>One background per rarity under <paramref name="parent"/>: a frame in the rarity colour, a deep
    /// inner panel and as many stars as the rarity's rank, all hidden until one is chosen.</summary>
    public static List<SceneObject> RarityBackgrounds(Scene scene, Transform parent, float k, bool stars = true)
    {
        var list = new List<SceneObject>();
        // The list index equals the rarity rank, so a caller can show a card's background by its
        // rarity alone.
        for (int r = 0; r < RarityColors.Length; r++)
        {
            var frame = Image(scene, parent, "Rarity" + RarityNames[r], RarityColors[r], corner: 70f * k);
            frame.Rect().Stretch();
            var inner = Image(scene, frame.Transform, "Inner", Color.Lerp(PanelDeep, RarityColors[r], 0.28f), corner: 55f * k);
            inner.Rect().Stretch(24f * k);
            var shine = Image(scene, inner.Transform, "Shine", RarityColors[r].WithAlpha(0.22f), corner: 55f * k);
            // Anchors from 0 to 0.45 with no extra size make the shine follow the inner panel:
            // full width, 45% of its height.
            shine.Rect().Set(Vector2.Zero, new Vector2(1, 0.45f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
            if (stars)
            {
                // Each star has a 90-unit slot, so the row grows with the rank and stays centred.
                // For r = 2 at k = 1 the row is 270 wide and the 80-unit stars start at 5, 95 and
                // 185, leaving 5 units at both ends.
                var row = Node(scene, frame.Transform, "Stars").Anchored(UIAnchor.Top, new Vector2((r + 1) * 90f * k, 90f * k), new Vector2(0, 40f * k));
                for (int s = 0; s <= r; s++)
                {
                    var star = Image(scene, row.Transform, "Star", Color.White.WithAlpha(0.9f), ImageShape.Icon);
                    star.Icon = "star";
                    star.Rect().Anchored(UIAnchor.Left, new Vector2(80f * k, 80f * k), new Vector2(s * 90f * k + 5f * k, 0));
                }
            }
            frame.SceneObject.SetActive(false);
            list.Add(frame.SceneObject);
        }
        return list;
    }

    /// <summary>A card picture filling <paramref name="rect"/>: a ring-edged disc with the symbol on it.</summary>
    public static CardPicture Picture(Scene scene, UIRect rect, float glyphSize)
    {
        // All three layers start blank (clear disc, empty glyph, clear icon), so just the ring
        // shows until the component's fields are used to fill them.
        var picture = rect.SceneObject.AddComponent<CardPicture>();
        var disc = Image(scene, rect.Transform, "Backdrop", Color.Clear, ImageShape.Circle);
        disc.OutlineColor = new Color(1, 1, 1, 0.35f);
        disc.OutlineWidth = glyphSize * 0.05f;
        disc.Rect().Stretch();
        var glyph = Label(scene, rect.Transform, "Glyph", "", glyphSize, Color.White, outline: glyphSize * 0.03f);
        glyph.Rect().Stretch(0, -glyphSize * 0.08f, 0, 0);
        var icon = Image(scene, rect.Transform, "Icon", Color.Clear, ImageShape.Icon);
        // The inset comes from the glyph size, not the rect. A collection tile has 560 × 0.59 =
        // 330.4, so about 66 units go from each side and the icon is about 428 wide.
        icon.Rect().Stretch(glyphSize * 0.2f);
        picture.backdrop = disc;
        picture.glyph = glyph;
        picture.icon = icon;
        return picture;
    }

    /// <summary>A copies bar with its "3/5" text; returns the slider, the text and the fill image.</summary>
    public static (UISlider slider, UIText text, UIImage fill) CopiesBar(Scene scene, Transform parent, string name, float textSize)
    {
        // The track's own rect is not laid out here; the caller places it through the returned
        // slider, as BuildTile does by stretching it. Corners and insets are fixed canvas units,
        // and just the text size follows the caller's scale.
        var track = Image(scene, parent, name, BarBack, corner: 40f);
        // The fill sits in its own inset area, so even a full bar leaves a 10-unit rim of the
        // track visible.
        var fillArea = Node(scene, track.Transform, "FillArea").Stretch(10);
        var fill = Image(scene, fillArea.Transform, "Fill", BarFill, corner: 32f);
        fill.Rect().Stretch();
        var slider = track.SceneObject.AddComponent<UISlider>();
        slider.FillRect = fill.Rect();
        // The slider serves as a display, so the player cannot drag the count.
        slider.Interactable = false;
        var text = Label(scene, track.Transform, "Count", "0/2", textSize, Color.White, outline: 5f);
        return (slider, text, fill);
    }

    /// <summary>
    /// Every size and offset of the face is multiplied by k, apart from the fixed insets inside
    /// CopiesBar. Just the rarity backgrounds are hidden at build; the covers and markers are left
    /// active, for the view's fields to switch.
    /// </summary>
    private static SceneObject BuildTile(Scene scene, float k, bool pack)
    {
        var root = scene.Create("CardTile");
        root.Layer = GameLayers.UI;
        root.AddComponent<UIRect>().Centered(TileSize * k);
        // Added before the button, whose click listener is a method of this component.
        var view = root.AddComponent<CardBehaviour>();
        var hit = root.AddComponent<UIImage>();
        hit.Color = Color.Clear;
        var button = root.AddComponent<UIButton>();
        button.OnClick.AddListener(view.OnClicked);
        button.PressedColor = Color.White;
        view.button = button;
        view.rarenesses = RarityBackgrounds(scene, root.Transform, k);

        // A pack's small tile gives its name two large lines under a smaller picture, so it reads on a small screen.
        float pictureSize = pack ? 480f : 560f;
        var picture = Node(scene, root.Transform, "Picture").Anchored(UIAnchor.Top, new Vector2(pictureSize, pictureSize) * k, new Vector2(0, (pack ? 130 : 150) * k));
        view.icon = Picture(scene, picture, pictureSize * 0.59f * k);
        view.nameText = Label(scene, root.Transform, "Name", "", (pack ? 150f : 78f) * k, Color.White, outline: (pack ? 8f : 5f) * k);
        // In unscaled units a pack's picture ends at 130 + 480 = 610 and its name takes 630 to
        // 1050 of the 1100. In the collection the picture ends at 710 and the name takes 730 to
        // 850, above the copies bar that starts at 900.
        view.nameText.Rect().Anchored(UIAnchor.Top, new Vector2(820, pack ? 420 : 120) * k, new Vector2(0, (pack ? 630 : 730) * k));
        view.nameText.ShrinkToFit = pack;
        view.twoLineName = pack;

        var badge = Image(scene, root.Transform, "LevelBadge", PanelDeep, ImageShape.Circle);
        badge.OutlineColor = Color.White.WithAlpha(0.8f);
        badge.OutlineWidth = 10f * k;
        badge.Rect().Anchored(UIAnchor.TopLeft, new Vector2(170, 170) * k, new Vector2(30, 30) * k);
        view.levelText = Label(scene, badge.Transform, "Level", "1", 90f * k, Color.White);
        view.hideObjectsWhenItsBought.Add(badge.SceneObject);

        // Holds the bar and the ready arrow together, so switching this one object hides or shows
        // both.
        var holder = Node(scene, root.Transform, "Copies").Anchored(UIAnchor.Bottom, new Vector2(740, 130) * k, new Vector2(0, -70 * k));
        var (slider, text, _) = CopiesBar(scene, holder.Transform, "CopiesBar", 80f * k);
        slider.Rect().Stretch();
        view.upgradeHodler = holder.SceneObject;
        view.upgradeSlider = slider;
        view.upgradeText = text;
        // Draws nothing; it gives the normal state an object to switch, as the ready state has its
        // arrow.
        var normal = Image(scene, slider.Transform, "Normal", Color.Clear);
        normal.Rect().Stretch();
        view.normalUpgrade = normal.SceneObject;
        var ready = Image(scene, holder.Transform, "Ready", BarReady, ImageShape.Circle);
        ready.OutlineColor = Color.White;
        ready.OutlineWidth = 8f * k;
        // The middle pivot puts the disc's centre 40 units beyond the bar's right edge. At k = 1
        // that is x = 840, so the disc reaches 915 and overhangs the 860-wide tile.
        ready.Rect().Anchored(UIAnchor.Right, new Vector2(150, 150) * k, new Vector2(40 * k, 0), new Vector2(0.5f, 0.5f));
        Label(scene, ready.Transform, "Arrow", "\u25B2", 90f * k, Color.White);
        view.readyToUpgrade = ready.SceneObject;

        var equipped = Image(scene, root.Transform, "Equipped", BarReady, corner: 40f * k);
        equipped.Rect().Anchored(UIAnchor.TopRight, new Vector2(330, 110) * k, new Vector2(-30, 45) * k);
        Label(scene, equipped.Transform, "EquippedText", "EQUIPPED", 64f * k, Color.White, outline: 4f * k);
        view.equippedCover = equipped.SceneObject;

        // Created after the rest of the face so that its shade dims all of it, the equipped tag
        // included.
        var locked = Image(scene, root.Transform, "Locked", new Color(0.04f, 0.05f, 0.1f, 0.72f), corner: 70f * k);
        locked.Rect().Stretch();
        var lockIcon = Image(scene, locked.Transform, "Lock", Color.White.WithAlpha(0.9f), ImageShape.Icon);
        lockIcon.Icon = "lock";
        lockIcon.Rect().Anchored(UIAnchor.Top, new Vector2(260, 260) * k, new Vector2(0, 300 * k));
        Label(scene, locked.Transform, "LockedText", "Not found yet", 70f * k, Color.White.WithAlpha(0.85f))
            .Rect().Anchored(UIAnchor.Bottom, new Vector2(800, 120) * k, new Vector2(0, -80 * k));
        view.lockCover = locked.SceneObject;

        // Each kind of tile gets one of the two fields: flip is assigned for packs, anim for the
        // collection. This comes last so that the flip's layers land over the finished face.
        if (pack) view.flip = PackFlip(scene, root, k);
        else view.anim = UiMotion.AddTo(root, UiMotion.Tile);
        return root;
    }

    /// <summary>A pack tile's turn-over: its back, the rarity flash, the "NEW" and level-up badges and the
    /// level-up burst, all over the face.</summary>
    private static CardFlip PackFlip(Scene scene, SceneObject root, float k)
    {
        var flip = root.AddComponent<CardFlip>();
        flip.rarityColors = RarityColors;
        var flash = Image(scene, root.Transform, "Flash", Color.White, corner: 70f * k);
        // A negative inset grows the flash past the tile, by 20 × 0.62 = 12.4 units on each side.
        flash.Rect().Stretch(-20f * k);
        flip.flash = flash;

        // The two badges keep their full size whatever k is, so their words stay large on the
        // small tile. A new scale changes how much of the tile they cover.
        var newBadge = Image(scene, root.Transform, "NewBadge", Gold, corner: 60f);
        newBadge.OutlineColor = Color.White;
        newBadge.OutlineWidth = 8f;
        newBadge.Rect().Anchored(UIAnchor.TopRight, new Vector2(270, 140), new Vector2(20, -30), new Vector2(1f, 0f));
        Label(scene, newBadge.Transform, "New", "NEW", 100f, Ink);
        flip.newBadge = newBadge.SceneObject;

        var levelUp = Image(scene, root.Transform, "LevelUpBadge", BarReady, corner: 60f);
        levelUp.OutlineColor = Color.White;
        levelUp.OutlineWidth = 8f;
        // Only the height follows k: 560 × 0.62 = 347.2. The 560-wide badge overhangs the
        // 533.2-wide tile by 13.4 units on each side.
        levelUp.Rect().Anchored(UIAnchor.Top, new Vector2(560, 140), new Vector2(0, 560 * k), new Vector2(0.5f, 0.5f));
        Label(scene, levelUp.Transform, "LevelUp", "LEVEL UP!", 88f, Color.White, outline: 4f);
        flip.levelUpBadge = levelUp.SceneObject;
        flip.levelUpFx = LevelScene.Burst(scene, root.Transform);

        // Created last so that it covers the face, flash, badges and burst until the flip hides
        // it. As a raycast target it also receives the pointer while it lies on top.
        var back = Image(scene, root.Transform, "Back", PanelDeep, corner: 70f * k, raycast: true);
        back.OutlineColor = Gold.WithAlpha(0.85f);
        back.OutlineWidth = 22f * k;
        back.Rect().Stretch();
        var inner = Image(scene, back.Transform, "Pattern", BarFill.WithAlpha(0.18f), corner: 50f * k);
        inner.Rect().Stretch(70f * k);
        var star = Image(scene, back.Transform, "Star", Gold.WithAlpha(0.9f), ImageShape.Icon);
        star.Icon = "star";
        star.Rect().Centered(new Vector2(380, 380) * k);
        flip.back = back.SceneObject;
        return flip;
    }
}
