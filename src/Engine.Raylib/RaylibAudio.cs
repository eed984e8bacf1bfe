using System.Runtime.InteropServices;

namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// Plays the synthesised clips (see <see cref="ClipSynth"/>) through Raylib's audio device. Each clip keeps a
/// few voices (sound aliases sharing one sample buffer) so that quick repeats overlap instead of cutting
/// each other off. Looping voices are restarted from <see cref="Update"/>, which the window calls once per
/// frame. Made through <see cref="Create"/>, which falls back to silence when there is no audio device.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private const int VoicesPerClip = 4;
    private static readonly string[] Prewarm = ["buttonClick", "purchase", "hit", "whoosh", "coin", "win", "lose", "smash", "tornado", "levelUp"];

    private readonly Dictionary<string, Clip> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _nextVoice;

    private sealed class Clip
    {
        public required Sound Source;
        public required Sound[] Aliases;
        public required float Length;
        public int Next;
    }

    private struct Voice
    {
        public Sound Sound;
        public bool Loop;
    }

    private RaylibAudio()
    {
        foreach (var name in Prewarm) GetClip(name);
        for (int i = 1; i <= 22; i++) GetClip("punch" + i);
    }

    /// <summary>
    /// Opens the audio device and returns the Raylib backend, or a silent one (after one log line) when the
    /// machine has no sound device or the device would not open.
    /// </summary>
    public static IAudioBackend Create(Action<string> log)
    {
        if (!DeviceLikelyPresent(out var reason))
        {
            log($"No audio device found ({reason}): the game runs silently.");
            return new SilentAudio();
        }
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            log("The audio device could not be opened: the game runs silently.");
            return new SilentAudio();
        }
        return new RaylibAudio();
    }

    /// <summary>
    /// On Linux, looks for an ALSA device node or a sound server socket before touching the device, since
    /// opening a missing device fills the terminal with driver errors. Other systems always have a device.
    /// </summary>
    public static bool DeviceLikelyPresent(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        reason = "no /dev/snd and no sound server";
        return false;
    }

    private unsafe Clip GetClip(string name)
    {
        if (_clips.TryGetValue(name, out var clip)) return clip;
        var samples = ClipSynth.Make(name);
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = ClipSynth.SampleRate,
            SampleSize = 16,
            Channels = 1,
        };
        var handle = GCHandle.Alloc(samples, GCHandleType.Pinned);
        Sound source;
        try
        {
            wave.Data = (void*)handle.AddrOfPinnedObject();
            source = RL.LoadSoundFromWave(wave);
        }
        finally { handle.Free(); }
        var aliases = new Sound[VoicesPerClip];
        aliases[0] = source;
        for (int i = 1; i < VoicesPerClip; i++) aliases[i] = RL.LoadSoundAlias(source);
        clip = new Clip { Source = source, Aliases = aliases, Length = (float)samples.Length / ClipSynth.SampleRate };
        _clips[name] = clip;
        return clip;
    }

    public int Play(string clip, float volume, float pitch, bool loop)
    {
        if (string.IsNullOrEmpty(clip)) return 0;
        var c = GetClip(clip);
        // Prefer an idle voice; otherwise take over the oldest one.
        Sound sound = c.Aliases[c.Next];
        for (int i = 0; i < c.Aliases.Length; i++)
        {
            var candidate = c.Aliases[(c.Next + i) % c.Aliases.Length];
            if (!RL.IsSoundPlaying(candidate)) { sound = candidate; break; }
        }
        c.Next = (c.Next + 1) % c.Aliases.Length;
        RemoveVoicesOf(sound);
        RL.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        RL.SetSoundPitch(sound, pitch > 0.01f ? pitch : 1f);
        RL.PlaySound(sound);
        int id = ++_nextVoice;
        _voices[id] = new Voice { Sound = sound, Loop = loop };
        return id;
    }

    private void RemoveVoicesOf(Sound sound)
    {
        _finished.Clear();
        foreach (var (id, v) in _voices)
            if (Same(v.Sound, sound)) _finished.Add(id);
        foreach (var id in _finished) _voices.Remove(id);
    }

    private static unsafe bool Same(Sound a, Sound b) => a.Stream.Buffer == b.Stream.Buffer;

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) RL.StopSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) RL.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || RL.IsSoundPlaying(v.Sound));

    public float ClipLength(string clip) => string.IsNullOrEmpty(clip) ? 0 : GetClip(clip).Length;

    /// <summary>Restarts looping voices that reached their end and forgets finished ones.</summary>
    public void Update()
    {
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (RL.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) RL.PlaySound(v.Sound);
            else _finished.Add(id);
        }
        foreach (var id in _finished) _voices.Remove(id);
    }

    public void Dispose()
    {
        foreach (var c in _clips.Values)
        {
            for (int i = 1; i < c.Aliases.Length; i++) RL.UnloadSoundAlias(c.Aliases[i]);
            RL.UnloadSound(c.Source);
        }
        _clips.Clear();
        _voices.Clear();
        RL.CloseAudioDevice();
    }
}
