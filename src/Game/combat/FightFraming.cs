/// <summary>
/// Where the camera stands to frame the fight: the hero with his reach on both sides and every enemy in
/// reach must be in view, the next enemy coming from each side should be, each with a margin for its body
/// and bar, and never closer than a view <see cref="MinHalfHeight"/> high around the focus (a wide window
/// frames the fight close; a tall one stands back as far as the lane's width needs). The camera looks along
/// a fixed pitch at a point <see cref="FocusHeight"/> above the lane; this gives the lane x of that point and
/// the distance to it. Plain arithmetic: no allocation, no state.
/// </summary>
public static class FightFraming
{
    /// <summary>Height above the lane of the point the camera looks at, world units.</summary>
    public const float FocusHeight = 1.7f;
    /// <summary>World units kept beside a fighter's centre: its body and its bar.</summary>
    public const float BodyMargin = 1.15f;
    /// <summary>Share of the view's width kept clear on each side, so nothing fights at the very edge.</summary>
    public const float ScreenMargin = 0.05f;
    /// <summary>Half the view's height at the focus at its closest: room for the fighters, their bars and
    /// numbers between the HUD at the top and the bottom.</summary>
    public const float MinHalfHeight = 4.6f;
    /// <summary>The farthest the camera stands back for an enemy that is only coming (the ones in reach are
    /// framed whatever it takes); beyond it the enemy is shown by its edge arrow.</summary>
    public const float MaxDistance = 26f;
    /// <summary>An enemy this much past the hero's reach still counts as in reach (it is about to strike or
    /// be struck).</summary>
    public const float ReachSlack = 1.5f;
    /// <summary>Share of the view's height, from the bottom, that the fight may fill: below it the HUD's bottom
    /// row, above it the HUD's top rows (the boss's bar among them).</summary>
    public const float BottomLimit = 0.3f, TopLimit = 0.68f;

    /// <summary>The focus's lane x, the camera's distance to it and the focus's height.</summary>
    public readonly record struct Frame(float CenterX, float Distance, float FocusY = FocusHeight);

    /// <summary>The distance at which <paramref name="halfWidth"/> world units each side of the focus fill the
    /// view's width inside its margins, for a vertical field of view <paramref name="fieldOfView"/> (degrees)
    /// and a window of <paramref name="aspect"/> (width over height).</summary>
    public static float DistanceFor(float halfWidth, float fieldOfView, float aspect) =>
        halfWidth / ((1f - 2f * ScreenMargin) * TanHalf(fieldOfView) * MathF.Max(0.05f, aspect));

    /// <summary>Half the width the view covers, inside its margins, at <paramref name="distance"/>.</summary>
    public static float HalfWidthAt(float distance, float fieldOfView, float aspect) =>
        distance * (1f - 2f * ScreenMargin) * TanHalf(fieldOfView) * MathF.Max(0.05f, aspect);

    /// <summary>
    /// Frames the hero at <paramref name="heroX"/> with <paramref name="reach"/> and the enemies at the lane x
    /// of <paramref name="enemies"/> (boxes count as enemies), keeping everything from the lane up to the height
    /// <paramref name="top"/> (the tallest fighter's bar, a leaping boss's at the top of its leap) between the
    /// HUD's rows.
    /// </summary>
    public static Frame Compute(float heroX, float reach, ReadOnlySpan<float> enemies, float fieldOfView, float aspect, float top = 3.4f)
    {
        float mustLeft = heroX - reach - 0.5f, mustRight = heroX + reach + 0.5f;
        float nextLeft = float.NaN, nextRight = float.NaN;
        foreach (float x in enemies)
        {
            float d = x - heroX;
            if (MathF.Abs(d) <= reach + ReachSlack)
            {
                mustLeft = MathF.Min(mustLeft, x - BodyMargin);
                mustRight = MathF.Max(mustRight, x + BodyMargin);
            }
            else if (d < 0f && (float.IsNaN(nextLeft) || x > nextLeft)) nextLeft = x;
            else if (d > 0f && (float.IsNaN(nextRight) || x < nextRight)) nextRight = x;
        }
        // A coming enemy the view cannot take without standing back past its farthest is left to its edge
        // arrow (the farther one first), rather than pulling the camera back for nothing.
        float widest = HalfWidthAt(MaxDistance, fieldOfView, aspect) * 2f;
        float wantLeft = float.IsNaN(nextLeft) ? mustLeft : MathF.Min(mustLeft, nextLeft - BodyMargin);
        float wantRight = float.IsNaN(nextRight) ? mustRight : MathF.Max(mustRight, nextRight + BodyMargin);
        if (wantRight - wantLeft > widest)
        {
            if (heroX - wantLeft > wantRight - heroX) wantLeft = mustLeft;
            else wantRight = mustRight;
            if (wantRight - wantLeft > widest) (wantLeft, wantRight) = (mustLeft, mustRight);
        }

        float tan = TanHalf(fieldOfView);
        // The lane and the tallest top must both fit between the HUD's rows.
        float closest = MathF.Max(MinHalfHeight / tan, top / ((TopLimit - BottomLimit) * 2f * tan));
        float must = DistanceFor((mustRight - mustLeft) * 0.5f, fieldOfView, aspect);
        float want = DistanceFor((wantRight - wantLeft) * 0.5f, fieldOfView, aspect);
        float distance = MathF.Max(closest, MathF.Min(want, MathF.Max(must, MaxDistance)));
        // Looked at from its usual height unless the top would pass the upper row; then higher, as far as
        // the lane stays above the lower row.
        float halfHeight = distance * tan;
        float focus = MathF.Max(FocusHeight, top - (TopLimit - 0.5f) * 2f * halfHeight);
        focus = MathF.Min(focus, MathF.Max(FocusHeight, (0.5f - BottomLimit) * 2f * halfHeight));

        // Centred on what it wants to show, then slid as little as needed to keep what it must.
        float half = HalfWidthAt(distance, fieldOfView, aspect);
        float center = (wantLeft + wantRight) * 0.5f;
        float low = mustRight - half, high = mustLeft + half;
        center = low <= high ? Math.Clamp(center, low, high) : (mustLeft + mustRight) * 0.5f;
        return new Frame(center, distance, focus);
    }

    private static float TanHalf(float fieldOfView) => MathF.Tan(Math.Clamp(fieldOfView, 5f, 170f) * 0.5f * Mathf.Deg2Rad);
}
