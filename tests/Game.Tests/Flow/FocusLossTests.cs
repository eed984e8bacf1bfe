namespace LaneBrawler.Game.Tests.Flow;

/// <summary>The window's focus loss reaches the game as input, so a replay pauses where the player's game did.</summary>
public sealed class FocusLossTests
{
    [Theory]
    // started, setting on, already paused, paused after
    [InlineData(true, true, false, true)]
    [InlineData(true, false, false, false)]   // the player turned it off
    [InlineData(false, true, false, false)]   // still waiting for the tap
    [InlineData(true, true, true, true)]      // a paused game stays paused (no resume)
    public void Losing_focus_pauses_a_fight_in_play_only(bool started, bool settingOn, bool paused, bool pausedAfter)
    {
        using var g = GameWorld.Level(seed: 2);
        g.Frames(2);
        SaveLoadManager.SetPauseOnFocusLoss(settingOn);
        var ui = g.Find<InGameUI>();
        if (started) g.Host.Click(270, 700);
        g.Frames(5);
        if (paused) ui.PauseGame();
        g.World.Input.LoseFocus();
        g.Frames(1);
        Assert.Equal(pausedAfter, g.World.Time.TimeScale == 0);
        Assert.Equal(pausedAfter, ui.pausePanel!.ActiveSelf);
    }
}
