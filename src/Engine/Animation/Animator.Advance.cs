namespace LaneBrawler.Engine.Animation;

public sealed partial class Animator
{
    internal void Advance(float dt)
    {
    }
}
