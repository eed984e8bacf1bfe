namespace LaneBrawler.Engine.Rendering;

/// <summary>Advances particle effects and trails once per frame, after the late frame updates.</summary>
public sealed class EffectsSystem : IEngineSystem
{
    private readonly World _world;
    private readonly List<ParticleEffect> _particles = new();
    private readonly List<TrailEffect> _trails = new();

    public EffectsSystem(World world) => _world = world;

    public IReadOnlyList<ParticleEffect> Particles => _particles;
    public IReadOnlyList<TrailEffect> Trails => _trails;

    public void ComponentAdded(Component component)
    {
        if (component is ParticleEffect p) _particles.Add(p);
        else if (component is TrailEffect t) _trails.Add(t);
    }

    public void ComponentRemoved(Component component)
    {
        if (component is ParticleEffect p) _particles.Remove(p);
        else if (component is TrailEffect t) _trails.Remove(t);
    }

    public void SceneCleared()
    {
        _particles.Clear();
        _trails.Clear();
    }

    internal void Advance(float dt)
    {
        for (int i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            if (!p.IsAlive || !p.SceneObject.ActiveInHierarchy) continue;
            try { p.Simulate(dt); }
            catch (Exception e) { _world.Log.ComponentException(p, "particles", e); }
        }
        for (int i = 0; i < _trails.Count; i++)
        {
            var t = _trails[i];
            if (t.IsAlive && t.SceneObject.ActiveInHierarchy) t.Record(_world.Time.Time);
        }
    }
}
