using LaneBrawler.Engine;
using LaneBrawler.Engine.Audio;

namespace LaneBrawler.App;

/// <summary>
/// The audio backend the game is built with while the window (and its audio device) is still opening: it
/// plays through <see cref="Target"/> once the window has set it, and stays silent until then (nothing plays
/// while the level is being built). Clips registered before the target is set are handed to it when it is.
/// </summary>
internal sealed class DeferredAudio : IAudioBackend
{
    private static readonly IAudioBackend Silent = new SilentAudio();

    private readonly List<SoundClip> _registered = new();
    private IAudioBackend _target = Silent;

    public IAudioBackend Target
    {
        get => _target;
        set
        {
            // The level is built on another thread while the window opens: registrations may come from there.
            lock (_registered)
            {
                _target = value;
                foreach (var clip in _registered) value.Register(clip);
            }
        }
    }

    /// <summary>Goes silent for good, as the window's audio device is about to close: what still stops or plays
    /// a sound (the scene's teardown) no longer reaches it.</summary>
    public void Silence()
    {
        lock (_registered) _target = Silent;
    }

    public void Register(SoundClip clip)
    {
        lock (_registered)
        {
            _registered.Add(clip);
            _target.Register(clip);
        }
    }

    public int Play(string clip, float volume, float pitch, bool loop) => Target.Play(clip, volume, pitch, loop);
    public void Stop(int voice) => Target.Stop(voice);
    public void SetVolume(int voice, float volume) => Target.SetVolume(voice, volume);
    public bool IsPlaying(int voice) => Target.IsPlaying(voice);
    public float ClipLength(string clip) => Target.ClipLength(clip);
}
