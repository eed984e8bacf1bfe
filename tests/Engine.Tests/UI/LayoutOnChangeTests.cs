/*
 * Guards the layout cache of the UI system from both sides: an idle frame must not lay anything
 * out, and a change to anything the layout depends on must show after the next frame. One theory
 * builds the same scene for each row of Changes, lets it settle, applies that row's single action
 * and compares text snapshots from before and after. A forced full layout at the end must then
 * reproduce the kept one. A new property that influences layout needs its own row here.
 */
using System.Numerics;
using LaneBrawler.Engine.UI;

namespace LaneBrawler.Engine.Tests.UI;

public class LayoutOnChangeTests
{
    /// <summary>
    /// Handles to the parts of the scene that the changes act on. The fixture callback fills them
    /// in before a change runs, which is why the fields can start as null without being declared
    /// nullable.
    /// </summary>
    public sealed class Tree
    {
        /// <summary>
        /// Cell ends up as the last of the three grid cells, since the loop that creates them
        /// overwrites it each time.
        /// </summary>
        public UIRect Panel = null!, Child = null!, Cell = null!;
        public SceneObject Group = null!;
        public UIGridLayout Grid = null!;
        public ScrollView Scroll = null!;
        public Canvas Second = null!;
    }

    /// <summary>Every node's rectangle and draw slot, and the draw list.</summary>
    private static List<string> Snapshot(UiSystem ui) =>
        ui.DrawList.Select(r => $"{r.Name} {r.Rect} {r.DrawIndex} {r.ClipRect}")
            .Concat(ui.WorldDrawList.Select(r => $"world {r.Name} {r.Rect}")).ToList();

    /// <summary>
    /// Each action must alter something Snapshot prints, or the test fails for lack of a
    /// difference. Clipping shows through the clip rectangles, for instance, and canvas order
    /// through the order of the draw list. The actions receive the input state as well because the
    /// screen size is set there and not on a node.
    /// </summary>
    public static TheoryData<string, Action<Tree, InputState>> Changes => new()
    {
        { "anchored position", (t, _) => t.Child.AnchoredPosition += new Vector2(5, 0) },
        { "size delta", (t, _) => t.Panel.SizeDelta = new Vector2(300, 200) },
        { "anchors", (t, _) => t.Child.Stretch(4) },
        { "pivot", (t, _) => t.Child.Pivot = Vector2.Zero },
        { "scale", (t, _) => t.Panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f) },
        { "clipping", (t, _) => t.Panel.ClipsChildren = true },
        { "a node hidden", (t, _) => t.Child.SceneObject.SetActive(false) },
        { "a plain group hidden", (t, _) => t.Group.SetActive(false) },
        { "a canvas hidden through its parent", (t, _) => t.Second.Transform.Parent!.SceneObject.SetActive(false) },
        { "canvas order", (t, _) => t.Second.SortOrder = -5 },
        { "canvas reference", (t, _) => t.Second.ReferenceResolution = new Vector2(1080, 1920) },
        { "screen size", (_, input) => input.SetScreenSize(700, 900) },
        { "grid columns", (t, _) => t.Grid.Columns = 2 },
        { "grid cells", (t, _) => t.Grid.CellSize = new Vector2(120, 200) },
        { "scrolled", (t, _) => t.Scroll.ScrollOffset = 40 },
        { "a grid added", (t, _) => t.Panel.SceneObject.AddComponent<UIGridLayout>().CellSize = new Vector2(60, 60) },
        { "the grid removed, then a cell moved", (t, _) => { t.Panel.World.Scene!.Destroy(t.Grid); t.Cell.AnchoredPosition += new Vector2(7, 0); } },
        { "re-parented", (t, _) => t.Child.Transform.SetParent(t.Cell.Transform, keepWorld: false) },
        { "sibling order", (t, _) => t.Panel.Transform.GetChild(0).SetAsLastSibling() },
        { "a node added", (t, _) => t.Panel.World.Scene!.Create("late", t.Panel.Transform).AddComponent<UIRect>().Centered(new Vector2(10, 10)) },
        { "a node destroyed", (t, _) => t.Panel.World.Scene!.DestroyImmediate(t.Child.SceneObject) },
    };

    /// <summary>
    /// The first argument only names the row in the test results.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_in_the_next_layout_and_without_one_nothing_is_laid_out(string _, Action<Tree, InputState> change)
    {
        var t = new Tree();
        var ui = new UiFixture(c =>
        {
            var s = c.Scene;
            t.Panel = s.Create("panel", c.Transform).AddComponent<UIRect>().Centered(new Vector2(400, 600));
            // A plain object without a UIRect between panel and child. Hiding it must still be
            // noticed, although it is not a layout node itself.
            t.Group = s.Create("group", t.Panel.Transform);
            t.Child = s.Create("child", t.Group.Transform).AddComponent<UIRect>().Centered(new Vector2(50, 50), new Vector2(10, 0));
            var list = s.Create("list", t.Panel.Transform).AddComponent<UIRect>().Stretch(20);
            t.Scroll = list.SceneObject.AddComponent<ScrollView>();
            var content = s.Create("content", list.Transform).AddComponent<UIRect>().Band(0f, 10f);
            t.Scroll.Content = content;
            t.Grid = content.SceneObject.AddComponent<UIGridLayout>();
            t.Grid.CellSize = new Vector2(100, 300);
            for (int i = 0; i < 3; i++) t.Cell = s.Create("cell" + i, content.Transform).AddComponent<UIRect>();
            // Gives the second canvas a parent that has no UI component, so that a row can hide
            // the canvas through an object outside the UI tree.
            var holder = s.Create("holder");
            t.Second = s.CreateCanvas("second", new Vector2(540, 960));
            t.Second.Transform.SetParent(holder.Transform);
            s.Create("badge", t.Second.Transform).AddComponent<UIRect>().Centered(new Vector2(30, 30));
        });
        var system = ui.World.Ui;
        ui.Frame();
        // Taken once the first frame has settled the layout. Neither another frame nor an explicit
        // refresh may move this number while nothing has changed.
        int frame = system.LayoutFrame;
        ui.Frame();
        system.RefreshLayout();
        Assert.Equal(frame, system.LayoutFrame);
        Assert.True(system.IsLayoutCurrent);

        var before = Snapshot(system);
        change(t, ui.Input);
        // The change must be noticed before a frame runs, not just picked up by one.
        Assert.False(system.IsLayoutCurrent);
        ui.Frame();
        var after = Snapshot(system);
        // The lists are compared item by item, so a different order of the same nodes counts as a
        // change as well.
        Assert.NotEqual(before, after);
        // The layout kept is the one a forced layout makes.
        system.InvalidateLayout();
        system.RefreshLayout();
        // A difference here would mean that the layout after the change had missed a node the
        // change affects, even though it did alter something.
        Assert.Equal(after, Snapshot(system));
    }
}
