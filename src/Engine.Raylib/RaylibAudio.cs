using System.Runtime.InteropServices;
using LaneBrawler.Engine.Audio;

namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// Plays the game's registered clips (see <see cref="SoundClip"/>) through Raylib's audio device. Each clip
/// keeps a few voices (sound aliases sharing one sample buffer) so that quick repeats overlap instead of
/// cutting each other off. <see cref="Update"/>, which the window calls once per frame, makes the clips
/// registered since the last frame (so no first play waits for its samples) and restarts looping voices.
/// Made through <see cref="Create"/>, which falls back to silence when there is no audio device.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly Action<string> _log;
    private readonly Dictionary<string, SoundClip> _recipes = new(StringComparer.Ordinal);
    private readonly List<string> _unmade = new();
    private readonly HashSet<string> _unknownPlayed = new(StringComparer.Ordinal);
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

    private RaylibAudio(Action<string> log) => _log = log;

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
        return new RaylibAudio(log);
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

    public void Register(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (_recipes)
        {
            if (_recipes.TryGetValue(clip.Name, out var known) && known == clip) return;
            _recipes[clip.Name] = clip;
            _unmade.Add(clip.Name);
        }
    }

    /// <summary>The clip made from its recipe (made now if it is not yet), or null for a name never registered.</summary>
    private Clip? GetClip(string name)
    {
        if (_clips.TryGetValue(name, out var clip)) return clip;
        SoundClip? recipe;
        lock (_recipes) _recipes.TryGetValue(name, out recipe);
        if (recipe == null)
        {
            if (_unknownPlayed.Add(name)) _log($"error: no sound is registered as '{LogText.Value(name)}'; it plays nothing.");
            return null;
        }
        clip = Load(recipe);
        _clips[name] = clip;
        return clip;
    }

    private static unsafe Clip Load(SoundClip recipe)
    {
        var samples = recipe.Make();
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = (uint)recipe.SampleRate,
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
        return new Clip { Source = source, Aliases = aliases, Length = (float)samples.Length / recipe.SampleRate };
    }

    public int Play(string clip, float volume, float pitch, bool loop)
    {
        if (string.IsNullOrEmpty(clip) || GetClip(clip) is not { } c) return 0;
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

    public float ClipLength(string clip) => string.IsNullOrEmpty(clip) ? 0 : GetClip(clip)?.Length ?? 0;

    /// <summary>Makes the clips registered since the last frame, restarts looping voices that reached their
    /// end and forgets finished ones.</summary>
    public void Update()
    {
        MakeRegistered();
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (RL.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) RL.PlaySound(v.Sound);
            else _finished.Add(id);
        }
        foreach (var id in _finished) _voices.Remove(id);
    }

    private void MakeRegistered()
    {
        while (true)
        {
            string name;
            lock (_recipes)
            {
                if (_unmade.Count == 0) return;
                name = _unmade[^1];
                _unmade.RemoveAt(_unmade.Count - 1);
            }
            // A name registered again with another recipe: its voices stop and it is made anew.
            if (_clips.Remove(name, out var old))
            {
                foreach (var alias in old.Aliases)
                {
                    RemoveVoicesOf(alias);
                    RL.StopSound(alias);
                }
                Unload(old);
            }
            GetClip(name);
        }
    }

    private static void Unload(Clip c)
    {
        for (int i = 1; i < c.Aliases.Length; i++) RL.UnloadSoundAlias(c.Aliases[i]);
        RL.UnloadSound(c.Source);
    }

    public void Dispose()
    {
        foreach (var c in _clips.Values) Unload(c);
        _clips.Clear();
        _voices.Clear();
        RL.CloseAudioDevice();
    }
}
