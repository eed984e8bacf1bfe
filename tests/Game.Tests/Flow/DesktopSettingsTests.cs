/*
 * Tests the settings panel against a real save store and the camera shake against its saved
 * strength. The restart theory changes one row through Change, reads everything back through Read,
 * then opens a second game on the same directory and reads again. Defaults and Expected describe
 * the whole state as a Shown record, so a change that disturbs another setting also fails. The
 * shake theory needs no store on disk; it hits an enemy and measures the camera's wobble.
 */
using System.Numerics;
using LaneBrawler.Engine;

namespace LaneBrawler.Game.Tests.Flow;

/// <summary>The desktop rows of the settings panel: each change is saved at once, applied at once and still
/// there after a restart of the game; the shake slider scales every camera shake.</summary>
public sealed class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each gets its own directory, while both game
    /// starts within one case share it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"lane-brawler-settings-{Guid.NewGuid():N}");

    [Theory]
    [InlineData("shake")]
    [InlineData("colour-blind")]
    [InlineData("large text")]
    [InlineData("auto-pause")]
    [InlineData("mute")]
    public void A_settings_row_is_saved_at_once_and_kept_across_a_restart(string row)
    {
        // The game is declared after the store and so is disposed first, while the store is still
        // open. Both are closed before the second start opens the same directory.
        using (var store = SqlitePreferencesStore.Open(_dir, _ => { }))
        using (var gw = GameWorld.Level(store: store))
        {
            gw.Frames(2);
            var ui = gw.Find<InGameUI>();
            // Checks the starting point first, so that the later difference can only come from the
            // one row changed.
            Assert.Equal(Defaults(), Read(ui, gw.World));
            Change(row, ui, gw);
            gw.Frames(1);
            Assert.Equal(Expected(row), Read(ui, gw.World));
        }

        // A new copy of the game on the same save file.
        using (var store = SqlitePreferencesStore.Open(_dir, _ => { }))
        using (var gw = GameWorld.Level(store: store))
        {
            gw.Frames(2);
            Assert.Equal(Expected(row), Read(gw.Find<InGameUI>(), gw.World));
        }
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    [InlineData(1f, true)]
    public void The_shake_slider_scales_the_camera_shake_of_a_hit(float strength, bool moves)
    {
        using var gw = GameWorld.Level(prepare: p =>
        {
            p.SetFloat("shakeStrength", strength);
            foreach (var step in new[] { "move", "punch", "dashEnemy", "tornado" }) p.SetInt("_tutorial" + step, 1);
        });
        gw.Frames(2);
        gw.Host.Click(270, 600);
        // Allows 600 frames, ten seconds, for the first enemy to arrive.
        Assert.True(gw.RunUntil(() => gw.Scene.FindFirst<EnemyBehaviour>() != null, 600), "no enemy came");
        var camera = gw.Find<VirtualCamera>();
        var enemy = gw.Scene.FindFirst<EnemyBehaviour>()!;

        enemy.TakeDamage(1f, enemy.Transform.Position, hitType.rightPush);
        // Keeps the largest offset over ten frames, since a wobble may pass close to its rest
        // place in any single one.
        float widest = 0;
        for (int i = 0; i < 10; i++)
        {
            gw.Frames(1);
            // The rest place moves as the rig frames the fight; the shake is the wobble about it.
            widest = MathF.Max(widest, Vector3.Distance(camera.Transform.LocalPosition, camera.RestPosition));
        }

        // At strength 0 the shake may be running or not; what counts is that the camera stays put.
        Assert.True(CamFollower.Instance.IsShaking || !moves);
        // The least wobble asked for grows with the slider: 0.0025 units at 0.5 and 0.005 at 1. At
        // 0 the offset must be exactly zero.
        if (moves) Assert.InRange(widest, 0.005f * strength, 1f);
        else Assert.Equal(0f, widest);
    }

    /// <summary>
    /// Uses the panel's own controls, or the M key for mute, so saving and applying run as they do
    /// for a player.
    /// </summary>
    private static void Change(string row, InGameUI ui, GameWorld gw)
    {
        switch (row)
        {
            case "shake": ui.SettingsControlsOf("Shake")!.Slider!.Value = 0.3f; break;
            case "colour-blind": ui.Toggle(ui.SettingsControlsOf("Colour-blind")!.Row); break;
            case "large text": ui.Toggle(ui.SettingsControlsOf("Large text")!.Row); break;
            case "auto-pause": ui.Toggle(ui.SettingsControlsOf("Auto-pause")!.Row); break;
            case "mute": gw.Host.Press(Key.M); break;
        }
    }

    /// <summary>What the rows show and what the game applies, as one comparable record.</summary>
    private sealed record Shown(float Shake, bool ColorBlind, float TextScale, bool AutoPause, bool Muted, float Volume, bool SpeakerOn);

    private static Shown Defaults() => new(1f, false, 1f, true, false, 1f, true);

    /// <summary>
    /// The last arm stands for mute, so a new row needs its own arm here as well as in Change.
    /// Muting leaves the volume at 1 and only swaps the speaker icon.
    /// </summary>
    private static Shown Expected(string row) => row switch
    {
        "shake" => Defaults() with { Shake = 0.3f },
        "colour-blind" => Defaults() with { ColorBlind = true },
        "large text" => Defaults() with { TextScale = InGameUI.LargeTextScale },
        "auto-pause" => Defaults() with { AutoPause = false },
        _ => Defaults() with { Muted = true, SpeakerOn = false },
    };

    /// <summary>
    /// First checks that each control agrees with the saved value, then returns the state. Text
    /// scale comes from the renderer, so it shows what is applied and not just what is stored.
    /// </summary>
    private static Shown Read(InGameUI ui, World world)
    {
        var shake = ui.SettingsControlsOf("Shake")!.Slider!;
        Assert.Equal(SaveLoadManager.GetShakeStrength(), shake.Value, 4);
        Assert.Equal(SaveLoadManager.GetColorBlindLook(), ToggleOn(ui.SettingsControlsOf("Colour-blind")!.Handle));
        Assert.Equal(SaveLoadManager.GetLargeText(), ToggleOn(ui.SettingsControlsOf("Large text")!.Handle));
        Assert.Equal(SaveLoadManager.GetPauseOnFocusLoss(), ToggleOn(ui.SettingsControlsOf("Auto-pause")!.Handle));
        // Rounded to four decimals so that a slider value near 0.3 equals the expected 0.3 in the
        // record's exact comparison.
        return new Shown(MathF.Round(shake.Value, 4), SaveLoadManager.GetColorBlindLook(), world.Render.TextScale,
            SaveLoadManager.GetPauseOnFocusLoss(), SaveLoadManager.GetSoundMuted(), ui.volumeSlider!.Value,
            ui.soundIcon!.Sprite == ui.soundOnSprite);
    }

    /// <summary>
    /// Judges a switch by where its handle sits; any position other than the exact on position
    /// reads as off.
    /// </summary>
    private static bool ToggleOn(LaneBrawler.Engine.UI.UIImage? handle) =>
        handle!.SceneObject.GetComponent<LaneBrawler.Engine.UI.UIRect>()!.AnchoredPosition == InGameUI.HandleOnPosition;

    public void Dispose()
    {
        // The shake theory never creates the directory, so deleting without this check would
        // throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}
