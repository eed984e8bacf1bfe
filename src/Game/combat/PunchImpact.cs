/// <summary>
/// What makes a landed punch land: a hit-stop (longer for a heavy punch, longer still for a kill), a kick of
/// the camera that grows with the punch's damage (the players' shake setting scales it, as every shake), and
/// a squash of the struck body. Called by the hero's hit window once the punch's damage is dealt.
/// </summary>
public static class PunchImpact
{
    /// <summary>A punch of at least this many times the hero's authored base damage is a heavy one.</summary>
    public const float HeavyFactor = 1.8f;
    /// <summary>Seconds of a punch's shake, and of a kill's.</summary>
    public const float ShakeSeconds = 0.2f;
    public const float KillShakeSeconds = 0.3f;

    /// <summary>A punch of <paramref name="damage"/> has landed on a body (squashed through
    /// <paramref name="squash"/>, when it has one); <paramref name="killed"/> when it was the last.
    /// <paramref name="hero"/> (the puncher) gives the base damage a punch is weighed against.</summary>
    public static void Landed(PlayerBehaviour? hero, float damage, bool killed, HitSquash? squash)
    {
        float baseline = Component.Alive(hero) && hero!.baseDamage > 0f ? hero.baseDamage : 10f;
        float ratio = damage / baseline;
        bool heavy = ratio >= HeavyFactor;
        HitStop.Instance.Hold(killed ? HitStop.KillSeconds : heavy ? HitStop.HeavySeconds : HitStop.PunchSeconds);
        CamFollower.Instance.ShakeCam(killed ? KillShakeSeconds : ShakeSeconds, ShakePower(ratio, killed));
        if (squash == null) return;
        // The ragdoll takes a killed body as it is.
        if (killed) squash.Stop();
        else squash.Squash(heavy ? 0.3f : 0.2f);
    }

    /// <summary>The shake's power for a punch of <paramref name="ratio"/> times the base damage: 1.2 for a
    /// plain punch, growing with the damage to 3 (a hammer smash's), half as much again for a kill.</summary>
    public static float ShakePower(float ratio, bool killed)
    {
        float power = Math.Clamp(0.5f + 0.7f * ratio, 0.8f, 3f);
        return killed ? power * 1.5f : power;
    }
}
