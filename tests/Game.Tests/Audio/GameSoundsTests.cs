using LaneBrawler.Content;

namespace LaneBrawler.Game.Tests.Audio;

/// <summary>The game's sounds are made in code: every registered sound gives a short, audible clip that never
/// clips, every name the code plays is registered, and the 22 punch sounds are not all the same.</summary>
public sealed class GameSoundsTests
{
    public static TheoryData<string> Names() => new(GameSounds.All.Select(s => s.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_gives_an_audible_clip_within_range(string name)
    {
        var sound = GameSounds.All.Single(s => s.Name == name);
        var samples = sound.Clip.Make();
        float seconds = (float)samples.Length / sound.Clip.SampleRate;
        Assert.InRange(seconds, 0.03f, sound.Music ? 30f : 10f);
        int peak = samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 2000, 30000);
        if (sound.Music)
        {
            // A loop joins its end to its start: the step across the seam is like a step inside it, not a click.
            Assert.True(sound.Loop);
            int seam = Math.Abs(samples[0] - samples[^1]);
            double mean = Enumerable.Range(1, samples.Length - 1).Average(i => Math.Abs(samples[i] - samples[i - 1]));
            Assert.True(seam <= 4 * mean + 50, $"{name} jumps {seam} at its seam (mean step inside {mean:0})");
        }
        else
            // Clips fade out, so they never end with a click.
            Assert.True(Math.Abs((int)samples[^1]) < 3000, $"{name} ends at {samples[^1]}");
    }

    [Fact]
    public void Every_name_the_code_plays_is_registered_once()
    {
        var played = new[] { AudioNames.ButtonClick, AudioNames.Purchase, AudioNames.Tornado, AudioNames.LevelUp, AudioNames.Refuse, AudioNames.CardFlip, AudioNames.CardRare, AudioNames.MusicCalm, AudioNames.MusicFight, AudioNames.MusicBoss }
            .Concat(Enumerable.Range(1, AudioNames.PunchCount).Select(AudioNames.Punch))
            .Concat(Enum.GetValues<Kavo.Cards.CardAction>().Select(AudioNames.Card));
        foreach (var name in played) Assert.True(GameSounds.Has(name), $"{name} is not registered");
        Assert.Equal(GameSounds.All.Count, GameSounds.All.Select(s => s.Name).Distinct().Count());
    }

    [Fact]
    public void Punch_variants_differ_and_a_sound_always_gives_the_same_clip()
    {
        var variants = Enumerable.Range(1, AudioNames.PunchCount).Select(i => GameSounds.All.Single(s => s.Name == AudioNames.Punch(i)).Clip.Make()).ToList();
        Assert.Equal(AudioNames.PunchCount, variants.Select(v => string.Join(',', v.Take(2000))).Distinct().Count());
        var five = GameSounds.All.Single(s => s.Name == AudioNames.Punch(5)).Clip;
        Assert.Equal(five.Make(), five.Make());
    }
}
