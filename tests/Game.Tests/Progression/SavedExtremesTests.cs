/*
 * Checks that out-of-range save values are brought into bounds both when a level starts from them
 * and when a raise is applied to them. The first test writes one extreme into the preferences
 * before the level is built, checks the label and the wave index, then lets the bot play two
 * levels and looks at the ranges again. The second needs no game world: it puts its own in-memory
 * store into the static SaveLoadManager.Store and must clear it afterwards.
 */
using LaneBrawler.Content.Bot;

namespace LaneBrawler.Game.Tests.Progression;

/// <summary>Saved numbers out of range (edited by hand, or left by an older fault) are clamped where they
/// are read and where they are raised, and still start a level that plays to its end.</summary>
public sealed class SavedExtremesTests
{
    [Theory]
    [InlineData("fakeLevel", int.MaxValue, SaveLoadManager.MaxLevel, 0)]
    [InlineData("fakeLevel", -5, 1, 0)]
    [InlineData("GetTotalWaveCount", int.MaxValue, 1, SaveLoadManager.MaxWaveCount)]
    [InlineData("GetTotalWaveCount", -40, 1, 0)]
    public void A_saved_extreme_starts_a_playable_level_and_never_wraps(string key, int saved, int shownLevel, int waveIndex)
    {
        using var gw = GameWorld.Level(seed: 5, prepare: p => p.SetInt(key, saved));
        gw.Frames(2);
        Assert.Equal(shownLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), gw.Find<InGameUI>().levelText!.Text);
        Assert.Equal(waveIndex, SaveLoadManager.GetTotalWaveCount());

        float worst = 0;
        // The largest maximum seen after any frame is kept, because an enemy may be gone by the
        // end of the run.
        var results = AutoplayReport.Play(gw.World, 2, afterFrame: w =>
        {
            foreach (var hp in w.Scene!.FindAll<HpBehaviour>()) worst = Math.Max(worst, hp._maxHpValue);
        });

        Assert.All(results, r => Assert.NotEqual(AutoplayReport.Stuck, r.Result));
        // The start value is the lower bound; for a saved level of int.MaxValue both bounds are
        // MaxLevel, so the level must stand still.
        Assert.InRange(SaveLoadManager.GetFakeLevel(), shownLevel, SaveLoadManager.MaxLevel);
        Assert.InRange(SaveLoadManager.GetTotalWaveCount(), waveIndex, SaveLoadManager.MaxWaveCount);
        // The difficulty step stops at the data's bound, so no enemy outgrows every upgrade.
        var waves = GameManager.Instance.waveDB!;
        Assert.InRange(SaveLoadManager.GetIncreasePerStageCount(), 0, waves.maxIncreasePerStageCount);
        Assert.True(float.IsFinite(worst) && worst < 5000, $"an enemy with {worst} hit points");
    }

    [Fact]
    public void Raising_a_number_at_its_highest_keeps_it_there()
    {
        SaveLoadManager.Store = new LaneBrawler.Engine.MemoryPreferencesStore();
        try
        {
            SaveLoadManager.Store.SetInt("fakeLevel", SaveLoadManager.MaxLevel);
            SaveLoadManager.Store.SetInt("GetTotalWaveCount", int.MaxValue);
            // The key counts from one and the id from zero: incremental1 is the level that id 0
            // reads and raises.
            SaveLoadManager.Store.SetInt("incremental1", int.MaxValue - 1);
            SaveLoadManager.Store.SetFloat("soundVolume", 7f);

            SaveLoadManager.IncreaseFakeLevel();
            SaveLoadManager.SetTotalWaveCount();
            SaveLoadManager.IncreaseIncrementalLevel(0);

            Assert.Equal(SaveLoadManager.MaxLevel, SaveLoadManager.Store.GetInt("fakeLevel"));
            Assert.Equal(SaveLoadManager.MaxWaveCount, SaveLoadManager.Store.GetInt("GetTotalWaveCount"));
            Assert.Equal(SaveLoadManager.MaxIncrementalLevel, SaveLoadManager.GetIncrementalLevel(0));
            Assert.Equal(1f, SaveLoadManager.GetSoundVolume());
        }
        finally
        {
            SaveLoadManager.Store = null;
        }
    }
}
