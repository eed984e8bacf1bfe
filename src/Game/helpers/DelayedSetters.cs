namespace Kavo.Helpers;

/// <summary>
/// Flags set after a delay of real time, so a pause does not hold them back. The wait runs as a routine of
/// <c>owner</c>: when the owner is disabled or destroyed first, nothing is set; a target destroyed in the
/// meantime is skipped.
/// </summary>
internal static class DelayedSetter
{
    public static RoutineHandle Start(Component owner, float delay, Func<bool> targetAlive, Action set) =>
        owner.StartRoutine(Run(delay, targetAlive, set));

    private static IEnumerator<Wait> Run(float delay, Func<bool> targetAlive, Action set)
    {
        yield return Wait.ForRealSeconds(delay);
        if (targetAlive()) set();
    }
}

public static class BehaviourExtensions
{
    /// <summary>Sets the component's enabled flag after <paramref name="delay"/> real seconds.</summary>
    public static RoutineHandle SetEnabledDelayed(this Component c, bool value, Component owner, float delay) =>
        DelayedSetter.Start(owner, delay, () => c.IsAlive, () => c.Enabled = value);
}

public static class SceneObjectExtensions
{
    /// <summary>Sets the object's active flag after <paramref name="delay"/> real seconds.</summary>
    public static RoutineHandle SetActive(this SceneObject c, bool value, Component owner, float delay) =>
        DelayedSetter.Start(owner, delay, () => c.IsAlive, () => c.SetActive(value));
}

public static class PhysicsBodyExtensions
{
    /// <summary>Sets the body's kinematic flag after <paramref name="delay"/> real seconds.</summary>
    public static RoutineHandle SetKinematic(this Rigidbody c, bool value, Component owner, float delay) =>
        DelayedSetter.Start(owner, delay, () => c.IsAlive, () => c.IsKinematic = value);
}
