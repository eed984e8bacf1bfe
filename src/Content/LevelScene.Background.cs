namespace LaneBrawler.Content;

/// <summary>The scenery's holder, which slides it sideways and picks the sky and fog per level.</summary>
public static partial class LevelScene
{
    /// <summary>Sideways offsets of the scenery: about half a tree's spacing apart, so each reads as a new spot.</summary>
    public static readonly int[] SceneryOffsets = [0, 2, -2];

    /// <summary>
    /// Sky and fog colours, level 1 first (it takes entry 1). All are light and low in saturation, so the
    /// blue hero, the warm enemies and the white texts keep their contrast against any of them.
    /// </summary>
    public static readonly Color[] SkyPalette =
    [
        new(0.80f, 0.76f, 0.94f), // lavender dusk
        new(0.66f, 0.80f, 0.97f), // clear day
        new(0.98f, 0.84f, 0.72f), // warm dawn
        new(0.72f, 0.90f, 0.84f), // mint morning
        new(0.95f, 0.90f, 0.74f), // pale noon
    ];

    /// <summary>The scenery's holder with its <see cref="BackGroundMixer"/>.</summary>
    private static Transform AddBackground(Scene scene, LevelRefs refs)
    {
        var mixer = scene.Create<BackGroundMixer>("Background");
        mixer.bgCam = refs.Camera;
        mixer.poses = SceneryOffsets;
        mixer.colorsFog = SkyPalette;
        return mixer.Transform;
    }
}
