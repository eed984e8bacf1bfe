namespace LaneBrawler.Content;

/// <summary>
/// The look of a particle effect as one value. The content keeps its effects as preset values and varies
/// them with <c>with</c> (a bigger burst, another colour, a wider ring); <see cref="Spawn"/> makes an effect
/// of the preset on its own child object. What a preset leaves out keeps the engine's default.
/// </summary>
internal readonly record struct ParticlePreset(
    int Burst, (float Min, float Max) Lifetime, (float Min, float Max) Speed, (float Min, float Max) Size, Color Start, Color End,
    float Duration = 0.5f, bool Loop = false, float Rate = 0f, float Gravity = 0f, float Drag = 1f, float EndSize = 0.2f,
    EmitShape Shape = EmitShape.Sphere, float ShapeRadius = 0.1f, bool Additive = true, int MaxParticles = 64)
{
    /// <summary>The engine's default particle lifetime, for presets that keep it.</summary>
    public static readonly (float, float) DefaultLifetime = (0.3f, 0.6f);

    /// <summary>A fading end colour: <paramref name="color"/> with no alpha.</summary>
    public static Color Faded(Color color) => color with { A = 0f };

    /// <summary>An effect of this preset on a new child of <paramref name="parent"/> at <paramref name="localPosition"/>.</summary>
    public ParticleEffect Spawn(Scene scene, Transform parent, string name, Vector3 localPosition)
    {
        var obj = scene.Create(name, parent);
        obj.Transform.LocalPosition = localPosition;
        return ApplyTo(obj.AddComponent<ParticleEffect>());
    }

    public ParticleEffect ApplyTo(ParticleEffect fx)
    {
        if (fx.MaxParticles != MaxParticles) fx.MaxParticles = MaxParticles;
        fx.Burst = Burst; fx.Rate = Rate; fx.Duration = Duration; fx.Loop = Loop;
        (fx.LifetimeMin, fx.LifetimeMax) = Lifetime;
        (fx.SpeedMin, fx.SpeedMax) = Speed;
        (fx.SizeMin, fx.SizeMax) = Size;
        fx.EndSize = EndSize; fx.StartColor = Start; fx.EndColor = End;
        fx.Gravity = Gravity; fx.Drag = Drag; fx.Shape = Shape; fx.ShapeRadius = ShapeRadius; fx.Additive = Additive;
        return fx;
    }
}
