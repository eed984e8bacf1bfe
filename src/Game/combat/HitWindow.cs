/// <summary>
/// The hit window shared by the player's fists and the enemies' punches and weapons, kept by its owner and
/// started again on every attack (it allocates nothing). It opens at once and tests for its target once a
/// frame while t, raised each frame by the frame's duration × <see cref="Rate"/>, is below 1, so it lasts
/// about 1 / <see cref="Rate"/> seconds. It closes at the first hit (in that frame) or one frame after t has
/// reached 1; at most one hit lands. Once closed comes the owner's <see cref="AfterWindow"/> wait, if any,
/// and then <see cref="Finish"/>.
/// </summary>
public abstract class HitWindow(Component owner) : RoutineBody
{
    private const int Watching = 1, TimedOut = 2, Finishing = 3;
    private float _t;

    /// <summary>How fast t rises per second.</summary>
    public float Rate = 3f;

    protected override Wait? Resume()
    {
        switch (Step)
        {
            case 0:
                _t = 0f;
                Open();
                return Watch();
            case Watching:
                return Watch();
            case TimedOut:
                return Close();
            default:
                Finish();
                return null;
        }
    }

    /// <summary>One frame of the window.</summary>
    private Wait? Watch()
    {
        _t += owner.Time.DeltaTime * Rate;
        if (TryHit()) return Close();
        Then(_t < 1f ? Watching : TimedOut);
        return Wait.NextFrame;
    }

    private Wait? Close()
    {
        Then(Finishing);
        return AfterWindow();
    }

    /// <summary>Runs as the window opens, before its first test.</summary>
    protected virtual void Open() { }

    /// <summary>The test of one frame: lands the hit and returns true when the target is there.</summary>
    protected abstract bool TryHit();

    /// <summary>The wait after the window has closed; null ends the routine there, without <see cref="Finish"/>.</summary>
    protected virtual Wait? AfterWindow() => null;

    /// <summary>Runs after the <see cref="AfterWindow"/> wait.</summary>
    protected virtual void Finish() { }
}
