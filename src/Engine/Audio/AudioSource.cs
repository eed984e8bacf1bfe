namespace LaneBrawler.Engine.Audio;

/// <summary>
/// One playing voice of a clip through the world's audio backend, with its own volume, pitch and loop flag.
/// Playing again restarts the clip from its start; a change of volume reaches the voice at once. With a silent
/// backend (no audio device) every call still works and nothing is heard. The voice stops with the component.
/// </summary>
public sealed class AudioSource : Component
{
    private int _voice;
    private float _volume = 1f;

    /// <summary>The clip's name in the backend's clip table.</summary>
    public string Clip { get; set; } = "";
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }

    /// <summary>The voice's volume, kept within [0, 1].</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0) Backend.SetVolume(_voice, _volume);
        }
    }

    public bool IsPlaying => _voice != 0 && Backend.IsPlaying(_voice);

    public void Play()
    {
        if (_voice != 0) Backend.Stop(_voice);
        _voice = Backend.Play(Clip, _volume, Pitch, Loop);
    }

    public void Stop()
    {
        if (_voice == 0) return;
        Backend.Stop(_voice);
        _voice = 0;
    }

    protected internal override void OnDestroy() => Stop();

    private IAudioBackend Backend => World.Services.Audio;
}
