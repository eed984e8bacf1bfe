/// <summary>
/// Picks the level's music by its mood and plays it through the <see cref="AudioManager"/>: the calm loop
/// fades in on the level screen, the fight's (or, once a boss stands on the lane, the boss's) fades in over it
/// as the fight starts, and the music fades out as the level ends. While the game stands still (the pause
/// panel, a screen over the level) the music ducks. The track last started is the manager's
/// <see cref="AudioManager.currentBackground"/>; a track that fell silent after its fade-out is stopped.
/// </summary>
public sealed class MusicDirector : Component
{
    /// <summary>How often a boss level looks for its boss on the lane, in real seconds.</summary>
    public const float BossLookInterval = 0.25f;

    public string calmTrack = AudioNames.MusicCalm;
    public string fightTrack = AudioNames.MusicFight;
    public string bossTrack = AudioNames.MusicBoss;

    private bool _bossSeen;
    private double _nextBossLook;

    /// <summary>The track the level's mood asks for now; empty once the level has ended.</summary>
    public string Wanted
    {
        get
        {
            var flow = Scene.Level.Flow;
            if (flow.Finished) return "";
            if (!flow.Started) return calmTrack;
            return _bossSeen ? bossTrack : fightTrack;
        }
    }

    protected override void Update()
    {
        var audio = Scene.Level.Audio;
        if (audio == null) return;
        LookForBoss();
        string wanted = Wanted;
        if (!string.Equals(wanted, audio.currentBackground, StringComparison.Ordinal))
        {
            if (audio.currentBackground.Length > 0) audio.FadeOut(audio.currentBackground);
            audio.currentBackground = wanted;
            if (wanted.Length > 0) audio.FadeIn(wanted);
        }
        else if (wanted.Length > 0 && audio.GetSound(wanted)?.source is { IsPlaying: false } source)
            // The audio device may open after the level was built: the track starts as soon as it can be heard.
            source.Play();
        audio.DuckMusic(Scene.Level.Flow.Paused);
        StopSilentTracks(audio);
    }

    private void LookForBoss()
    {
        if (_bossSeen || !Scene.Level.Flow.Running || Time.RealTimeExact < _nextBossLook) return;
        _nextBossLook = Time.RealTimeExact + BossLookInterval;
        if (FindFirst<EnemyCreator>() is not { IsBossLevel: true }) return;
        _bossSeen = FindFirst<BossEnemyBehaviour>() != null;
    }

    private static void StopSilentTracks(AudioManager audio)
    {
        foreach (var s in audio.sounds)
            if (s.music && s.isFadingOut && s.level <= 0f && s.source is { IsPlaying: true } source) source.Stop();
    }
}
