/// <summary>
/// The static accessors of scene-wide components read the running level's context (<see cref="LevelContext"/>):
/// the registered instance while it is alive, else the scene's first one (inactive ones included), else an
/// empty one on a new scene object. A reload drops the context with its scene, so the next use finds the
/// new scene's.
/// </summary>
public static class SceneInstance
{
    public static T Get<T>(string newObjectName) where T : Component, new() =>
        Running.Instance<T>(newObjectName);

    /// <summary>As <see cref="Get{T}"/> for a component a scene may lack (the card and stat screens): none
    /// then, and nothing is made.</summary>
    public static T? Find<T>(bool includeInactive = true) where T : Component =>
        LevelContext.Current?.Find<T>(includeInactive);

    private static LevelContext Running => LevelContext.Current ?? throw new InvalidOperationException("no scene is loaded");
}
