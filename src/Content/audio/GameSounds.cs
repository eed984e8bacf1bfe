using LaneBrawler.Engine.Audio;

namespace LaneBrawler.Content;

/// <summary>One sound of the game: the name the code plays it by, its own volume, pitch and loop flag, whether
/// it is music (which follows the volume through its fades and ducks under the pause), and the recipe that
/// makes its samples.</summary>
public sealed record GameSound(string Name, float Volume, Func<short[]> Make, float Pitch = 1f, bool Loop = false, bool Music = false)
{
    public SoundClip Clip { get; } = new(Name, ClipSynth.SampleRate, Make);
}

/// <summary>
/// Every sound of the game, registered once: a row here is registered with the audio backend at start-up
/// and becomes an entry of the level's sound list (<see cref="AudioManager.sounds"/>), so adding a sound is
/// adding its row. The scene's sources may name only these.
/// </summary>
public static class GameSounds
{
    public static readonly IReadOnlyList<GameSound> All = Make();

    private static List<GameSound> Make()
    {
        var sounds = new List<GameSound>
        {
            new(AudioNames.ButtonClick, 0.7f, ClipSynth.Click),
            new(AudioNames.Purchase, 0.8f, () => ClipSynth.Chime([784f, 1175f], 0.09f, 0.18f)),
            new(AudioNames.Tornado, 0.85f, () => ClipSynth.Whoosh(1.4f, 0.6f)),
            new(AudioNames.LevelUp, 0.8f, Rise),
            new(AudioNames.CardFlip, 0.5f, ClipSynth.Click, 1.4f),
            new(AudioNames.CardRare, 0.8f, () => ClipSynth.Chime([784f, 988f, 1319f, 1568f], 0.06f, 0.3f)),
            // Two low falling notes: "no".
            new(AudioNames.Refuse, 0.75f, () => ClipSynth.Chime([330f, 247f], 0.08f, 0.14f)),
            // The cards' effects, each its own: one of the recipes above at its own pitch.
            new(AudioNames.CardHeal, 0.7f, Rise, 1.25f),
            new(AudioNames.CardStrike, 0.8f, () => ClipSynth.Smash(), 0.85f),
            new(AudioNames.CardFrost, 0.55f, Ding, 1.6f),
            new(AudioNames.CardSpark, 0.8f, ClipSynth.Click, 0.6f),
            new(AudioNames.CardComet, 0.9f, () => ClipSynth.Smash(), 0.7f),
            new(AudioNames.CardBlast, 0.75f, () => ClipSynth.Smash(0.6f), 1.2f),
            new(AudioNames.CardGuard, 0.6f, Rise, 0.8f),
            new(AudioNames.CardLuck, 0.6f, Ding, 1.3f),
            // The music, one loop per mood, under the sounds.
            new(AudioNames.MusicCalm, 0.45f, Once(MusicSynth.Calm), Loop: true, Music: true),
            new(AudioNames.MusicFight, 0.4f, Once(MusicSynth.Fight), Loop: true, Music: true),
            new(AudioNames.MusicBoss, 0.45f, Once(MusicSynth.Boss), Loop: true, Music: true),
        };
        // Punches vary a little in loudness too, so a flurry never sounds like one sample repeated.
        for (int i = 1; i <= AudioNames.PunchCount; i++)
        {
            int variant = i;
            sounds.Add(new(AudioNames.Punch(i), 0.62f + (i % 4) * 0.06f, () => ClipSynth.Punch(variant)));
        }
        return sounds;
    }

    /// <summary>A recipe made once and kept (a music loop takes tens of milliseconds to make).</summary>
    private static Func<short[]> Once(Func<short[]> make)
    {
        var made = new Lazy<short[]>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        return () => made.Value;
    }

    /// <summary>Makes the music loops on worker threads, so the window's first frames do not wait for them
    /// when the audio backend asks for their samples.</summary>
    public static void MakeMusicAhead()
    {
        foreach (var s in All)
            if (s.Music) Task.Run(s.Make);
    }

    /// <summary>Three rising notes (a level-up).</summary>
    private static short[] Rise() => ClipSynth.Chime([659f, 880f, 1319f], 0.08f, 0.25f);

    /// <summary>Two quick high notes (a coin).</summary>
    private static short[] Ding() => ClipSynth.Chime([988f, 1319f], 0.06f, 0.14f);

    /// <summary>Whether a sound of this name is registered.</summary>
    public static bool Has(string name)
    {
        foreach (var s in All)
            if (s.Name == name) return true;
        return false;
    }

    /// <summary>Hands every sound's recipe to the audio backend.</summary>
    public static void Register(IAudioBackend audio)
    {
        foreach (var s in All) audio.Register(s.Clip);
    }
}
