namespace LaneBrawler.Engine.Rendering;

public enum EmitShape { Sphere, Hemisphere, Cone, Ring }

/// <summary>
/// A particle effect simulated by the engine (so headless runs match the window) and drawn by the backend
/// as soft billboards. Particles live in world space in a fixed buffer: playing allocates nothing.
/// </summary>
public sealed class ParticleEffect : Component
{
    /// <summary>When it joined the effects system (its place in the order effects simulate in).</summary>
    internal long JoinOrder;

    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Spin;
    }

    private Particle[] _buffer = new Particle[64];
    private float _emitAccumulator;
    private float _elapsed;

    public int MaxParticles
    {
        get => _buffer.Length;
        set
        {
            // A new buffer starts empty: the live count must not point past it.
            _buffer = new Particle[Math.Max(1, value)];
            LiveCount = 0;
        }
    }

    /// <summary>Seconds the effect emits per play; with <see cref="Loop"/> it starts over.</summary>
    public float Duration { get; set; } = 0.5f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    /// <summary>Particles emitted at once when the effect plays.</summary>
    public int Burst { get; set; } = 12;
    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; }
    public float LifetimeMin { get; set; } = 0.3f;
    public float LifetimeMax { get; set; } = 0.6f;
    public float SpeedMin { get; set; } = 2f;
    public float SpeedMax { get; set; } = 5f;
    public float SizeMin { get; set; } = 0.15f;
    public float SizeMax { get; set; } = 0.3f;
    /// <summary>Size at the end of a particle's life as a fraction of its start size.</summary>
    public float EndSize { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    public float Gravity { get; set; }
    public float Drag { get; set; } = 1f;
    public EmitShape Shape { get; set; } = EmitShape.Sphere;
    public float ShapeRadius { get; set; } = 0.1f;
    /// <summary>Half-angle of a cone in degrees (the cone opens along the node's forward).</summary>
    public float ConeAngle { get; set; } = 25f;
    public bool Additive { get; set; } = true;

    public bool IsEmitting { get; private set; }
    public int LiveCount { get; private set; }
    public bool IsPlaying => IsEmitting || LiveCount > 0;
    public ReadOnlySpan<Particle> Live => _buffer.AsSpan(0, LiveCount);

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Starts (or restarts) emission; plays child effects too.</summary>
    public void Play(bool withChildren = true)
    {
        IsEmitting = true;
        _elapsed = 0;
        _emitAccumulator = 0;
        Emit(Burst);
        if (withChildren) ForChildren(play: true, clear: false);
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish at once.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        IsEmitting = false;
        if (clear) LiveCount = 0;
        if (withChildren) ForChildren(play: false, clear);
    }

    public void Clear() => LiveCount = 0;

    public void Emit(int count)
    {
        var origin = Transform.Position;
        var rot = Transform.Rotation;
        for (int i = 0; i < count && LiveCount < _buffer.Length; i++)
        {
            var dir = RandomDirection();
            dir = Vector3.Transform(dir, rot);
            ref var p = ref _buffer[LiveCount++];
            p.Position = origin + dir * ShapeRadius * Random.NextFloat();
            p.Velocity = dir * Random.Range(SpeedMin, SpeedMax);
            p.Age = 0;
            p.Life = Random.Range(LifetimeMin, LifetimeMax);
            p.Size = Random.Range(SizeMin, SizeMax);
            p.Spin = Random.Range(-3f, 3f);
        }
    }

    private Vector3 RandomDirection()
    {
        switch (Shape)
        {
            case EmitShape.Cone:
            {
                float a = ConeAngle * Mathf.Deg2Rad * MathF.Sqrt(Random.NextFloat());
                float phi = Random.NextFloat() * MathF.Tau;
                return new Vector3(MathF.Sin(a) * MathF.Cos(phi), MathF.Sin(a) * MathF.Sin(phi), MathF.Cos(a));
            }
            case EmitShape.Ring:
            {
                float phi = Random.NextFloat() * MathF.Tau;
                return new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            }
            default:
            {
                float z = Random.Range(-1f, 1f);
                float phi = Random.NextFloat() * MathF.Tau;
                float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
                var d = new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
                if (Shape == EmitShape.Hemisphere) d.Y = MathF.Abs(d.Y);
                return d;
            }
        }
    }

    internal void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (IsEmitting)
        {
            _elapsed += dt;
            if (Rate > 0)
            {
                _emitAccumulator += Rate * dt;
                int n = (int)_emitAccumulator;
                _emitAccumulator -= n;
                Emit(n);
            }
            if (_elapsed >= Duration)
            {
                if (Loop) { _elapsed = 0; Emit(Burst); }
                else IsEmitting = false;
            }
        }
        float drag = MathF.Max(0, 1 - Drag * dt);
        for (int i = 0; i < LiveCount; i++)
        {
            ref var p = ref _buffer[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _buffer[i] = _buffer[--LiveCount];
                i--;
                continue;
            }
            p.Velocity = p.Velocity * drag + new Vector3(0, -Gravity * dt, 0);
            p.Position += p.Velocity * dt;
        }
    }

    /// <summary>Colour and size of a particle at its age, for drawing.</summary>
    public (Color color, float size) Appearance(in Particle p)
    {
        float t = p.Life <= 0 ? 1 : p.Age / p.Life;
        return (Color.Lerp(StartColor, EndColor, t), p.Size * Mathf.LerpUnclamped(1, EndSize, t));
    }

    private void ForChildren(bool play, bool clear)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            var components = child.Components;
            for (int j = 0; j < components.Count; j++)
            {
                if (components[j] is not ParticleEffect p) continue;
                if (play) p.Play(false);
                else p.Stop(false, clear);
            }
        }
    }
}
