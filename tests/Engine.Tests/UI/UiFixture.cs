/*
 * Wraps EngineFixture for UI tests: it creates the canvas, lets the caller fill it, and turns
 * pointer gestures into input followed by one frame each.
 */
using System.Numerics;
using LaneBrawler.Engine.Tests.Core;
using LaneBrawler.Engine.UI;

namespace LaneBrawler.Engine.Tests.UI;

/// <summary>A 540 × 960 screen with one canvas of the same reference size (1 canvas unit = 1 pixel).</summary>
internal sealed class UiFixture
{
    public UiFixture(Action<Canvas> build, Vector2? reference = null)
    {
        Fixture = new EngineFixture(scene =>
        {
            // Set before build runs, so the callback can use it; the frame after construction lets
            // layout settle before the test reads it.
            Canvas = scene.CreateCanvas("Canvas", reference ?? new Vector2(540, 960));
            build(Canvas);
        });
        Fixture.Frames(1);
    }

    public EngineFixture Fixture { get; }
    public Canvas Canvas { get; private set; } = null!;
    public World World => Fixture.World;
    public InputState Input => World.Input;

    public void Frame() => Fixture.Frames(1);

    public void Click(float x, float y) => Fixture.Host.Click(x, y);

    public void Down(float x, float y)
    {
        Input.SetPointer(new Vector2(x, y), true);
        Frame();
    }

    public void MoveHeld(float x, float y)
    {
        Input.SetPointer(new Vector2(x, y), true);
        Frame();
    }

    public void Up(float x, float y)
    {
        Input.SetPointer(new Vector2(x, y), false);
        Frame();
    }

    public void Hover(float x, float y)
    {
        // Same input as Up: whether it counts as a release depends on the pointer having been held
        // before.
        Input.SetPointer(new Vector2(x, y), false);
        Frame();
    }
}
