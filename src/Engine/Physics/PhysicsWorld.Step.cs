namespace LaneBrawler.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>One fixed step: integrates free bodies and reports trigger contacts.</summary>
    internal void Step(float dt)
    {
    }
}
