using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Content.Bot;

namespace LaneBrawler.Game.Tests.Speed;

/// <summary>
/// What a fight drops besides its enemies allocates nothing in any frame once the level is warm: the coins a
/// kill throws (lying on the lane, flying to the counter, landing and saved), the pickups a kill drops
/// (popping out, taken by the hero's sweep, flying in, their bonus text) and the boxes the waves place
/// (placed as the spawner does, knocked apart, broken into a pickup, put away and placed again).
/// </summary>
// Counts allocations: runs alone (see RunAlone).
[Collection(RunAlone.Name)]
public sealed class DropAllocationTests
{
    [Flags]
    public enum Drop { Coins = 1, Pickups = 2, Boxes = 4, All = Coins | Pickups | Boxes }

    /// <summary>Frames from one drop to the next: a box's four hits and its break fit in two of them.</summary>
    private const int CycleFrames = 60;
    /// <summary>Each pickup and box grants this much reach, too little to change the fight.</summary>
    private const float Bonus = 0.001f;

    [Theory]
    [InlineData(Drop.Coins)]
    [InlineData(Drop.Pickups)]
    [InlineData(Drop.Boxes)]
    [InlineData(Drop.All)]
    public void A_warm_fights_drops_allocate_nothing_in_any_frame(Drop measured)
    {
        // Enemies that never fall keep the fight going and spawn nothing more: the drops are the test's.
        var fight = new BusyFight(seed: 3, tough: true);
        fight.Frames(600);
        var scene = fight.World.Scene!;
        var enemy = scene.FindFirst<EnemyBehaviour>() ?? throw new InvalidOperationException("no enemy in the fight");
        var player = scene.FindFirst<PlayerBehaviour>()!;
        var wallet = CurrenciesHandler.GetInstance();
        BoxStatType[] kinds = [BoxStatType.punchBoxRange, BoxStatType.punchBoxRate, BoxStatType.punchBoxPower];
        PunchingBag? box = null;
        var pickups = new List<BuffBehaviour>(16);
        int cycle = 0, boxesPlaced = 0, boxesBroken = 0;
        long thrown = 0;

        void Frame(int i, Drop drops)
        {
            int at = i % CycleFrames;
            var near = player.Transform.Position + new Vector3(0.3f, 0f, 0f);
            if (at == 0)
            {
                if ((drops & Drop.Coins) != 0)
                    // The kill's reward as the removal throws it, from the body's hips.
                    thrown += enemy.CreateGoldUI(enemy.hips.Transform.Position + Vector3.UnitY * 0.15f, 8f);
                if ((drops & Drop.Pickups) != 0)
                    BuffBehaviour.Drop(scene, PickupTemplate.Pickup, near, buffType.typeRange, Bonus);
            }
            // A box every other cycle, of each kind in turn, placed as the spawner places one, hit four times.
            if ((drops & Drop.Boxes) != 0 && cycle % 2 == 0)
            {
                if (at == 0)
                {
                    var kind = kinds[boxesPlaced++ % kinds.Length];
                    var template = BoxTemplates.For(kind);
                    box = scene.TakeStocked(template)?.GetComponent<PunchingBag>();
                    if (box != null) box.Respawn(near, Quaternion.Identity);
                    else box = scene.Make(template, near, Quaternion.Identity).GetComponent<PunchingBag>()!;
                    box.ResetStatValue(kind == BoxStatType.punchBoxRange ? Bonus : 0f, kind);
                    box.SetStart(1f, 1f, 1f, 1f, buffType.none, 0f);
                }
                else if (at % 10 == 0 && at <= 40)
                {
                    box!.TakeDamage(1f, box.Transform.Position, hitType.rightPush);
                    if (at == 40) boxesBroken++;
                }
            }
            // The bot fights rather than fetch: a pickup it left waiting is walked over as the hero would.
            if (at == CycleFrames / 2)
            {
                pickups.Clear();
                scene.FindAll(pickups);
                foreach (var pickup in pickups)
                    if (!pickup.IsCollected && pickup.SceneObject.Layer == GameLayers.Buff) pickup.Collected();
            }
            fight.Frame();
            if (at == CycleFrames - 1) cycle++;
        }

        // Warm: every kind of drop, so each pool and cache has what the measured frames take from it.
        int frame = 0;
        for (; frame < 6 * CycleFrames; frame++) Frame(frame, Drop.All);
        for (int i = 0; i < 3 * CycleFrames; i++, frame++) Frame(frame, 0);
        long coinsBefore = wallet.GetAmount(CurrencyTypes.Coins) + wallet.AmountInFlight(CurrencyTypes.Coins);
        thrown = 0;
        boxesBroken = 0;
        float reachBefore = player._attackRange;

        int allocating = 0, unknown = 0;
        long worst = 0;
        const int frames = 12 * CycleFrames;
        for (int i = 0; i < frames; i++, frame++)
        {
            var meter = AllocationMeter.Start();
            Frame(frame, measured);
            if (meter.Bytes is not { } bytes)
            {
                unknown++;
                continue;
            }
            if (bytes > 0) allocating++;
            worst = Math.Max(worst, bytes);
        }
        // The last drops land, fly in and break before the counts are read.
        for (int i = 0; i < 3 * CycleFrames; i++, frame++) Frame(frame, 0);

        Assert.True(unknown < frames / 10, $"a collection ran in {unknown} of {frames} frames: too few were measured");
        Assert.True(allocating == 0, $"{allocating} of {frames} frames allocated, the worst {worst} B");
        Assert.Equal(coinsBefore + thrown, wallet.GetAmount(CurrencyTypes.Coins));
        if ((measured & Drop.Coins) != 0) Assert.Equal(12 * 8, thrown);
        int granted = (int)MathF.Round((player._attackRange - reachBefore) / Bonus);
        int dropped = ((measured & Drop.Pickups) != 0 ? 12 : 0) + ((measured & Drop.Boxes) != 0 ? 2 : 0);
        if ((measured & Drop.Boxes) != 0) Assert.Equal(6, boxesBroken);
        Assert.Equal(dropped, granted);
        Assert.Equal(0, fight.World.Log.ExceptionCount);
    }
}
