namespace LaneBrawler.Engine.UI;

/// <summary>Routes the pointer to the UI before the game sees it, and answers "is the pointer over UI".</summary>
public sealed partial class UiSystem : IEngineSystem
{
    private readonly World _world;

    public UiSystem(World world) => _world = world;

    public void ComponentAdded(Component component) { }
    public void ComponentRemoved(Component component) { }
    public void SceneCleared() { }

    internal void ProcessPointer() { }

    public bool IsPointerOverUI() => false;
}
