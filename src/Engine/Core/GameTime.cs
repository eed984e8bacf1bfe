namespace LaneBrawler.Engine;

/// <summary>
/// Frame time as the game sees it. The host hands each frame's real duration to the world; nothing in the
/// engine reads the wall clock.
/// </summary>
public sealed class GameTime
{
    /// <summary>Longest real frame the game will simulate; a stall (minimised window, debugger) beyond it is cut.</summary>
    public const float MaxFrameDuration = 1f / 3f;
    public const float BasePhysicsStep = 0.02f;

    private float _timeScale = 1f;
    internal bool InFixedStep;

    /// <summary>Scaled duration of this frame (the physics step while a physics callback runs).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started; constant within a frame.</summary>
    public float Time => (float)ScaledTimeExact;
    public double ScaledTimeExact { get; private set; }

    /// <summary>Unscaled seconds since the world started.</summary>
    public float RealTime => (float)RealTimeExact;
    public double RealTimeExact { get; private set; }

    public int FrameCount { get; private set; }
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Fixed physics step in scaled seconds. Game code sets it to 0.02 × the time scale.</summary>
    public float FixedDeltaTime { get; set; } = BasePhysicsStep;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Sets the time scale and the physics step with it (the step is 0.02 s × the scale).</summary>
    public void SetTimeScale(float scale)
    {
        TimeScale = scale;
        FixedDeltaTime = BasePhysicsStep * TimeScale;
    }

    /// <summary>Puts the clocks where a recorded run had them when its level started (a replay).</summary>
    public void Restore(double scaledTime, double realTime, int frameCount, float timeScale, float fixedDeltaTime)
    {
        ScaledTimeExact = scaledTime;
        RealTimeExact = realTime;
        FrameCount = frameCount;
        TimeScale = timeScale;
        FixedDeltaTime = fixedDeltaTime;
    }

    internal void BeginFrame(float realDelta)
    {
        if (!(realDelta > 0)) realDelta = 0;
        if (realDelta > MaxFrameDuration) realDelta = MaxFrameDuration;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        FrameDeltaTime = realDelta * _timeScale;
        RealTimeExact += realDelta;
        ScaledTimeExact += FrameDeltaTime;
    }
}
