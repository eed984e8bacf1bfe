using LaneBrawler.Engine.Audio;

/// <summary>One named sound of the scene's sound list: its clip, own volume, pitch and loop flag, the source
/// made for it when the manager is created, and which fade currently owns it.</summary>
public sealed class Sound
{
    public string name = "";
    /// <summary>The clip's name in the audio backend.</summary>
    public string clip = "";
    /// <summary>The sound's own volume, 0 to 1; the saved volume scales it.</summary>
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    /// <summary>Music: its fades follow the saved volume and mute, and it ducks under the pause.</summary>
    public bool music;
    /// <summary>Where the sound's fades have brought it, 0 up to its own volume (its own volume when no fade
    /// ran); a music source plays at this times the saved volume and the duck.</summary>
    public float level;
    public AudioSource? source;
    public bool isFadingIn;
    public bool isFadingOut;

    public Sound() { }

    public Sound(string name, string clip, float volume, float pitch = 1f, bool loop = false)
    {
        this.name = name;
        this.clip = clip;
        this.volume = volume;
        this.pitch = pitch;
        this.loop = loop;
    }
}
