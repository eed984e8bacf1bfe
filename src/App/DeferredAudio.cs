using LaneBrawler.Engine;

namespace LaneBrawler.App;

/// <summary>
/// The audio backend the game is built with while the window (and its audio device) is still opening: it
/// plays through <see cref="Target"/> once the window has set it, and stays silent until then (nothing plays
/// while the level is being built).
/// </summary>
internal sealed class DeferredAudio : IAudioBackend
{
    private static readonly IAudioBackend Silent = new SilentAudio();

    public IAudioBackend Target { get; set; } = Silent;

    public int Play(string clip, float volume, float pitch, bool loop) => Target.Play(clip, volume, pitch, loop);
    public void Stop(int voice) => Target.Stop(voice);
    public void SetVolume(int voice, float volume) => Target.SetVolume(voice, volume);
    public bool IsPlaying(int voice) => Target.IsPlaying(voice);
    public float ClipLength(string clip) => Target.ClipLength(clip);
}
