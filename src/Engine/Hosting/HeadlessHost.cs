namespace LaneBrawler.Engine.Hosting;

/// <summary>
/// Runs a world without a window: one tick of 1/60 s per frame (three updates at the ×3 fast-forward) and
/// input fed by a script, a test or the bot. The same scene, frame order and updates as the desktop window.
/// </summary>
public sealed class HeadlessHost
{
    public const float FrameDuration = (float)World.TickSeconds;

    public HeadlessHost(World world, int screenWidth = 540, int screenHeight = 960)
    {
        World = world;
        world.Input.SetScreenSize(screenWidth, screenHeight);
    }

    public World World { get; }
    public InputState Input => World.Input;

    /// <summary>Called before every frame, after the scripted input is applied (the bot plugs in here).</summary>
    public Action<World>? BeforeFrame { get; set; }

    public void Frame()
    {
        BeforeFrame?.Invoke(World);
        World.Tick();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it never did within the budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Seconds of game frames at the fixed rate (rounded up to whole frames).</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FrameDuration - 1e-4f));

    /// <summary>A click (press and release) at a screen point, seen by the next frame.</summary>
    public void Click(float x, float y)
    {
        Input.Click(new Vector2(x, y));
        Frame();
    }

    public void Press(Key key)
    {
        Input.PressKey(key);
        Frame();
    }
}
