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
        };
        // Punches vary a little in loudness too, so a flurry never sounds like one sample repeated.
        for (int i = 1; i <= AudioNames.PunchCount; i++)
            sounds.Add(new Sound(AudioNames.Punch(i), AudioNames.Punch(i), 0.62f + (i % 4) * 0.06f));
        manager.sounds = sounds.ToArray();
    }
}
