namespace LaneBrawler.Engine.UI;

/// <summary>
/// Places the active children of its rectangle in rows of <see cref="Columns"/> cells of
/// <see cref="CellSize"/>, left to right and top to bottom in sibling order, inside <see cref="Padding"/>
/// (left, top) with <see cref="Spacing"/> between cells; one column makes a vertical list. With
/// <see cref="FitHeight"/> the rectangle's height follows its rows (a scroll view's content).
/// </summary>
public sealed class UIGridLayout : Component
{
    private Vector2 _cellSize = new(200, 200);
    private Vector2 _spacing = new(20, 20);
    private Vector2 _padding = new(20, 20);
    private int _columns = 1;
    private bool _fitHeight = true;

    public Vector2 CellSize { get => _cellSize; set => UiSystem.Change(this, ref _cellSize, value); }
    public Vector2 Spacing { get => _spacing; set => UiSystem.Change(this, ref _spacing, value); }
    public Vector2 Padding { get => _padding; set => UiSystem.Change(this, ref _padding, value); }
    public int Columns { get => _columns; set => UiSystem.Change(this, ref _columns, value); }
    public bool FitHeight { get => _fitHeight; set => UiSystem.Change(this, ref _fitHeight, value); }

    protected internal override void OnEnable() => UiSystem.Changed(this);
    protected internal override void OnDisable() => UiSystem.Changed(this);

    /// <summary>Called by the layout before this node is placed: sizes it and pins its children.</summary>
    internal void Arrange(UIRect own)
    {
        int columns = Math.Max(1, Columns);
        int n = 0;
        var t = own.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf || child.GetComponent<UIRect>() is not { } r) continue;
            int col = n % columns, row = n / columns;
            r.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero,
                Padding + new Vector2(col * (CellSize.X + Spacing.X), row * (CellSize.Y + Spacing.Y)), CellSize);
            n++;
        }
        if (FitHeight)
        {
            int rows = (n + columns - 1) / columns;
            float h = Padding.Y * 2 + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
            // Height is the span between the vertical anchors plus the size delta; fit the total.
            own.SizeDelta = own.SizeDelta with { Y = h - (own.AnchorMax.Y - own.AnchorMin.Y) * ParentHeight(own) };
        }
    }

    private static float ParentHeight(UIRect own) =>
        own.Transform.Parent?.SceneObject.GetComponent<UIRect>() is { } p ? p.Size.Y : 0f;
}
