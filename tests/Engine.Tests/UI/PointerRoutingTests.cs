/*
 * Checks which UI object receives a press, release, click, hover or drag when pointer input is fed
 * in frame by frame. Each test builds a small canvas through UiFixture, whose constructor runs the
 * build callback, so objects needed later are captured in nullable locals. Listeners append to a
 * list, and comparing that list shows both which events fired and in what order. Positions are
 * screen pixels with y growing downward, equal to canvas units at the fixture's default size.
 * Where a test needs the state in the middle of a gesture, it uses Down, MoveHeld and Up instead
 * of Click.
 */
using System.Numerics;
using LaneBrawler.Engine.UI;

namespace LaneBrawler.Engine.Tests.UI;

public class PointerRoutingTests
{
    // Button at (220, 455)–(320, 505) on a 540 × 960 canvas.
    private static (UiFixture ui, UIButton button, List<string> log) WithButton(Action<Canvas, UIRect>? more = null)
    {
        var log = new List<string>();
        UIButton? button = null;
        var ui = new UiFixture(c =>
        {
            var rect = c.CreateChild("button").Centered(new Vector2(100, 50));
            rect.AddImage(Color.White);
            button = rect.AddButton(() => log.Add("click"));
            // Runs after the button exists, so whatever the callback adds to the canvas is a later
            // sibling and lies on top of the button.
            more?.Invoke(c, rect);
        });
        return (ui, button!, log);
    }

    [Fact]
    public void A_click_needs_both_press_and_release_on_the_button()
    {
        var (ui, button, log) = WithButton();
        ui.Click(270, 480);
        Assert.Equal(["click"], log);

        // Down holds the pointer for one frame without releasing it, so the pressed state and tint
        // can be read in the middle of the gesture.
        ui.Down(270, 480);
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, button.TargetImage!.Tint);
        // (400, 800) is outside the button's rectangle, so this gesture has its press on the
        // button but its release elsewhere; the next one has the reverse.
        ui.MoveHeld(400, 800);
        ui.Up(400, 800);          // released elsewhere
        Assert.False(button.IsPressed);
        ui.Down(400, 800);        // pressed elsewhere
        ui.MoveHeld(270, 480);
        ui.Up(270, 480);
        // Still only the click from the start of the test: neither half gesture added an entry.
        Assert.Single(log);

        button.Interactable = false;
        ui.Click(270, 480);
        Assert.Single(log);
        Assert.Equal(button.DisabledColor, button.TargetImage!.Tint);
        Assert.True(ui.World.Ui.IsPointerOverUI()); // a disabled button still takes the tap
    }

    [Fact]
    public void A_covered_button_gets_nothing_and_an_inactive_cover_does_not_block()
    {
        UIRect? cover = null;
        var (ui, _, log) = WithButton((c, _) =>
        {
            cover = c.CreateChild("cover").Stretch();
            cover.AddImage(new Color(0, 0, 0, 0)); // invisible, still blocks
        });
        ui.Click(270, 480);
        Assert.Empty(log);
        Assert.True(ui.World.Ui.IsPointerOverUI());

        // Deactivating the cover's object, not changing its image, is what must let the same tap
        // through to the button.
        cover!.SceneObject.SetActive(false);
        ui.Click(270, 480);
        Assert.Equal(["click"], log);
    }

    [Fact]
    public void Higher_sort_order_canvas_is_on_top_even_when_made_first()
    {
        var log = new List<string>();
        var ui = new UiFixture(c =>
        {
            var top = c.Scene.CreateCanvas("Popup", new Vector2(540, 960), sortOrder: 10);
            // Spans (170, 380)–(370, 580), so the tap at (270, 480) falls inside both buttons
            // while the one at (10, 10) can only reach the stretched one.
            var popupButton = top.CreateChild("ok").Centered(new Vector2(200, 200));
            popupButton.AddImage(Color.White);
            popupButton.AddButton(() => log.Add("popup"));
            var under = c.CreateChild("under").Stretch();
            under.AddImage(Color.White);
            under.AddButton(() => log.Add("under"));
        });
        ui.Click(270, 480);
        ui.Click(10, 10);
        Assert.Equal(["popup", "under"], log);
    }

    // A cover over the button that does not take the pointer at first, and what makes it take it (or stop
    // again) without anything the layout sees changing: its image's or text's raycast flag, or its switch,
    // flipped while shown or while its object is inactive.
    public enum CoverChange { ImageFlagOn, ImageSwitchedOn, TextFlagOn, ImageSwitchedOnWhileHidden, ImageFlagOffAgain }

    [Theory]
    [InlineData(CoverChange.ImageFlagOn)]
    [InlineData(CoverChange.ImageSwitchedOn)]
    [InlineData(CoverChange.TextFlagOn)]
    [InlineData(CoverChange.ImageSwitchedOnWhileHidden)]
    [InlineData(CoverChange.ImageFlagOffAgain)]
    public void A_cover_takes_taps_from_the_frame_its_flags_say_so(CoverChange change)
    {
        UIImage? image = null;
        UIText? text = null;
        var (ui, _, log) = WithButton((c, _) =>
        {
            // The cover is made after the button and fills the canvas, so it alone decides whether
            // the tap at (270, 480) gets through. The text case passes no raycast argument and so
            // relies on texts ignoring the pointer by default.
            var cover = c.CreateChild("cover").Stretch();
            if (change == CoverChange.TextFlagOn) text = cover.AddText("cover", 40);
            else image = cover.AddImage(new Color(0, 0, 0, 0), raycastTarget: change != CoverChange.ImageFlagOn);
            // These two cases keep the raycast flag on and hold the image back by its switch
            // alone, so flag and switch are tested separately.
            if (change is CoverChange.ImageSwitchedOn or CoverChange.ImageSwitchedOnWhileHidden) image!.Enabled = false;
        });
        // Only this case starts with a cover that takes taps; the expected logs before and after
        // the change swap accordingly.
        bool blockedAtFirst = change == CoverChange.ImageFlagOffAgain;
        ui.Click(270, 480);
        Assert.Equal(blockedAtFirst ? [] : ["click"], log);

        switch (change)
        {
            case CoverChange.ImageFlagOn: image!.RaycastTarget = true; break;
            case CoverChange.ImageSwitchedOn: image!.Enabled = true; break;
            case CoverChange.TextFlagOn: text!.RaycastTarget = true; break;
            case CoverChange.ImageFlagOffAgain: image!.RaycastTarget = false; break;
            case CoverChange.ImageSwitchedOnWhileHidden:
                image!.SceneObject.SetActive(false);
                // A frame runs while the cover is hidden, so the image is switched on after the UI
                // has already processed the inactive state, and shown again only after that.
                ui.Frame();
                image.Enabled = true;
                image.SceneObject.SetActive(true);
                break;
        }
        // Emptied so that the second click is judged alone, whatever the first one logged.
        log.Clear();
        ui.Click(270, 480);
        Assert.Equal(blockedAtFirst ? ["click"] : [], log);
    }

    [Fact]
    public void Pointer_over_ui_counts_only_active_raycast_targets_of_screen_canvases()
    {
        UIRect? panel = null, label = null;
        Canvas? world = null;
        var ui = new UiFixture(c =>
        {
            // The panel covers (0, 0)–(200, 200) and the label (0, 760)–(200, 960), so the hover
            // at (100, 900) is over text only and the one at (400, 500) is over neither.
            panel = c.CreateChild("panel").Anchored(UIAnchor.TopLeft, new Vector2(200, 200));
            panel.AddImage(Color.White);
            label = c.CreateChild("label").Anchored(UIAnchor.BottomLeft, new Vector2(200, 200));
            label.AddText("hello", 40); // texts let taps through
            world = c.Scene.CreateCanvas("HealthBar", new Vector2(540, 960));
            world.Mode = CanvasMode.World;
            world.CreateChild("bar").Stretch().AddImage(Color.Red);
        });
        ui.Hover(100, 100);
        Assert.True(ui.World.Ui.IsPointerOverUI());
        Assert.Same(panel, ui.World.Ui.HitUnderPointer);
        ui.Hover(100, 900);
        Assert.False(ui.World.Ui.IsPointerOverUI());
        ui.Hover(400, 500);
        Assert.False(ui.World.Ui.IsPointerOverUI());

        panel!.Image!.RaycastTarget = false;
        ui.Hover(100, 100);
        Assert.False(ui.World.Ui.IsPointerOverUI());
        // Restored before the canvas is switched off, with the pointer still at (100, 100);
        // otherwise the last assertion would hold because of the flag and prove nothing about
        // inactive canvases.
        panel.Image.RaycastTarget = true;
        ui.Canvas.SceneObject.SetActive(false);
        ui.Frame();
        Assert.False(ui.World.Ui.IsPointerOverUI());
    }

    [Fact]
    public void Relay_gets_up_where_it_was_pressed_and_hover_enter_and_exit()
    {
        var log = new List<string>();
        var ui = new UiFixture(c =>
        {
            var r = c.CreateChild("hold").Anchored(UIAnchor.TopLeft, new Vector2(100, 100));
            r.AddImage(Color.White);
            var relay = r.SceneObject.AddComponent<PointerRelay>();
            relay.OnDown.AddListener(() => log.Add("down"));
            relay.OnUp.AddListener(() => log.Add("up"));
            relay.OnClick.AddListener(() => log.Add("click"));
            relay.OnEnter.AddListener(() => log.Add("enter"));
            relay.OnExit.AddListener(() => log.Add("exit"));
        });
        // Hovering first records the enter before any press. The release at (300, 300) is outside
        // the 100 × 100 object, yet the object that was pressed still gets its up; it gets no
        // click.
        ui.Hover(50, 50);
        ui.Down(50, 50);
        ui.MoveHeld(300, 300);
        ui.Up(300, 300);
        Assert.Equal(["enter", "down", "exit", "up"], log);
    }

    [Fact]
    public void Dragging_a_scroll_view_scrolls_clamped_and_cancels_the_click_on_its_item()
    {
        var log = new List<string>();
        ScrollView? scroll = null;
        var ui = new UiFixture(c =>
        {
            var viewport = c.CreateChild("list").Stretch();
            viewport.AddImage(Color.Black);
            scroll = viewport.SceneObject.AddComponent<ScrollView>();
            var content = viewport.CreateChild("content").Band(0f, 0f);
            var grid = content.SceneObject.AddComponent<UIGridLayout>();
            grid.CellSize = new Vector2(500, 180);
            grid.Spacing = new Vector2(0, 20);
            grid.Padding = new Vector2(20, 20);
            for (int i = 0; i < 10; i++)
            {
                // A for loop shares one variable between its lambdas, so capturing i directly
                // would make every item log "item10".
                int n = i;
                var item = content.CreateChild("item" + i);
                item.AddImage(Color.White);
                item.AddButton(() => log.Add("item" + n));
            }
            scroll.Content = content;
        });
        ui.Frame();
        // 10 rows: 20 + 10 × 180 + 9 × 20 + 20 = 2020 tall in a 960 viewport.
        Assert.Equal(1060f, scroll!.MaxOffset, 2);
        ui.Click(270, 100);
        Assert.Equal(["item0"], log);

        // The pointer travels from 500 to 100, so the offset grows by 400. Content moves with the
        // pointer: item 2 covers 420 to 600 before the drag and 20 to 200 after it, so press and
        // release both land on it. Only the cancelled click keeps the log at one entry.
        ui.Down(270, 500);
        ui.MoveHeld(270, 300);
        ui.MoveHeld(270, 100);
        ui.Up(270, 100);
        Assert.Equal(400f, scroll.ScrollOffset, 2);
        Assert.Single(log);
        ui.Click(270, 100);   // item 2 now sits at the top: 20 + 2 × 200 − 400 = 20
        Assert.Equal("item2", log[^1]);

        // Dragging down by 800 from offset 400 would give −400, which is clamped to 0.
        ui.Down(270, 100);
        ui.MoveHeld(270, 900);
        ui.Up(270, 900);
        Assert.Equal(0f, scroll.ScrollOffset);
        // A position above 1 is clamped too, which puts the offset at MaxOffset.
        scroll.NormalizedPosition = 5f;
        Assert.Equal(1060f, scroll.ScrollOffset, 2);
    }

    [Fact]
    public void Listener_faults_are_logged_and_counted_and_the_rest_still_run()
    {
        var log = new List<string>();
        var (ui, button, _) = WithButton();
        // Added after the fixture's own click listener and before the late one, so the late entry
        // shows that the exception did not end the dispatch.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        Action late = () => log.Add("late");
        button.OnClick.AddListener(late);
        ui.Click(270, 480);
        Assert.Equal(["late"], log);
        Assert.Equal(1, ui.World.Log.ExceptionCount);
        // Removal needs the same delegate that was added, which is why it is kept in a variable.
        // The second click then leaves the log at one entry.
        button.OnClick.RemoveListener(late);
        ui.Click(270, 480);
        Assert.Single(log);
    }

    [Fact]
    public void Toggle_flips_on_click_shows_its_graphic_and_notifies_on_change_only()
    {
        var changes = new List<bool>();
        UIToggle? toggle = null;
        UIImage? check = null;
        var ui = new UiFixture(c =>
        {
            var r = c.CreateChild("toggle").Centered(new Vector2(100, 100));
            r.AddImage(Color.Grey);
            toggle = r.SceneObject.AddComponent<UIToggle>();
            // Not a raycast target, so the check mark does not take the tap from the toggle's
            // image beneath it.
            check = r.CreateChild("check").Stretch(10).AddImage(Color.White, raycastTarget: false);
            toggle.Graphic = check;
            toggle.OnValueChanged.AddListener(changes.Add);
        });
        Assert.False(check!.Enabled);
        ui.Click(270, 480);
        Assert.True(toggle!.IsOn);
        Assert.True(check.Enabled);
        // Setting the value it already has raises nothing, and the silent setter updates the
        // graphic without notifying, so the click's true stays the only change recorded.
        toggle.IsOn = true;
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(check.Enabled);
        Assert.Equal([true], changes);
    }

    [Fact]
    public void Steady_state_layout_and_routing_do_not_allocate()
    {
        var ui = new UiFixture(c =>
        {
            for (int i = 0; i < 20; i++)
            {
                var row = c.CreateChild("row" + i).Band(i / 20f, 40);
                row.AddImage(Color.White);
                row.AddButton();
                row.CreateChild("label").Stretch().AddText($"<size=120%>Row</size> <color=#FFCC00>{i}</color>", 30);
            }
        });
        // The hover and the extra frame run before the baseline is read, so first-time work such
        // as building text runs is not counted.
        ui.Hover(270, 480);
        ui.Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // ProcessPointer is called directly, which keeps the rest of the frame out of the
        // measurement. The counter covers this thread only.
        for (int i = 0; i < 200; i++) ui.World.Ui.ProcessPointer();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
