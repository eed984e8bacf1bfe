/*
 * Checks how the level moves the sound manager from one background track to the next. The tests
 * act through the level's UI, or by putting a boss on the lane, then step time and read each
 * track's volume from the recording backend. Saved settings must be in the store before the level
 * is built, which the prepare callback sees to. Many checks rest on the fade's rhythm, a step of
 * 0.05 about every 0.1 s, so a change to either number moves the expected volumes.
 */
using LaneBrawler.Content;
using LaneBrawler.Engine;

namespace LaneBrawler.Game.Tests.Audio;

/// <summary>The level's music, heard through the recording backend by track name and volume: the calm loop
/// on the level screen, the fight's from the tap to start, ducked under the pause, at the saved volume, silent
/// while muted, and faded out at the level's end.</summary>
public sealed class MusicTests
{
    /// <summary>
    /// The registered volume that a track's fade-in has to reach; Single throws if the name is
    /// missing or registered twice.
    /// </summary>
    private static float Own(string track) => GameSounds.All.Single(s => s.Name == track).Volume;

    private static GameWorld Level(float volume = 1f) =>
        GameWorld.Level(prepare: store => store.SetFloat("soundVolume", volume));

    /// <summary>A level whose fight started two seconds ago (the fight's fade-in is over).</summary>
    private static GameWorld Fighting(float volume = 1f)
    {
        var gw = Level(volume);
        gw.Frames(2);
        gw.Find<InGameUI>().StartLevel();
        gw.Seconds(2f);
        return gw;
    }

    [Fact]
    public void The_level_screen_fades_in_the_calm_loop_and_the_tap_to_start_crosses_to_the_fight()
    {
        using var gw = Level();
        gw.Frames(2);
        // Single also shows that the loop was started once and not again on the second frame.
        var calm = gw.Audio.Plays.Single(p => p.Clip == AudioNames.MusicCalm);
        Assert.True(calm.Loop);
        // Two frames leave time for only the first step or so of the fade, and both 0.05 and 0.10
        // fit this range.
        Assert.InRange(gw.Audio.VolumeOf(AudioNames.MusicCalm), 0.04f, 0.11f);
        gw.Seconds(1.5f);
        // The fade stops at the first step that reaches the track's volume, so it may end up to
        // 0.05 above it; the 0.001 below allows for rounding.
        Assert.InRange(gw.Audio.VolumeOf(AudioNames.MusicCalm), Own(AudioNames.MusicCalm) - 0.001f, Own(AudioNames.MusicCalm) + 0.05f);
        Assert.DoesNotContain(gw.Audio.Plays, p => p.Clip == AudioNames.MusicFight);

        gw.Find<InGameUI>().StartLevel();
        gw.Seconds(0.35f);
        float fight = gw.Audio.VolumeOf(AudioNames.MusicFight);
        // After 0.35 s the rise has taken about four steps, near 0.20, while the calm loop has
        // come down by a similar amount, so both are heard at once.
        Assert.InRange(fight, 0.1f, 0.25f);
        Assert.True(gw.Audio.VolumeOf(AudioNames.MusicCalm) < Own(AudioNames.MusicCalm) - 0.1f);
        Assert.Equal(AudioNames.MusicFight, gw.Find<AudioManager>().currentBackground);
        gw.Seconds(1.5f);
        Assert.InRange(gw.Audio.VolumeOf(AudioNames.MusicFight), Own(AudioNames.MusicFight) - 0.001f, Own(AudioNames.MusicFight) + 0.05f);
        // The calm loop, faded to silence, is stopped rather than left playing unheard.
        Assert.Equal(0f, gw.Audio.VolumeOf(AudioNames.MusicCalm));
        Assert.False(gw.Audio.IsPlaying(AudioNames.MusicCalm));
        // The fade changes the volume of one running play and does not start the track again.
        Assert.Single(gw.Audio.Plays, p => p.Clip == AudioNames.MusicFight);
    }

    [Fact]
    public void The_pause_ducks_the_fight_on_real_time_and_the_resume_brings_it_back()
    {
        using var gw = Fighting();
        var ui = gw.Find<InGameUI>();
        float full = gw.Audio.VolumeOf(AudioNames.MusicFight);

        ui.PauseGame();
        gw.Seconds(0.1f);
        float ducking = gw.Audio.VolumeOf(AudioNames.MusicFight);
        // Strictly between full and ducked, so the change is gradual. If it ran on the paused game
        // clock, the volume would still be full here.
        Assert.InRange(ducking, full * AudioManager.DuckedMusic + 0.01f, full - 0.01f);
        // Together with the 0.1 s already run this passes the whole DuckSeconds, so the duck must
        // be complete.
        gw.Seconds(AudioManager.DuckSeconds);
        Assert.Equal(full * AudioManager.DuckedMusic, gw.Audio.VolumeOf(AudioNames.MusicFight), 3);

        ui.ResumeGame();
        gw.Seconds(AudioManager.DuckSeconds + 0.1f);
        Assert.Equal(full, gw.Audio.VolumeOf(AudioNames.MusicFight), 3);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.2f)]
    public void A_fade_in_rises_to_the_saved_volumes_share_and_follows_the_slider_and_mute(float volume)
    {
        using var gw = Fighting(volume);
        var ui = gw.Find<InGameUI>();
        var fight = gw.Find<AudioManager>().GetSound(AudioNames.MusicFight)!;
        // level is the height the fade stopped at, before the saved volume is applied. With a
        // level of 0.35 and a saved 0.5, the backend gets 0.175.
        Assert.Equal(fight.level * volume, gw.Audio.VolumeOf(AudioNames.MusicFight), 4);
        Assert.InRange(fight.level, fight.volume, fight.volume + 0.05f);

        // No time passes between the two toggles, so mute must act at once, and unmuting must give
        // back the same product of level and saved volume.
        ui.ToggleMute();
        Assert.Equal(0f, gw.Audio.VolumeOf(AudioNames.MusicFight));
        ui.ToggleMute();
        Assert.Equal(fight.level * volume, gw.Audio.VolumeOf(AudioNames.MusicFight), 4);

        SaveLoadManager.SetSoundVolume(1f);
        gw.Find<AudioManager>().ChangeVolume();
        // At a saved volume of 1 the backend gets the level itself, with no new fade.
        Assert.Equal(fight.level, gw.Audio.VolumeOf(AudioNames.MusicFight), 4);
    }

    [Fact]
    public void A_track_started_while_muted_stays_silent_through_its_fade()
    {
        // Mute has a key of its own beside the volume, and is set here before the level starts any
        // track.
        using var gw = GameWorld.Level(prepare: store => store.SetInt("soundMuted", 1));
        gw.Frames(2);
        gw.Find<InGameUI>().StartLevel();
        gw.Seconds(2f);
        // Without this check, the silence asserted next could also mean that the track never
        // started.
        Assert.True(gw.Audio.IsPlaying(AudioNames.MusicFight));
        Assert.Equal(0f, gw.Audio.VolumeOf(AudioNames.MusicFight));
    }

    [Fact]
    public void The_level_end_fades_the_music_out_step_by_step_and_stops_it()
    {
        using var gw = Fighting();
        var ui = gw.Find<InGameUI>();
        float full = gw.Audio.VolumeOf(AudioNames.MusicFight);

        ui.Flow.Finish(completed: true);
        gw.Frames(1);
        // The first step down comes at the level's end itself, so one frame is enough to see it.
        Assert.Equal(full - AudioManager.FadeStep, gw.Audio.VolumeOf(AudioNames.MusicFight), 4);
        // The manager lets go of its current track as the fade-out begins, while the track can
        // still be heard.
        Assert.Equal("", gw.Find<AudioManager>().currentBackground);
        gw.Seconds(0.3f);
        // Three more steps in 0.3 s make four in all, 0.2 below full.
        Assert.Equal(full - 4 * AudioManager.FadeStep, gw.Audio.VolumeOf(AudioNames.MusicFight), 3);
        gw.Seconds(1.5f);
        Assert.Equal(0f, gw.Audio.VolumeOf(AudioNames.MusicFight));
        Assert.False(gw.Audio.IsPlaying(AudioNames.MusicFight));
        // The skipped first play is the calm loop of the level screen; it must not come back after
        // the fight.
        Assert.DoesNotContain(gw.Audio.Plays.Skip(1), p => p.Clip == AudioNames.MusicCalm);
    }

    [Fact]
    public void A_boss_on_the_lane_of_a_boss_level_crosses_the_fight_to_the_boss_loop()
    {
        GameWorld? gw = null;
        // The first wave set with a boss stage.
        for (int wave = 0; wave < 40 && gw == null; wave++)
        {
            // A for loop's variable is shared by all its passes, so the callback captures this
            // copy, which keeps the value of its own pass.
            int w = wave;
            var candidate = GameWorld.Level(prepare: store => store.SetInt("GetTotalWaveCount", w));
            candidate.Frames(2);
            // The wave count that gives a boss level is found by trying them in turn. The matching
            // world stays open for the test, and the others are disposed at once.
            if (candidate.Find<EnemyCreator>().IsBossLevel) gw = candidate;
            else candidate.Dispose();
        }
        Assert.NotNull(gw);
        using (gw)
        {
            gw.Find<InGameUI>().StartLevel();
            gw.Seconds(1.5f);
            // A boss level still opens with the fight loop; the boss loop waits for a boss on the
            // lane.
            Assert.Equal(AudioNames.MusicFight, gw.Find<AudioManager>().currentBackground);
            // Puts a boss on the lane directly, without playing up to its stage.
            gw.Scene.Instantiate(EnemyTemplates.For(enemyType.bossEnemy)!, new System.Numerics.Vector3(4, 0, 0), System.Numerics.Quaternion.Identity);
            // The lane is checked for a boss only at intervals, so one interval and a little more
            // is sure to include a check.
            gw.Seconds(MusicDirector.BossLookInterval + 0.1f);
            Assert.Equal(AudioNames.MusicBoss, gw.Find<AudioManager>().currentBackground);
            Assert.True(gw.Audio.IsPlaying(AudioNames.MusicBoss));
            gw.Seconds(1.5f);
            Assert.InRange(gw.Audio.VolumeOf(AudioNames.MusicBoss), Own(AudioNames.MusicBoss) - 0.001f, Own(AudioNames.MusicBoss) + 0.05f);
            Assert.Equal(0f, gw.Audio.VolumeOf(AudioNames.MusicFight));
        }
    }
}
