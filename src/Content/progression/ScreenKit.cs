namespace LaneBrawler.Content;

/// <summary>
/// The frame shared by the screens shown over the level (cards, stats): a shade over the level, a centred
/// column as tall as the screen, a header with the title, the coin balance and a close button, and the
/// level screen's button that opens it.
/// </summary>
internal static class ScreenKit
{
    public const float ColumnWidth = 2800f;
    public const float HeaderHeight = 300f;
    public static readonly Color ButtonBlue = Color.Hex("#3D7BE0");
    public static readonly Color MenuDark = new(0.10f, 0.12f, 0.24f, 0.78f);

    /// <summary>The screen's root (hidden), its <see cref="OverlayScreen"/> and the column to fill below the header.</summary>
    public static (OverlayScreen screen, UIRect column) Frame(Scene scene, Transform canvas, string name, string title)
    {
        var root = Image(scene, canvas, name, new Color(0.03f, 0.04f, 0.09f, 0.86f), ImageShape.Rect, raycast: true);
        root.Rect().Stretch();
        var screen = root.SceneObject.AddComponent<OverlayScreen>();
        screen.root = root.SceneObject;

        var column = Node(scene, root.Transform, name + "Column");
        column.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(ColumnWidth, -240));
        Image(scene, column.Transform, "Backdrop", CardViews.PanelDeep.WithAlpha(0.9f), corner: 110f).Rect().Stretch(-40);
        var header = Image(scene, column.Transform, "Header", CardViews.Panel, corner: 110f);
        header.Rect().Band(0, HeaderHeight);
        Label(scene, header.Transform, "Title", title, 180f, Color.White, TextAlignment.Left, outline: 6f).Rect().Stretch(110, 0, 0, 0);

        var balance = Image(scene, header.Transform, "Balance", CardViews.PanelDeep, corner: 80f);
        balance.Rect().Anchored(UIAnchor.Right, new Vector2(720, 190), new Vector2(-340, 0));
        var coin = Image(scene, balance.Transform, "Coin", Gold, ImageShape.Icon);
        coin.Icon = "coin";
        coin.Rect().Anchored(UIAnchor.Left, new Vector2(150, 150), new Vector2(25, 0));
        var amount = Label(scene, balance.Transform, "Amount", "0", 130f, Color.White, outline: 5f);
        amount.Rect().Stretch(190, 0, 20, 0);
        balance.SceneObject.AddComponent<WalletLabel>().text = amount;

        var close = IconButton(scene, header.Transform, "CloseButton", Warn, "cross", screen.Close);
        close.Rect().Anchored(UIAnchor.Right, new Vector2(220, 220), new Vector2(-50, 0));
        root.SceneObject.SetActive(false);
        return (screen, column);
    }

    /// <summary>A round-cornered button showing a named icon.</summary>
    public static UIButton IconButton(Scene scene, Transform parent, string name, Color color, string icon, Action onClick)
    {
        var button = Button(scene, parent, name, "", color, onClick);
        var glyph = Image(scene, button.Transform, "Icon", Color.White, ImageShape.Icon);
        glyph.Icon = icon;
        glyph.Rect().Stretch(50);
        return button;
    }

    /// <summary>A button whose press also gives the screens' click feedback.</summary>
    public static UIButton ActionButton(Scene scene, Transform parent, string name, string caption, Color color, OverlayScreen screen, Action onClick, float textSize = 120f)
    {
        var button = Button(scene, parent, name, caption, color, onClick, textSize);
        button.OnClick.AddListener(screen.Click);
        return button;
    }

    /// <summary>The level screen's button that opens <paramref name="screen"/>: an icon over a label.</summary>
    public static UIButton MenuButton(Scene scene, Transform parent, string name, string caption, string icon, Color iconColor, OverlayScreen screen)
    {
        var button = Button(scene, parent, name, "", MenuDark, screen.Open);
        var glyph = Image(scene, button.Transform, "Icon", iconColor, ImageShape.Icon);
        glyph.Icon = icon;
        glyph.Rect().Anchored(UIAnchor.Top, new Vector2(170, 170), new Vector2(0, 30));
        Label(scene, button.Transform, "Label", caption, 78f, Color.White, outline: 4f)
            .Rect().Anchored(UIAnchor.Bottom, new Vector2(260, 100), new Vector2(0, -20));
        return button;
    }

    /// <summary>A vertical scroll view filling <paramref name="viewport"/> (<paramref name="width"/> wide), with a grid of
    /// cells centred across it as its content.</summary>
    public static UIGridLayout ScrollGrid(Scene scene, UIRect viewport, float width, Vector2 cell, int columns, float spacing)
    {
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        var hit = viewport.SceneObject.GetComponent<UIImage>() ?? viewport.AddImage(Color.Clear);
        hit.RaycastTarget = true;
        var content = Node(scene, viewport.Transform, "Content");
        content.Set(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var grid = content.SceneObject.AddComponent<UIGridLayout>();
        grid.CellSize = cell;
        grid.Columns = columns;
        grid.Spacing = new Vector2(spacing, spacing);
        float side = MathF.Max(0, width - columns * cell.X - (columns - 1) * spacing) / 2f;
        grid.Padding = new Vector2(side, spacing);
        scroll.Content = content;
        return grid;
    }
}
