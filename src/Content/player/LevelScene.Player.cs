/*
 * Puts the hero into the level at the origin.
 */
namespace LaneBrawler.Content;

public static partial class LevelScene
{
    /// <summary>
    /// The returned Parts are dropped; refs stays untouched.
    /// </summary>
    static partial void AddPlayer(Scene scene, LevelRefs refs) => PlayerContent.Build(scene);
}
