/*
 * Checks where canvases and their nodes end up, with expected numbers worked out by hand for small
 * screens. UiFixture hands its callback a canvas to configure or fill, and the tests then read
 * scale, rectangles and draw order from the result. Rectangles are in canvas units with the origin
 * at the top left and y growing downwards, while the screen members are in pixels, which is units
 * times the scale factor. Tests that change nodes after the first layout run a frame before
 * reading them again.
 */
using System.Numerics;
using LaneBrawler.Engine.UI;

namespace LaneBrawler.Engine.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// The scale blends screen width over reference width with screen height over reference height:
    /// match 0 takes the width ratio, 1 the height ratio. In the fourth row the ratios are 0.5 and
    /// 1, and halfway in log space is the square root of 0.5, about 0.7071, where a plain average
    /// would give 0.75.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 540, 960, 0.5f)]
    [InlineData(1080, 1920, 0f, 1080, 1080, 1f)]
    [InlineData(1080, 1920, 1f, 1080, 960, 0.5f)]
    [InlineData(1080, 1920, 0.5f, 540, 1920, 0.70710677f)] // log-space blend of 0.5 and 1
    [InlineData(3000, 1440, 1f, 540, 960, 0.6666667f)]     // the level screen's wide reference, matched on height
    public void Canvas_scale_follows_the_reference_and_match(float rw, float rh, float match, int sw, int sh, float expected)
    {
        var ui = new UiFixture(c =>
        {
            c.ReferenceResolution = new Vector2(rw, rh);
            c.MatchWidthOrHeight = match;
        });
        ui.Input.SetScreenSize(sw, sh);
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        // The canvas size is the screen measured in units, so it can differ from the reference. In
        // the third row 1080 pixels at scale 0.5 make 2160 units across, though the reference is
        // 1080 wide.
        Assert.Equal(sw / expected, ui.Canvas.Size.X, 2);
        Assert.Equal(sh / expected, ui.Canvas.Size.Y, 2);
    }

    /// <summary>
    /// Width matching gives 540 / 3000 = 0.18 in the first row, and 960 / 0.18 is about 5333 units,
    /// enough. In the second it would give 0.4 and only 1750 units of height, so the scale drops to
    /// 700 / 4200, about 0.1667.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.18f)]     // portrait: width matching holds
    [InlineData(1200, 700, 0.1667f)]  // wide window: the height keeps at least 4200 units
    public void A_minimum_height_shrinks_the_scale_only_where_matching_leaves_too_few_units(int sw, int sh, float expected)
    {
        var ui = new UiFixture(c =>
        {
            c.ReferenceResolution = new Vector2(3000, 1440);
            c.MinimumHeight = 4200;
        });
        ui.Input.SetScreenSize(sw, sh);
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 3);
        // The half unit of slack absorbs float rounding in the division.
        Assert.True(ui.Canvas.Size.Y >= 4200 - 0.5f);
    }

    /// <summary>
    /// Expected rectangles on a canvas of 540 by 960 units. Stretch insets run left, top, right,
    /// bottom, so 10, 20, 30, 40 leave 500 by 900. Anchored without a pivot uses the anchor's own
    /// corner: top right with offset -20, 20 puts a box 100 wide at x = 540 - 20 - 100 = 420.
    /// Scaling keeps the pivot still: the 100 by 100 box centred on 270, 480 becomes 50 by 200 at
    /// 245, 380.
    /// </summary>
    public static TheoryData<string, Action<UIRect>, RectF> Layouts => new()
    {
        { "stretch", r => r.Stretch(), new RectF(0, 0, 540, 960) },
        { "stretch inset", r => r.Stretch(10, 20, 30, 40), new RectF(10, 20, 500, 900) },
        { "centred box", r => r.Centered(new Vector2(100, 50)), new RectF(220, 455, 100, 50) },
        { "centred, offset down", r => r.Centered(new Vector2(100, 50), new Vector2(0, 100)), new RectF(220, 555, 100, 50) },
        { "top-right corner inset", r => r.Anchored(UIAnchor.TopRight, new Vector2(100, 50), new Vector2(-20, 20)), new RectF(420, 20, 100, 50) },
        { "bottom-left corner", r => r.Anchored(UIAnchor.BottomLeft, new Vector2(80, 80), new Vector2(10, -10)), new RectF(10, 870, 80, 80) },
        { "centre anchor, top-left pivot", r => r.Anchored(UIAnchor.Center, new Vector2(100, 50), Vector2.Zero, pivot: Vector2.Zero), new RectF(270, 480, 100, 50) },
        { "bottom half band", r => r.Set(new Vector2(0, 0.5f), Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), new RectF(0, 480, 540, 480) },
        { "top band", r => r.Band(0f, 120f, 10f), new RectF(0, 10, 540, 120) },
        { "scaled about the pivot", r => { r.Centered(new Vector2(100, 100)); r.Transform.LocalScale = new Vector3(0.5f, 2f, 1f); }, new RectF(245, 380, 50, 200) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchored_layout(string _, Action<UIRect> place, RectF expected)
    {
        UIRect? node = null;
        var ui = new UiFixture(c => place(node = c.CreateChild("node")));
        AssertRect(expected, node!.Rect);
        // Can be compared directly because one unit is one pixel on this canvas.
        Assert.Equal(expected.Center, node.ScreenCenter);
    }

    [Fact]
    public void Children_follow_a_moved_and_scaled_parent_and_positions_mirror_screen_centres()
    {
        UIRect? panel = null, child = null;
        var ui = new UiFixture(c =>
        {
            panel = c.CreateChild("panel").Anchored(UIAnchor.TopLeft, new Vector2(200, 100), new Vector2(100, 100));
            child = panel.CreateChild("child").Anchored(UIAnchor.BottomRight, new Vector2(40, 20));
        }, reference: new Vector2(1080, 1920)); // 0.5 px per unit on the 540 × 960 screen
        AssertRect(new RectF(100, 100, 200, 100), panel!.Rect);
        // The child's bottom-right corner sits on the panel's, at 300, 200, so its top left is
        // 260, 180. Halving gives the screen rectangle, whose centre 140, 95 is the transform
        // position.
        AssertRect(new RectF(260, 180, 40, 20), child!.Rect);
        AssertRect(new RectF(130, 90, 20, 10), child.ScreenRect);
        Assert.Equal(new Vector3(140, 95, 0), child.Transform.Position);

        // The panel pivots on its top left, so doubling it grows it right and down from 300, 300
        // to 700, 500. The child doubles too and keeps to that corner, at 620, 460.
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        panel.AnchoredPosition = new Vector2(300, 300);
        ui.Frame();
        AssertRect(new RectF(300, 300, 400, 200), panel.Rect);
        AssertRect(new RectF(620, 460, 80, 40), child.Rect);
        Assert.Equal(new Vector3(330, 240, 0), child.Transform.Position);

        // The target is in screen pixels, so the move has to undo both the canvas scale of 0.5 and
        // the panel's scale of 2.
        child.MoveCenterTo(new Vector2(200, 200));
        ui.Frame();
        Assert.Equal(new Vector2(200, 200), child.ScreenCenter);
    }

    [Fact]
    public void Draw_order_is_canvas_sort_order_then_tree_order_and_skips_inactive_subtrees()
    {
        UIRect? a = null, a1 = null, b = null, hidden = null, hiddenChild = null;
        Canvas? top = null;
        var ui = new UiFixture(c =>
        {
            top = c.Scene.CreateCanvas("Top", new Vector2(540, 960), sortOrder: 5);
            var overlay = top.CreateChild("overlay");
            c.SortOrder = 0;
            a = c.CreateChild("a");
            a1 = a.CreateChild("a1");
            hidden = c.CreateChild("hidden");
            hiddenChild = hidden.CreateChild("hiddenChild");
            // Only the parent is switched off; its child must drop out of the layout and the draw
            // list with it.
            hidden.SceneObject.SetActive(false);
            b = c.CreateChild("b");
        });
        var names = ui.World.Ui.DrawList.Select(r => r.Name).ToList();
        // Parents come before their children and siblings follow in creation order. The canvas
        // with sort order 5 comes after the one with 0, so its nodes are drawn last.
        Assert.Equal(["Canvas", "a", "a1", "b", "Top", "overlay"], names);
        Assert.False(hiddenChild!.IsLaidOut);
        Assert.True(a1!.IsLaidOut);
    }

    private static void AssertRect(RectF expected, RectF actual)
    {
        // Compares each side to three decimals, as exact equality of the rectangles would fail on
        // float rounding.
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
