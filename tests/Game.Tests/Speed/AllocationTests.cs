using LaneBrawler.Content.Bot;

namespace LaneBrawler.Game.Tests.Speed;

public sealed class AllocationTests
{
    /// <summary>
    /// A warm busy fight (three enemies that never fall, the bot punching, hit effects, damage numbers and
    /// health bars at work) allocates nothing frame after frame. A frame that starts a timed routine is left
    /// out: a routine's start allocates its handle and its body by design. Every other frame must cost 0 B,
    /// also with a tornado always spinning.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_warm_busy_fight_allocates_nothing_outside_routine_starts(bool tornado)
    {
        var fight = new BusyFight(seed: 3, tough: true) { KeepTornadoSpinning = tornado };
        fight.Frames(900);
        Assert.Equal(3, fight.LiveEnemies);
        var world = fight.World;
        int measured = 0, allocating = 0, hits = 0;
        long worst = 0;
        for (int i = 0; i < 400; i++)
        {
            long routines = world.RoutinesStarted;
            long before = GC.GetAllocatedBytesForCurrentThread();
            fight.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (world.RoutinesStarted != routines)
            {
                hits++;
                continue;
            }
            measured++;
            if (bytes > 0) allocating++;
            worst = Math.Max(worst, bytes);
        }
        Assert.True(hits > 10, $"the fight was not busy: routines started in only {hits} frames");
        Assert.True(measured > 200, $"only {measured} frames without a routine start");
        Assert.True(allocating == 0, $"{allocating} of {measured} frames allocated, the worst {worst} B");
        Assert.Equal(0, world.Log.ExceptionCount);
    }
}
