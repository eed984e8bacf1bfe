using LaneBrawler.Content.Bot;

namespace LaneBrawler.Game.Tests.Speed;

/// <summary>
/// The whole busy fight at once, as the bench plays it: the spawner sending every kind three at a time, the
/// bot punching, kills and removals, boxes broken into pickups the hero takes, coins flying to the counter and
/// landing, damage numbers, health bars, the combo and the power bar. Warm means after the fight's first
/// <see cref="WarmFrames"/> frames in the same world; from then on no frame allocates.
/// </summary>
// Counts allocations: runs alone (see RunAlone).
[Collection(RunAlone.Name)]
public sealed class BusyFightAllocationTests
{
    private const int WarmFrames = 1200;
    private const int MeasuredFrames = 2400;

    // What this caught before it passed (see the README's benchmark): a stocked pickup's first hand-out (4.5 kB:
    // pickups stocked during the level's build never woke), first calls, first texts and lists growing at a
    // new peak around boxes, pickups, the tornado and the coin icons.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // with a tornado always spinning
    public void A_warm_busy_fight_with_spawns_kills_drops_and_coins_allocates_nothing_in_any_frame(bool tornado)
    {
        var fight = new BusyFight(seed: 1) { KeepTornadoSpinning = tornado };
        var scene = fight.World.Scene!;
        var boxes = new List<PunchingBag>(16);
        var pickups = new List<BuffBehaviour>(16);
        // Made before the warm-up: the first find of a type is the test's own work, not the fight's.
        scene.FindAll(boxes);
        scene.FindAll(pickups);
        fight.Frames(WarmFrames);
        var creator = EnemyCreator.Instance;
        var wallet = CurrenciesHandler.GetInstance();
        int spawned = creator.createdEnemyIncSecene, killed = creator.deadEnemyIncSecene;
        long coins = wallet.GetAmount(CurrencyTypes.Coins);
        // Boxes placed and pickups dropped, each life of a reused body counted once (a pickup is put away when
        // the hero has taken it, a box when it is broken, and dropped or placed again as a new one).
        var seenBoxes = new HashSet<(object, int)>();
        var seenPickups = new HashSet<(object, int)>();
        void Look()
        {
            boxes.Clear();
            scene.FindAll(boxes);
            foreach (var b in boxes) seenBoxes.Add((b, b.SceneObject.Reuses));
            pickups.Clear();
            scene.FindAll(pickups);
            foreach (var p in pickups) seenPickups.Add((p, p.SceneObject.Reuses));
        }
        Look();
        int boxesBefore = seenBoxes.Count, pickupsBefore = seenPickups.Count;

        var allocating = new List<string>(16);
        int unknown = 0, allocatingFrames = 0;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            var meter = AllocationMeter.Start();
            fight.Frame();
            if (meter.Bytes is not { } bytes) unknown++;
            else if (bytes > 0)
            {
                allocatingFrames++;
                if (allocating.Count < 16) allocating.Add($"frame {WarmFrames + i}: {bytes} B");
            }
            Look();
        }

        spawned = creator.createdEnemyIncSecene - spawned;
        killed = creator.deadEnemyIncSecene - killed;
        Assert.True(spawned >= 10 && killed >= 10, $"the fight was not busy: {spawned} spawned, {killed} killed");
        int placed = seenBoxes.Count - boxesBefore, dropped = seenPickups.Count - pickupsBefore;
        Assert.True(placed >= 1 && dropped >= 1, $"the fight dropped too little: {placed} boxes placed, {dropped} pickups dropped");
        Assert.True(wallet.GetAmount(CurrencyTypes.Coins) > coins, "no coin landed in the measured frames");
        Assert.True(unknown < MeasuredFrames / 10, $"a collection ran in {unknown} of {MeasuredFrames} frames: too few were measured");
        Assert.True(allocatingFrames == 0, $"{allocatingFrames} frames allocated: " + string.Join(", ", allocating));
        Assert.Equal(0, fight.World.Log.ExceptionCount);
    }
}
