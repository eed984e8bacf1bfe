namespace LaneBrawler.Engine.Animation;

/// <summary>The state graph of one model kind: states, transitions and clip events (shared by instances).</summary>
public sealed class AnimatorController
{
    public AnimatorController(string name) => Name = name;
    public string Name { get; }
}
