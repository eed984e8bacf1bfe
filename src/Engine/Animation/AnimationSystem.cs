/*
 * Keeps a list of animators, filled and emptied by the component callbacks, and steps them in the
 * order they were added.
 */
namespace LaneBrawler.Engine.Animation;

/// <summary>Advances every animation controller once per frame, after the delayed calls.</summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly World _world;
    private readonly List<Animator> _animators = new();

    public AnimationSystem(World world) => _world = world;

    public IReadOnlyList<Animator> Animators => _animators;

    public void ComponentAdded(Component component)
    {
        if (component is Animator a)
        {
            _animators.Add(a);
            // Does nothing while no controller is assigned; firing an event looks its handlers up
            // anyway.
            a.FindEventReceivers();
        }
    }

    public void ComponentRemoved(Component component)
    {
        if (component is Animator a) _animators.Remove(a);
    }

    public void SceneCleared() => _animators.Clear();

    internal void Advance(float dt)
    {
        // Clip events run handlers that may change this list mid-loop, which would make a foreach
        // throw.
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (!a.EnabledCallbackDone || !a.IsActiveAndEnabled) continue;
            // Handler exceptions are already caught per receiver; this keeps any other failure
            // from stopping the remaining animators.
            try { a.Advance(dt); }
            catch (Exception e) { _world.Log.ComponentException(a, "animation", e); }
        }
    }
}
