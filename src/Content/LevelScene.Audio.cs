using LaneBrawler.Engine;

namespace LaneBrawler.Content;

/// <summary>The level's sound list: the interface clicks, the purchase chime, the 22 punch variants and the
/// fight's specials. The clips are made by the audio backend from their names.</summary>
public static partial class LevelScene
{
    static partial void AddAudio(Scene scene, LevelRefs refs)
    {
        var manager = scene.Create<AudioManager>("AudioManager");
        var sounds = new List<Sound>
        {
            new(AudioNames.ButtonClick, "buttonClick", 0.7f),
            new(AudioNames.Purchase, "purchase", 0.8f),
            new(AudioNames.Tornado, "tornado", 0.85f),
            new(AudioNames.LevelUp, "levelUp", 0.8f),
            // The cards' effects, each its own: a clip of the synth's table at its own pitch.
            new(AudioNames.CardHeal, "levelUp", 0.7f, 1.25f),
            new(AudioNames.CardStrike, "hammer", 0.8f, 0.85f),
            new(AudioNames.CardFrost, "coin", 0.55f, 1.6f),
            new(AudioNames.CardSpark, "click", 0.8f, 0.6f),
            new(AudioNames.CardComet, "boom", 0.9f, 0.7f),
            new(AudioNames.CardBlast, "break", 0.75f, 1.2f),
            new(AudioNames.CardGuard, "buff", 0.6f, 0.8f),
            new(AudioNames.CardLuck, "coins", 0.6f, 1.3f),
        };
        // Punches vary a little in loudness too, so a flurry never sounds like one sample repeated.
        for (int i = 1; i <= AudioNames.PunchCount; i++)
            sounds.Add(new Sound(AudioNames.Punch(i), AudioNames.Punch(i), 0.62f + (i % 4) * 0.06f));
        manager.sounds = sounds.ToArray();
    }
}
