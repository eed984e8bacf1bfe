/*
 * Checks a slider's value rules, the layout of its fill and handle, and its response to the
 * pointer. Make builds a 400-wide slider and records each OnValueChanged value in a list, so the
 * tests can tell a real change from a repeated or silent one. Layout follows the value only once a
 * frame has run.
 */
using System.Numerics;
using LaneBrawler.Engine.UI;

namespace LaneBrawler.Engine.Tests.UI;

public class SliderTests
{
    private static (UiFixture ui, UISlider slider, List<float> changes) Make()
    {
        var changes = new List<float>();
        UISlider? slider = null;
        // Slider at (70, 455)–(470, 505).
        var ui = new UiFixture(c =>
        {
            slider = c.CreateChild("slider").Centered(new Vector2(400, 50)).AddSlider(Color.Black, Color.Red, Color.White);
            slider.OnValueChanged.AddListener(changes.Add);
        });
        return (ui, slider!, changes);
    }

    [Fact]
    public void Value_is_clamped_and_notifies_only_on_change()
    {
        var (_, slider, changes) = Make();
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        slider.Value = 7f;
        slider.Value = 2f;          // still clamped to 1: no change
        slider.SetValueWithoutNotify(0.25f);
        // The silent 0.25 matters here: NaN then moves the value from 0.25 to 0, a change that
        // must be reported.
        slider.Value = float.NaN;   // reads as the minimum
        Assert.Equal([0.5f, 1f, 0f], changes);

        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.Value = 3.6f;
        Assert.Equal(4f, slider.Value);
        slider.MaxValue = 2;        // re-clamps the value and says so
        Assert.Equal(2f, slider.Value);
        Assert.Equal([0.5f, 1f, 0f, 4f, 2f], changes);
    }

    [Fact]
    public void Fill_and_handle_follow_the_value()
    {
        var (ui, slider, _) = Make();
        slider.Value = 0.25f;
        ui.Frame();
        Assert.Equal(0.25f, slider.FillRect!.AnchorMax.X);
        Assert.Equal(0f, slider.FillRect.AnchorMin.X);
        // A quarter of 400 is 100, so the fill covers x 70 to 170; reversed, it covers 370 to 470.
        Assert.Equal(new RectF(70, 455, 100, 50), slider.FillRect.Rect);
        Assert.Equal(170f, slider.HandleRect!.Rect.Center.X, 3);

        slider.Direction = SliderDirection.RightToLeft;
        ui.Frame();
        Assert.Equal(new RectF(370, 455, 100, 50), slider.FillRect.Rect);
    }

    [Fact]
    public void Pressing_and_dragging_set_the_value_when_interactable()
    {
        var (ui, slider, changes) = Make();
        // (170 − 70) / 400 = 0.25, and 370 gives 0.75 in the same way.
        ui.Down(170, 480);
        Assert.Equal(0.25f, slider.Value, 3);
        ui.MoveHeld(370, 480);
        Assert.Equal(0.75f, slider.Value, 3);
        ui.MoveHeld(900, 480);           // beyond the end: clamped
        Assert.Equal(1f, slider.Value);
        ui.Up(900, 480);
        // One for the press and one for each move; the release adds none.
        Assert.Equal(3, changes.Count);

        slider.Interactable = false;
        ui.Click(100, 480);
        Assert.Equal(1f, slider.Value);
    }
}
