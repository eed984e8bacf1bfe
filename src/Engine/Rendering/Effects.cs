namespace LaneBrawler.Engine.Rendering;

/// <summary>Advances particle effects and trails once per frame, after the late frame updates.</summary>
public sealed class EffectsSystem : IEngineSystem
{
    private readonly World _world;
    private readonly List<ParticleEffect> _particles = new();
    private readonly List<TrailEffect> _trails = new();
    // The particle effects on active objects, in the order they joined (the order they simulate in), and the
    // rest: an effect found on an inactive object (a reused enemy's put away) waits aside until an object
    // becomes active somewhere, so the frame walks only the effects that can run.
    private readonly List<ParticleEffect> _running = new();
    private readonly List<ParticleEffect> _waiting = new();
    private long _joined;
    private int _activationsSeen;

    public EffectsSystem(World world) => _world = world;

    public IReadOnlyList<ParticleEffect> Particles => _particles;
    public IReadOnlyList<TrailEffect> Trails => _trails;

    public void ComponentAdded(Component component)
    {
        if (component is ParticleEffect p)
        {
            p.JoinOrder = _joined++;
            _particles.Add(p);
            _running.Add(p);
            // Room for every effect to wait, made as effects join (while a level loads), never in a fight.
            if (_waiting.Capacity < _particles.Count) _waiting.Capacity = _particles.Capacity;
        }
        else if (component is TrailEffect t) _trails.Add(t);
    }

    public void ComponentRemoved(Component component)
    {
        if (component is ParticleEffect p)
        {
            _particles.Remove(p);
            if (!_running.Remove(p)) _waiting.Remove(p);
        }
        else if (component is TrailEffect t) _trails.Remove(t);
    }

    public void SceneCleared()
    {
        _particles.Clear();
        _running.Clear();
        _waiting.Clear();
        _trails.Clear();
    }

    /// <summary>After an object became active somewhere, the waiting effects now on active objects rejoin in
    /// their place.</summary>
    private void TakeBackActive()
    {
        int activations = _world.Scene?.Activations ?? 0;
        if (activations == _activationsSeen) return;
        _activationsSeen = activations;
        for (int i = _waiting.Count - 1; i >= 0; i--)
        {
            var p = _waiting[i];
            if (!p.IsAlive || !p.SceneObject.ActiveInHierarchy) continue;
            _waiting.RemoveAt(i);
            int at = _running.Count;
            while (at > 0 && _running[at - 1].JoinOrder > p.JoinOrder) at--;
            _running.Insert(at, p);
        }
    }

    internal void Advance(float dt)
    {
        TakeBackActive();
        for (int i = 0; i < _running.Count; i++)
        {
            var p = _running[i];
            if (!p.IsAlive) continue;
            if (!p.SceneObject.ActiveInHierarchy)
            {
                _running.RemoveAt(i--);
                _waiting.Add(p);
                continue;
            }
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
