using LaneBrawler.Engine.Audio;

namespace LaneBrawler.Engine;

/// <summary>
/// Plays named clips that the game registered. The desktop backend makes each clip from its recipe on first
/// need; the recording one keeps a log. A machine without an audio device gets a backend that stays silent.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Makes a clip playable under its name (the same name again replaces the recipe). May be called
    /// from any thread; the clip is made on the thread that plays.</summary>
    void Register(SoundClip clip);

    /// <summary>Starts a registered clip and returns a voice id (0 when nothing could play, as for a name that
    /// was never registered).</summary>
    int Play(string clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    /// <summary>Length of the clip in seconds (0 for an unknown clip).</summary>
    float ClipLength(string clip);
}

public sealed class SilentAudio : IAudioBackend
{
    public void Register(SoundClip clip) { }
    public int Play(string clip, float volume, float pitch, bool loop) => 0;
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) => false;
    public float ClipLength(string clip) => 0;
}

public sealed class RecordingAudio : IAudioBackend
{
    public readonly record struct Played(string Clip, float Volume, float Pitch, bool Loop);
    private readonly HashSet<int> _playing = new();
    private readonly Dictionary<int, float> _volumes = new();
    private readonly Dictionary<string, int> _lastVoice = new(StringComparer.Ordinal);
    private int _next;
    public List<Played> Plays { get; } = new();

    /// <summary>The names registered so far.</summary>
    public HashSet<string> Registered { get; } = new(StringComparer.Ordinal);

    public void Register(SoundClip clip) => Registered.Add(clip.Name);

    /// <summary>The volume a voice was last given (at its start or through <see cref="SetVolume"/>).</summary>
    public float VolumeOf(int voice) => _volumes.TryGetValue(voice, out var v) ? v : 0f;

    /// <summary>The volume of the latest voice of <paramref name="clip"/> (0 when it never played).</summary>
    public float VolumeOf(string clip) => _lastVoice.TryGetValue(clip, out int voice) ? VolumeOf(voice) : 0f;

    /// <summary>Whether the latest voice of <paramref name="clip"/> is playing.</summary>
    public bool IsPlaying(string clip) => _lastVoice.TryGetValue(clip, out int voice) && IsPlaying(voice);

    public int Play(string clip, float volume, float pitch, bool loop)
    {
        Plays.Add(new Played(clip, volume, pitch, loop));
        _playing.Add(++_next);
        _volumes[_next] = volume;
        _lastVoice[clip] = _next;
        return _next;
    }

    public void Stop(int voice) => _playing.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
        if (_volumes.ContainsKey(voice)) _volumes[voice] = volume;
    }

    public bool IsPlaying(int voice) => _playing.Contains(voice);
    public float ClipLength(string clip) => 0.5f;
}
