/*
 * Drives the sound manager on small fixture scenes and on the real level, reading its sources'
 * volumes and the plays noted by the recording backend. Manager builds a scene from the given
 * sounds and runs one frame, and the tests then step time and compare with worked volumes. The
 * caller owns the world it gets back and must dispose it.
 */
using LaneBrawler.Engine;
using LaneBrawler.Engine.Audio;

namespace LaneBrawler.Game.Tests.Audio;

public sealed class AudioManagerTests
{
    /// <summary>A scene with one sound manager holding the given sounds, built after the saved volume is set.</summary>
    private static (GameWorld, AudioManager) Manager(float savedVolume, params Sound[] sounds)
    {
        AudioManager? manager = null;
        var gw = GameWorld.Fixture(scene =>
        {
            SaveLoadManager.SetSoundVolume(savedVolume);
            manager = scene.Create("Audio").AddComponent<AudioManager>();
            manager.sounds = sounds;
        });
        // The tests use each sound's source straight after this frame, so the manager must have
        // made them by then.
        gw.Frames(1);
        return (gw, manager!);
    }

    [Fact]
    public void A_source_plays_at_its_volume_times_the_saved_one_and_follows_a_volume_change()
    {
        var (gw, audio) = Manager(0.5f, new Sound("hit", "hit", 0.8f), new Sound("click", "buttonClick", 0.4f));
        using (gw)
        {
            audio.Play("hit");
            // The sound's 0.8 times the saved 0.5 gives 0.4.
            Assert.Equal(new RecordingAudio.Played("hit", 0.4f, 1f, false), gw.Audio.Plays[^1]);

            SaveLoadManager.SetSoundVolume(1f);
            // Applies the newly saved volume to sources that already exist; at 1 they return to
            // their own 0.8 and 0.4.
            audio.ChangeVolume();
            Assert.Equal(0.8f, audio.sounds[0].source!.Volume, 4);
            Assert.Equal(0.4f, audio.sounds[1].source!.Volume, 4);
            // Each sound has its own source on the manager's object, in list order.
            var sources = audio.SceneObject.GetComponentsInChildren<AudioSource>();
            Assert.Equal([audio.sounds[0].source!, audio.sounds[1].source!], sources);
        }
    }

    [Fact]
    public void A_fade_in_rises_by_steps_to_the_first_step_past_the_sounds_volume()
    {
        var (gw, audio) = Manager(0.5f, new Sound("music", "music", 0.33f, loop: true));
        using (gw)
        {
            audio.FadeIn("music");
            var source = audio.sounds[0].source!;
            Assert.True(source.IsPlaying);
            // The first step of 0.05 is taken inside the FadeIn call, before any frame runs.
            Assert.Equal(0.05f, source.Volume, 4);
            gw.Seconds(0.55f);
            // Steps come 0.1 s apart, so 0.55 s adds five: 0.05 + 5 × 0.05 = 0.3. Stopping halfway
            // between two steps keeps frame rounding from changing the count.
            Assert.Equal(0.3f, source.Volume, 4);
            // Far longer than the fade needs, to show that it ends by itself: 0.30 is still below
            // 0.33, so one more step is taken, and 0.35 is past it.
            gw.Seconds(2f);
            // 7 steps of 0.05; the saved volume does not scale a fade-in.
            Assert.Equal(0.35f, source.Volume, 4);
            // The flag stays set after the rise is over; the next test shows a fade-out clearing
            // it.
            Assert.True(audio.sounds[0].isFadingIn);
        }
    }

    [Fact]
    public void A_fade_out_during_a_fade_in_takes_over_at_the_next_step_and_stops_at_silence()
    {
        var (gw, audio) = Manager(1f, new Sound("music", "music", 0.6f, loop: true));
        using (gw)
        {
            audio.FadeIn("music");
            gw.Seconds(0.25f);
            var source = audio.sounds[0].source!;
            float reached = source.Volume;
            audio.FadeOut("music");
            // The first step down is also taken inside the call, from wherever the rise had got
            // to: about 0.15 after 0.25 s, so 0.10 here.
            Assert.Equal(reached - 0.05f, source.Volume, 4);
            // Were the fade-in still stepping, its rises would cancel the falls and the volume
            // would not reach 0.
            gw.Seconds(3f);
            Assert.Equal(0f, source.Volume);
            // The fade-out leaves the sound playing, silent.
            Assert.True(source.IsPlaying);
            Assert.False(audio.sounds[0].isFadingIn);
        }
    }

    [Fact]
    public void An_unknown_name_plays_nothing_and_throws_nothing()
    {
        var (gw, audio) = Manager(1f, new Sound("hit", "hit", 1f));
        using (gw)
        {
            // Names match by exact case, so "Hit" does not find "hit".
            audio.Play("Hit");
            audio.Stop("nothing");
            audio.FadeIn("");
            audio.FadeOut("missing");
            gw.Frames(5);
            Assert.Empty(gw.Audio.Plays);
        }
    }

    [Fact]
    public void The_level_has_every_sound_the_code_plays_and_its_buttons_click()
    {
        using var gw = GameWorld.Level();
        gw.Frames(2);
        var audio = gw.Find<AudioManager>();
        var names = audio.sounds.Select(s => s.name).ToHashSet();
        Assert.Contains(AudioNames.ButtonClick, names);
        Assert.Contains(AudioNames.Purchase, names);
        // Punch sounds are found by number, so 1 to 22 must be there without a gap.
        for (int i = 1; i <= 22; i++) Assert.Contains("punch" + i, names);

        var ui = gw.Find<InGameUI>();
        ui.PauseGame();
        ui.ResumeGame();
        ui.IncreaseTimeScale();
        // Pause, resume and the speed button click once each, and the clicks are noted without a
        // frame in between.
        Assert.Equal(3, gw.Audio.Plays.Count(p => p.Clip == "buttonClick"));
    }

    [Fact]
    public void Without_an_audio_device_the_level_plays_on_in_silence()
    {
        var services = Services.ForTests();
        // The backend is replaced before the world is created from these services.
        services.Audio = new SilentAudio();
        var world = LaneBrawler.Content.GameBootstrap.CreateWorld(services, 4, new EngineLog(_ => { }));
        var host = new LaneBrawler.Engine.Hosting.HeadlessHost(world);
        host.Input.SetScreenSize(540, 960);
        host.Frames(2);
        // The tap goes in through the host's input, at half the width of the 540 by 960 screen set
        // above.
        host.Click(270, 600);
        var audio = world.Scene!.FindFirst<AudioManager>()!;
        audio.Play("punch3");
        audio.FadeIn("buttonClick");
        Assert.False(audio.sounds[0].source!.IsPlaying);
        host.Seconds(5f);
        // The world's log counts exceptions, so one raised during play shows here even if it never
        // reached the test.
        Assert.Equal(0, world.Log.ExceptionCount);
    }
}
