namespace LaneBrawler.Content;

/// <summary>The level's sound list: one entry for each of the game's sounds (<see cref="GameSounds"/>).</summary>
public static partial class LevelScene
{
    static partial void AddAudio(Scene scene, LevelRefs refs)
    {
        var manager = scene.Create<AudioManager>("AudioManager");
        manager.sounds = GameSounds.All.Select(s => new Sound(s.Name, s.Name, s.Volume, s.Pitch, s.Loop) { music = s.Music }).ToArray();
        // The level's sound player: every component plays through it (Scene.Level.Audio).
        refs.Level.Register(manager);
        manager.SceneObject.AddComponent<MusicDirector>();
    }
}
