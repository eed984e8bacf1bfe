/// <summary>
/// The scene's hit-effect player: moves one of a fixed set of hit effects (or the death effect) to the hit
/// and replays it, with the matching haptic pulse. Effects are scene objects reused for every hit.
/// </summary>
public sealed class FxManager : Component
{

    public ParticleEffect[] particlesHit = [];
    public ParticleEffect? deadParticle;

    /// <summary>The scene's FxManager; an empty one on a new object named "FxManager" when the scene has none.</summary>
    public static FxManager Instance => SceneInstance.Get<FxManager>("FxManager");

    /// <summary>A random hit variant at <paramref name="pos"/>, jittered a little sideways and up; a soft pulse.</summary>
    public void PlayHitParticle(Vector3 pos)
    {
        if (particlesHit.Length > 0)
        {
            var fx = particlesHit[Random.Range(0, particlesHit.Length)];
            if (Alive(fx))
            {
                fx.Transform.Position = pos + Vector3.UnitX * Random.Range(-0.2f, 0.2f) + Vector3.UnitY * Random.Range(0.2f, 0.6f);
                fx.Play();
            }
        }
        Scene.Level.Haptics.Play(HapticPulse.SoftImpact);
    }

    /// <summary>The death effect at <paramref name="pos"/>; a medium pulse.</summary>
    public void DeadPlayHitParticle(Vector3 pos)
    {
        if (Alive(deadParticle))
        {
            deadParticle!.Transform.Position = pos;
            deadParticle.Play();
        }
        Scene.Level.Haptics.Play(HapticPulse.MediumImpact);
    }
}
