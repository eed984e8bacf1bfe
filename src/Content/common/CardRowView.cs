using Kavo.Cards;

namespace LaneBrawler.Content;

/// <summary>
/// The fight's row of equipped cards, over the power bar: each card's picture inside its cool-down ring
/// (it closes as the card charges and glows full when ready), a bar under it that empties while the card's
/// effect runs, and its name, which flashes up in gold over the card when it fires and fades.
/// </summary>
public sealed class CardRowView : Component
{
    public const int MaxCards = 4;
    public static readonly Vector2 TileSize = new(480, 480);
    private static readonly Color RingCharging = new(1f, 1f, 1f, 0.55f);
    private static readonly Color RingReady = new(1f, 0.85f, 0.25f);
    private static readonly Color NameIdle = new(1f, 0.85f, 0.2f, 0f);
    private static readonly Color NameFlash = new(1f, 0.85f, 0.2f);

    public sealed class Tile
    {
        public SceneObject Root = null!;
        public CardPicture Picture = null!;
        public UIImage Ring = null!;
        public UIImage DurationFill = null!;
        public SceneObject DurationBar = null!;
        public UIText Name = null!;
        public CardEffects.Slot? Shown;
    }

    public CardEffects? effects;
    public readonly List<Tile> Tiles = new();

    /// <summary>Builds the row of <see cref="MaxCards"/> tiles under <paramref name="parent"/>.</summary>
    public static CardRowView Create(Scene scene, Transform parent, CardEffects effects)
    {
        var row = Node(scene, parent, "FightCards").Anchored(UIAnchor.BottomLeft, new Vector2(TileSize.X * MaxCards, TileSize.Y), new Vector2(150, -470));
        var view = row.SceneObject.AddComponent<CardRowView>();
        view.effects = effects;
        for (int i = 0; i < MaxCards; i++)
        {
            var tile = Node(scene, row.Transform, "FightCard").Anchored(UIAnchor.Left, TileSize, new Vector2(i * TileSize.X, 0));
            var ring = Image(scene, tile.Transform, "CoolDownRing", RingReady, ImageShape.Ring);
            ring.RingThickness = 0.14f;
            ring.FillMethod = FillMethod.Radial360;
            ring.Rect().Anchored(UIAnchor.Top, new Vector2(330, 330), new Vector2(0, 0));
            var disc = Node(scene, ring.Transform, "Picture").Stretch(34);
            var picture = CardViews.Picture(scene, disc, 170f);
            var bar = Image(scene, tile.Transform, "DurationBar", new Color(0f, 0f, 0f, 0.45f), corner: 14f);
            bar.Rect().Anchored(UIAnchor.Top, new Vector2(250, 34), new Vector2(0, 340));
            var fill = Image(scene, bar.Transform, "Fill", new Color(0.45f, 0.9f, 1f), corner: 14f);
            fill.FillMethod = FillMethod.Horizontal;
            fill.Rect().Stretch(4);
            // Wider than the tile: a long name stands over its neighbours while it flashes.
            // The first card's name starts at its card, so it never runs off the screen's edge.
            var name = Label(scene, tile.Transform, "Name", "", 110f, NameIdle, i == 0 ? TextAlignment.Left : TextAlignment.Center, outline: 8f);
            name.OutlineColor = NameIdle;
            if (i == 0) name.Rect().Anchored(UIAnchor.TopLeft, new Vector2(1000, 150), new Vector2(0, -150));
            else name.Rect().Anchored(UIAnchor.Top, new Vector2(1000, 150), new Vector2(0, -150));
            view.Tiles.Add(new Tile
            {
                Root = tile.SceneObject, Picture = picture, Ring = ring, DurationFill = fill, DurationBar = bar.SceneObject, Name = name,
            });
            tile.SceneObject.SetActive(false);
        }
        return view;
    }

    private InGameUI? _ui;

    protected override void Start() => _ui = FindFirst<InGameUI>();

    protected override void LateUpdate()
    {
        // The row belongs to the fight: the level screen's upgrade buttons stand where it is before the tap.
        var slots = _ui == null || _ui.levelStarted ? effects?.Slots : null;
        for (int i = 0; i < Tiles.Count; i++)
        {
            var tile = Tiles[i];
            var slot = slots != null && i < slots.Count ? slots[i] : null;
            if (!ReferenceEquals(slot, tile.Shown)) Show(tile, slot);
            if (slot == null) continue;
            float progress = slot.CoolDownProgress;
            tile.Ring.FillAmount = progress;
            tile.Ring.Color = progress >= 1f ? RingReady : RingCharging;
            bool running = slot.DurationLeft > 0f;
            if (tile.DurationBar.ActiveSelf != running) tile.DurationBar.SetActive(running);
            if (running) tile.DurationFill.FillAmount = slot.DurationShare;
            float flash = Math.Clamp(slot.FlashLeft / CardEffects.FlashSeconds, 0f, 1f);
            tile.Name.Color = Color.Lerp(NameIdle, NameFlash, flash);
            tile.Name.OutlineColor = new Color(0.1f, 0.06f, 0f, flash);
            tile.Name.Transform.LocalScale = Vector3.One * (0.9f + 0.25f * flash);
            tile.Picture.Transform.LocalScale = Vector3.One * (1f + 0.12f * flash);
        }
    }

    private static void Show(Tile tile, CardEffects.Slot? slot)
    {
        tile.Shown = slot;
        tile.Root.SetActive(slot != null);
        if (slot == null) return;
        tile.Picture.Show(slot.Card.Icon);
        tile.Name.Text = slot.Card.Name;
    }
}
