using LaneBrawler.Engine;
using LaneBrawler.Engine.Audio;

/// <summary>
/// The level scene's sound player: a list of named sounds, each with its own source on this object, played,
/// stopped and faded by name. Every source plays at its sound's volume × the saved volume (0 while muted). A
/// name that no sound has does nothing; without an audio device everything runs and nothing is heard.
/// </summary>
public sealed class AudioManager : Component
{
    /// <summary>Volume change of one fade step, every 0.1 s of game time.</summary>
    public const float FadeStep = 0.05f;
    public const float FadeInterval = 0.1f;

    /// <summary>Authored: the sound list.</summary>
    public Sound[] sounds = [];
    /// <summary>The name of the background music last started; empty at first.</summary>
    public string currentBackground = "";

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
            s.source = source;
        }
    }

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
            if (s.source != null) s.source.Volume = s.volume * saved;
    }

    /// <summary>The first sound with exactly this name, or null.</summary>
    private Sound? Find(string name)
    {
        foreach (var s in sounds)
            if (string.Equals(s.name, name, StringComparison.Ordinal)) return s;
        return null;
    }

    // A fade-in stops at the first step past the sound's own volume (the saved volume is not applied to it);
    // a fade of the other kind takes the sound over at this one's next step.
    private static IEnumerator<Wait> FadeInRoutine(Sound s)
    {
        float level = 0f;
        s.isFadingOut = false;
        s.isFadingIn = true;
        while (level < s.volume && s.isFadingIn)
        {
            level += FadeStep;
            s.source!.Volume = SaveLoadManager.GetSoundMuted() ? 0f : level;
            yield return Wait.ForSeconds(FadeInterval);
        }
    }

    private static IEnumerator<Wait> FadeOutRoutine(Sound s)
    {
        s.isFadingIn = false;
        s.isFadingOut = true;
        while (s.source!.Volume > 0f && s.isFadingOut)
        {
            s.source.Volume = MathF.Max(0f, s.source.Volume - FadeStep);
            yield return Wait.ForSeconds(FadeInterval);
        }
    }
}
