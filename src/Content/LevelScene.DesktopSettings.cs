namespace LaneBrawler.Content;

/// <summary>The colour-blind look that the settings' "Colour-blind" row switches.</summary>
public static partial class LevelScene
{
    static partial void AddDesktopSettings(Scene scene, LevelRefs refs)
    {
        scene.Create("ColorBlindLook").AddComponent<ColorBlindLook>();
    }
}
