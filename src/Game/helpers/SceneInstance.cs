using LaneBrawler.Engine;

/// <summary>
/// The static accessors of scene-wide components: the stored instance while it is alive and belongs to the
/// running scene, else the scene's first one (inactive ones included), else an empty one on a new scene
/// object. A reload destroys the stored one, so the next use finds the new scene's.
/// </summary>
public static class SceneInstance
{
    public static T Get<T>(ref T? stored, string newObjectName) where T : Component, new()
    {
        var scene = World.Current?.Scene ?? throw new InvalidOperationException("no scene is loaded");
        if (Component.Alive(stored) && stored!.Scene == scene) return stored;
        stored = scene.FindFirst<T>(includeInactive: true) ?? scene.Create<T>(newObjectName);
        return stored;
    }

    /// <summary>As <see cref="Get{T}"/> for a component a scene may lack (the card and stat screens): none
    /// then, and nothing is made.</summary>
    public static T? Find<T>(ref T? stored, bool includeInactive = true) where T : Component
    {
        var scene = World.Current?.Scene;
        if (Component.Alive(stored) && stored!.Scene == scene) return stored;
        stored = scene?.FindFirst<T>(includeInactive);
        return stored;
    }
}
