using LaneBrawler.Engine.Audio;

/// <summary>
/// The level scene's sound player: a list of named sounds, each with its own source on this object, played,
/// stopped and faded by name. Every source plays at its sound's volume × the saved volume (0 while muted). A
/// name that no sound has does nothing; without an audio device everything runs and nothing is heard. Music
/// (<see cref="Sound.music"/>) differs in two ways: its fades follow the saved volume and mute (a track
/// fading in under a lowered volume rises only to its share of it), and it ducks while the game stands still
/// (<see cref="DuckMusic"/>), on real time, since a pause holds the fades.
/// </summary>
public sealed class AudioManager : Component
{
    /// <summary>Volume change of one fade step, every 0.1 s of game time.</summary>
    public const float FadeStep = 0.05f;
    public const float FadeInterval = 0.1f;
    /// <summary>The music's loudness while ducked, against its own.</summary>
    public const float DuckedMusic = 0.35f;
    /// <summary>How long the music takes to duck or come back, in real seconds.</summary>
    public const float DuckSeconds = 0.3f;

    /// <summary>Authored: the sound list.</summary>
    public Sound[] sounds = [];
    /// <summary>The name of the background music last started; empty at first.</summary>
    public string currentBackground = "";

    private float _duck = 1f;
    private float _duckTarget = 1f;

    /// <summary>The music's share of its loudness now: 1, or down to <see cref="DuckedMusic"/> while ducked.</summary>
    public float MusicDuck => _duck;

    protected override void Awake()
    {
        float saved = SaveLoadManager.GetHeardVolume();
        foreach (var s in sounds)
        {
            var source = SceneObject.AddComponent<AudioSource>();
            source.Clip = s.clip;
            source.Pitch = s.pitch;
            source.Loop = s.loop;
            source.Volume = s.volume * saved;
            s.level = s.volume;
            s.source = source;
        }
    }

    protected override void Update()
    {
        if (_duck == _duckTarget) return;
        float step = Time.UnscaledDeltaTime * (1f - DuckedMusic) / DuckSeconds;
        _duck = _duck < _duckTarget ? MathF.Min(_duckTarget, _duck + step) : MathF.Max(_duckTarget, _duck - step);
        float gain = MusicGain;
        foreach (var s in sounds)
            if (s.music && s.source != null) s.source.Volume = s.level * gain;
    }

    /// <summary>Lowers the music (true) or brings it back (false), over <see cref="DuckSeconds"/> of real time.</summary>
    public void DuckMusic(bool ducked) => _duckTarget = ducked ? DuckedMusic : 1f;

    /// <summary>The first sound with exactly this name, or null.</summary>
    public Sound? GetSound(string name) => Find(name);

    /// <summary>Plays the sound from its start.</summary>
    public void Play(string name) => Find(name)?.source?.Play();

    /// <summary>Stops the sound when it is playing.</summary>
    public void Stop(string name)
    {
        var source = Find(name)?.source;
        if (source != null && source.IsPlaying) source.Stop();
    }

    /// <summary>Starts the sound at silence and raises it step by step to its own volume.</summary>
    public void FadeIn(string name)
    {
        var s = Find(name);
        if (s?.source == null) return;
        StartRoutine(FadeInRoutine(s));
        s.source.Play();
    }

    /// <summary>Lowers the sound step by step to silence; it keeps playing at volume 0.</summary>
    public void FadeOut(string name)
    {
        var s = Find(name);
        if (s?.source != null) StartRoutine(FadeOutRoutine(s));
    }

    /// <summary>Reapplies the saved volume (read now, 0 while muted) to every source.</summary>
    public void ChangeVolume()
    {
        float saved = SaveLoadManager.GetHeardVolume();
        foreach (var s in sounds)
            if (s.source != null) s.source.Volume = s.music ? s.level * saved * _duck : s.volume * saved;
    }

    /// <summary>The first sound with exactly this name, or null.</summary>
    private Sound? Find(string name)
    {
        foreach (var s in sounds)
            if (string.Equals(s.name, name, StringComparison.Ordinal)) return s;
        return null;
    }

    // A fade-in stops at the first step past the sound's own volume (the saved volume is not applied to it,
    // unless it is music); a fade of the other kind takes the sound over at this one's next step.
    private IEnumerator<Wait> FadeInRoutine(Sound s)
    {
        float level = 0f;
        s.isFadingOut = false;
        s.isFadingIn = true;
        while (level < s.volume && s.isFadingIn)
        {
            level += FadeStep;
            SetLevel(s, level);
            yield return Wait.ForSeconds(FadeInterval);
        }
    }

    private IEnumerator<Wait> FadeOutRoutine(Sound s)
    {
        s.isFadingIn = false;
        s.isFadingOut = true;
        while (LevelOf(s) > 0f && s.isFadingOut)
        {
            SetLevel(s, MathF.Max(0f, LevelOf(s) - FadeStep));
            yield return Wait.ForSeconds(FadeInterval);
        }
    }

    /// <summary>The music's factor on its level: the saved volume (0 while muted) and the duck.</summary>
    private float MusicGain => SaveLoadManager.GetHeardVolume() * _duck;

    // A sound's fades step its source's own volume; music steps its level, which the gain scales.
    private static float LevelOf(Sound s) => s.music ? s.level : s.source!.Volume;

    private void SetLevel(Sound s, float level)
    {
        s.level = level;
        s.source!.Volume = s.music ? level * MusicGain : SaveLoadManager.GetSoundMuted() ? 0f : level;
    }
}
