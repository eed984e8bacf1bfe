namespace LaneBrawler.Engine;

/// <summary>
/// A stored scene-object template: a named builder that makes a fresh object tree each time it is
/// instantiated. Authored values are whatever the builder sets.
/// </summary>
public sealed class Template
{
    private readonly Func<Scene, SceneObject> _build;

    public Template(string name, Func<Scene, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal SceneObject Build(Scene scene) => _build(scene);

    public override string ToString() => $"Template({Name})";
}
