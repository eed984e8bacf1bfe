/*
 * Checks that the level number selects both the sideways offset of the scenery and the shared
 * colour of fog and sky, first with a small fixture and then in the real level scene.
 */
using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Engine;

namespace LaneBrawler.Game.Tests.Flow;

public class BackgroundTests
{
    /// <summary>
    /// Four different colours against three offsets, so the two lists wrap at different levels.
    /// </summary>
    private static readonly Color[] Colors = [Color.Red, new(0, 1, 0), new(0, 0, 1), Color.White];

    /// <summary>
    /// Both picks match a remainder: level 4 gives 4 % 3 = 1 for the offset and 4 % 4 = 0 for the
    /// colour.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(3, 0, 3)]
    [InlineData(4, 1, 0)]
    public void TheLevelNumberPicksTheOffsetAndTheSkyAndFogColour(int level, int offset, int color)
    {
        using var g = GameWorld.Fixture(scene =>
        {
            // The count starts at level 1, so level 4 takes three increases.
            for (int i = 1; i < level; i++) SaveLoadManager.IncreaseFakeLevel();
            var mixer = scene.Create<BackGroundMixer>("Background");
            mixer.poses = [10, 20, 30];
            mixer.colorsFog = Colors;
            // A child of the mixer, to show that scenery moves along with it: at offset 20 it ends
            // at x 21.
            scene.Create("Tree", mixer.Transform).Transform.LocalPosition = new Vector3(1, 0, 5);
        });
        g.Frames(1);
        int[] poses = [10, 20, 30];
        var mixer = g.Find<BackGroundMixer>();
        Assert.Equal(new Vector3(poses[offset], 0, 0), mixer.Transform.Position);
        Assert.Equal(new Vector3(poses[offset] + 1, 0, 5), g.Scene.Find("Tree")!.Transform.Position);
        Assert.Equal(Colors[color], g.World.Render.FogColor);
        Assert.Equal(Colors[color], g.World.Render.ClearColor);
    }

    [Fact]
    public void TheLevelSceneStartsLevelOneOnTheClearDaySky()
    {
        using var g = GameWorld.Level();
        g.Frames(1);
        Assert.Equal(LevelScene.SkyPalette[1], g.World.Render.FogColor);
        Assert.Equal(LevelScene.SceneryOffsets[1], g.Find<BackGroundMixer>().Transform.Position.X);
    }
}
