/*
 * Checks breakable boxes, the pickups they drop and the hit effects, in bare scenes stepped by
 * frames or seconds. Arena supplies a player, SpawnBox places a box and Hit strikes it, after
 * which a test looks through the scene for what came out. Objects end in two ways here: one made
 * with Instantiate is no longer alive, while one from Make or Drop is only deactivated and can be
 * handed out again. The reuse tests at the end depend on that second way, and compare an object's
 * later life with its first.
 */
using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Physics;

namespace LaneBrawler.Game.Tests.Boxes;

public sealed class BoxAndPickupTests
{
    /// <summary>A bare scene with a player that sweeps the "Buff" layer, like the level's.</summary>
    private static GameWorld Arena(out PlayerBehaviour player)
    {
        var gw = GameWorld.Fixture(scene =>
        {
            var p = scene.Create<PlayerBehaviour>("Player");
            p.whatisBuff = Layers.Mask(GameLayers.BuffName);
            p.sensBuff = 1f;
        });
        player = gw.Find<PlayerBehaviour>();
        // One frame passes before the player is handed out, so a test never acts on a scene that
        // has not been stepped yet.
        gw.Frames(1);
        return gw;
    }

    /// <summary>
    /// The default x of 2.75 keeps a dropped pickup out of the player's reach, so a test can still
    /// count it after time has passed. The value is set before the first frame, and the frame then
    /// runs with it in place.
    /// </summary>
    private static PunchingBag SpawnBox(GameWorld gw, BoxStatType stat, float value, float x = 2.75f)
    {
        var obj = gw.Scene.Instantiate(BoxTemplates.For(stat), new Vector3(x, 0, 0), Quaternion.Identity);
        var bag = obj.GetComponent<PunchingBag>()!;
        bag.ResetStatValue(value, stat);
        gw.Frames(1);
        return bag;
    }

    /// <summary>
    /// 'P' is a punch and any other character counts as a tornado hit, so "PTPT" alternates the
    /// two. Both deal the same 10 damage, which leaves the way of hitting as the only difference.
    /// </summary>
    private static void Hit(PunchingBag bag, char how)
    {
        if (how == 'P') bag.TakeDamage(10f, bag.Transform.Position, hitType.rightPush);
        else bag.TakeDamageTornado(10f, Vector3.Zero, hitType.rightPush);
    }

    /// <summary>
    /// The last two rows end on a different kind of hit from the first three, so separate counters
    /// for punches and tornadoes would fail them.
    /// </summary>
    [Theory]
    [InlineData("PPPP")]
    [InlineData("TTTT")]
    [InlineData("PTPT")]
    [InlineData("TTTP")]
    [InlineData("PPPT")]
    public void The_fourth_hit_breaks_the_box_whatever_the_mix(string hits)
    {
        using var gw = Arena(out _);
        var bag = SpawnBox(gw, BoxStatType.punchBoxPower, 20);
        // Collected before the break and with inactive children included, so the same colliders
        // can be checked again once the box has switched them off.
        var colliders = bag.SceneObject.GetComponentsInChildren<BoxCollider>(includeInactive: true);
        for (int i = 0; i < 3; i++) Hit(bag, hits[i]);
        Assert.Empty(gw.Scene.FindAll<BuffBehaviour>());
        Assert.All(colliders, c => Assert.True(c.Enabled));

        Hit(bag, hits[3]);
        Assert.Single(gw.Scene.FindAll<BuffBehaviour>());
        Assert.All(colliders, c => Assert.False(c.Enabled));
        Assert.All(colliders, c => Assert.Equal(GameLayers.EmptyLayer, c.SceneObject.Layer));
        // A broken box still answers that it can take damage and is not dead, so callers may go on
        // hitting it. The single pickup therefore cannot rest on these two answers.
        Assert.True(bag.CanTakeDamage());
        Assert.False(bag.DeadStuations());

        // A stray fifth hit drops nothing more; the box is gone a little over a second later.
        Hit(bag, 'P');
        Assert.Single(gw.Scene.FindAll<BuffBehaviour>());
        gw.Seconds(1.5f);
        Assert.False(bag.SceneObject.IsAlive);
    }

    [Fact]
    public void Nine_pieces_lose_three_three_then_none()
    {
        using var gw = Arena(out _);
        var bag = SpawnBox(gw, BoxStatType.punchBoxRate, 0.1f);
        Assert.Equal(BoxTemplates.PieceCount, bag.models.Count);
        // A copy is needed because the hits remove entries from bag.models, and the checks below
        // refer to places in the starting list.
        var original = bag.models.ToList();
        var left = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            Hit(bag, 'P');
            left.Add(bag.models.Count);
        }
        // The counts run 9 - 3 = 6, then 6 - 3 = 3, and the third hit leaves the last three in
        // place for the break.
        Assert.Equal([6, 3, 3], left);
        // The first hit takes the pieces at 0, 2 and 4 of the list it started with.
        Assert.DoesNotContain(original[0], bag.models);
        // Places 0, 2 and 4 are what removal at index 0, 1 and 2 gives in a list that closes up
        // each time: with 0 gone, index 1 holds piece 2, and with that gone, index 2 holds piece
        // 4.
        Assert.DoesNotContain(original[2], bag.models);
        Assert.DoesNotContain(original[4], bag.models);
        // A piece knocked off leaves the box's hierarchy and its body stops being kinematic, so
        // physics can carry it away on its own.
        Assert.Null(original[0].Transform.Parent);
        Assert.False(original[0].GetComponent<Rigidbody>()!.IsKinematic);
        gw.Seconds(1.2f);
        // Shrunk away and hidden, kept for the box's next life.
        Assert.False(original[0].ActiveInHierarchy);
    }

    [Fact]
    public void A_punch_stops_the_box_and_a_later_tornado_push_still_moves_it()
    {
        using var gw = Arena(out _);
        var bag = SpawnBox(gw, BoxStatType.punchBoxPower, 20);
        // The box is set moving first, so that the zero velocity afterwards can only come from the
        // punch.
        bag.rb!.Velocity = new Vector3(2, 0, 0);
        Hit(bag, 'P');
        Assert.Equal(Vector3.Zero, bag.rb.Velocity);
        // The punch has to stop the box through its velocity alone: a kinematic body would ignore
        // the tornado's push that follows.
        Assert.False(bag.rb.IsKinematic);
        var before = bag.Transform.Position;
        Hit(bag, 'T');
        gw.Seconds(0.2f);
        Assert.True(bag.Transform.Position.Y > before.Y + 0.05f, "the tornado's push did not lift the box");
    }

    /// <summary>
    /// Range and rate are fractions shown in hundredths, so 0.4 reads +40, while power is shown as
    /// it stands, so 20 reads +20.
    /// </summary>
    [Theory]
    [InlineData(BoxStatType.punchBoxRange, 0.4f, "+40 PUNCH RANGE", buffType.typeRange)]
    [InlineData(BoxStatType.punchBoxRate, 0.15f, "+15 PUNCH SPEED", buffType.typeRate)]
    [InlineData(BoxStatType.punchBoxPower, 20f, "+20 PUNCH POWER", buffType.typePower)]
    public void A_box_shows_its_label_and_drops_its_kind_of_pickup(BoxStatType stat, float value, string label, buffType dropped)
    {
        using var gw = Arena(out _);
        var bag = SpawnBox(gw, stat, value);
        Assert.Equal(label, bag.textStatName!.Text);
        for (int i = 0; i < 4; i++) Hit(bag, 'P');
        var pickup = Assert.Single(gw.Scene.FindAll<BuffBehaviour>());
        Assert.Equal(dropped, pickup.type);
        // The pickup carries the raw value, 0.4 and not the 40 on the label, because this is the
        // amount that gets granted.
        Assert.Equal(value, pickup.totalStatValue);
    }

    [Fact]
    public void A_range_box_reads_range_in_its_pickups_unit_before_and_after_it_starts()
    {
        using var gw = Arena(out _);
        var obj = gw.Scene.Instantiate(BoxTemplates.Range, new Vector3(3, 0, 0), Quaternion.Identity);
        var bag = obj.GetComponent<PunchingBag>()!;
        bag.ResetStatValue(0.25f, BoxStatType.punchBoxRange);
        // Read before any frame has run, so the label must be right as soon as the value is set.
        // The frame after it must not scale 0.25 a second time.
        Assert.Equal("+25 PUNCH RANGE", bag.textStatName!.Text);
        gw.Frames(1);
        Assert.Equal("+25 PUNCH RANGE", bag.textStatName.Text);
        Assert.Equal("+25 RANGE", BuffBehaviour.BonusText(buffType.typeRange, 0.25f));
    }

    [Fact]
    public void A_box_without_a_stat_keeps_its_label_and_drops_nothing()
    {
        using var gw = Arena(out _);
        var obj = gw.Scene.Instantiate(BoxTemplates.Power, new Vector3(3, 0, 0), Quaternion.Identity);
        var bag = obj.GetComponent<PunchingBag>()!;
        // The text is set ahead of ResetStatValue, so an overwrite by that call, by the first
        // frame or by a hit would show.
        bag.textStatName!.Text = "authored";
        bag.ResetStatValue(5, BoxStatType.none);
        gw.Frames(1);
        for (int i = 0; i < 4; i++) Hit(bag, 'T');
        Assert.Equal("authored", bag.textStatName.Text);
        Assert.Empty(gw.Scene.FindAll<BuffBehaviour>());
    }

    /// <summary>
    /// Zero leaves the digits out altogether, giving "+ RATE". 0.125 is 12.5 hundredths and must
    /// round up to 13, where rounding half to even would give 12.
    /// </summary>
    [Theory]
    [InlineData(buffType.typeRange, 0.15f, "+15 RANGE")]
    [InlineData(buffType.typePower, 20f, "+20 POWER")]
    [InlineData(buffType.typeRate, 0f, "+ RATE")]
    [InlineData(buffType.typeRate, 0.125f, "+13 RATE")]
    public void A_pickup_text_shows_its_bonus(buffType type, float value, string expected)
    {
        Assert.Equal(expected, BuffBehaviour.BonusText(type, value));
    }

    [Fact]
    public void A_pickup_waits_a_second_then_flies_in_once_and_grants_its_bonus()
    {
        using var gw = Arena(out var player);
        float before = player._attackRange;
        // At 0.3 from the player the pickup is within reach from the start, so only its own
        // waiting time delays the collection.
        var obj = gw.Scene.Instantiate(PickupTemplate.Pickup, player.Transform.Position + new Vector3(0.3f, 0, 0), Quaternion.Identity);
        var pickup = obj.GetComponent<BuffBehaviour>()!;
        pickup.SetType(buffType.typeRange, 0.15f);

        // The two waits bracket the one second: nothing may happen by 0.95 s, and by 1.05 s the
        // pickup must be on its way.
        gw.Seconds(0.95f);
        Assert.False(pickup.IsCollected);
        Assert.InRange(pickup.Transform.Position.Z, -1f, 1f);

        gw.Seconds(0.1f);
        Assert.True(pickup.IsCollected);
        // Once collected it leaves its pickup layer for Default, which the player's sweep mask
        // does not cover.
        Assert.Equal(GameLayers.Default, obj.Layer);
        // A second call during the flight must change nothing: the range checked below rises by
        // 0.15, not by 0.30.
        pickup.Collected();

        gw.Seconds(0.5f);
        Assert.False(obj.IsAlive);
        Assert.Equal(before + 0.15f, player._attackRange, 4);
        var text = Assert.Single(gw.Scene.FindAll<LaneBrawler.Engine.Rendering.WorldText>(), t => t.Text.Contains("RANGE"));
        Assert.Equal("+15 RANGE", text.Text);
        gw.Seconds(2f);
        Assert.False(text.SceneObject.ActiveInHierarchy); // shown for 2 s, then put away for reuse
        Assert.Equal(before + 0.15f, player._attackRange, 4);
    }

    /// <summary>What can be seen of a box: each piece's parent, place, size, activity and body, the collider,
    /// the label and the hits counted.</summary>
    private static string BoxLook(PunchingBag bag)
    {
        // Everything goes into one string, so two looks compare with a single Equal and a failure
        // shows the part that differs. New state that a break can alter on a box or its pieces
        // belongs in here too, or the reuse test will not notice it.
        var parts = new List<string> { bag.textStatName!.Text, bag.takedDamage.ToString(), bag.SceneObject.Layer.ToString(), bag.models.Count.ToString() };
        foreach (var c in bag.SceneObject.GetComponentsInChildren<BoxCollider>(includeInactive: true)) parts.Add($"collider {c.Enabled} {c.SceneObject.Layer}");
        foreach (var piece in bag.models)
        {
            var t = piece.Transform;
            var body = piece.GetComponent<Rigidbody>()!;
            parts.Add($"{piece.Name} {t.Parent?.Name} {t.GetSiblingIndex()} {t.LocalPosition} {t.LocalScale} {piece.ActiveInHierarchy} {body.IsKinematic} {body.Velocity}");
        }
        return string.Join("\n", parts);
    }

    /// <summary>A box broken, put away and placed again (as the spawner places one) looks and breaks as a new one.</summary>
    [Theory]
    [InlineData(BoxStatType.punchBoxRate, 0.15f, "PPPP")]
    [InlineData(BoxStatType.punchBoxRange, 0.4f, "TTTT")]
    [InlineData(BoxStatType.punchBoxPower, 20f, "PPTP")]
    public void A_box_placed_again_after_its_break_is_as_new(BoxStatType stat, float value, string firstLife)
    {
        using var gw = Arena(out _);
        var template = BoxTemplates.For(stat);
        // A stocked box is taken first and a new one made only when there is none. Respawn is for
        // the stocked one alone, while both get their value and one frame, so their looks are
        // taken at the same moment.
        PunchingBag Place()
        {
            var kept = gw.Scene.TakeStocked(template)?.GetComponent<PunchingBag>();
            if (kept != null) kept.Respawn(new Vector3(2.75f, 0, 0), Quaternion.Identity);
            var bag = kept ?? gw.Scene.Make(template, new Vector3(2.75f, 0, 0), Quaternion.Identity).GetComponent<PunchingBag>()!;
            bag.ResetStatValue(value, stat);
            gw.Frames(1);
            return bag;
        }
        var first = Place();
        string asNew = BoxLook(first);
        foreach (var how in firstLife) Hit(first, how);
        // Two seconds outlast the break, after which the box is hidden and back in stock for the
        // next Place.
        gw.Seconds(2f);
        Assert.False(first.SceneObject.ActiveInHierarchy);

        var again = Place();
        // Without this the comparison below could pass on two freshly made boxes and prove nothing
        // about reuse.
        Assert.Same(first, again);
        Assert.Equal(asNew, BoxLook(again));
        for (int i = 0; i < 4; i++) Hit(again, 'P');
        // The first life's pickup still waits on the lane, out of the hero's reach; the new one comes last.
        var pickups = gw.Scene.FindAll<BuffBehaviour>();
        Assert.Equal(2, pickups.Count);
        var pickup = pickups[^1];
        Assert.Equal(CombatKinds.ToBuff(stat), pickup.type);
        Assert.Equal(value, pickup.totalStatValue);
    }

    /// <summary>A pickup granted, put away and dropped again waits, flies in and grants as a new one, in the
    /// look of its new kind.</summary>
    [Fact]
    public void A_pickup_dropped_again_after_it_was_granted_is_as_new()
    {
        using var gw = Arena(out var player);
        var at = player.Transform.Position + new Vector3(0.3f, 0, 0);
        var first = BuffBehaviour.Drop(gw.Scene, PickupTemplate.Pickup, at, buffType.typePower, 5f)!;
        // Long enough for the one-second wait, the flight and the grant, so the pickup is back in
        // stock before the next drop.
        gw.Seconds(2.5f);
        Assert.False(first.SceneObject.ActiveInHierarchy);

        // Read after the first pickup was granted, and that one gave power, so the rise measured
        // below belongs to the second pickup alone.
        float before = player._attackRange;
        // The kind differs from the first drop on purpose: a look, type or value left over from
        // the power pickup would be seen.
        var again = BuffBehaviour.Drop(gw.Scene, PickupTemplate.Pickup, at, buffType.typeRange, 0.15f)!;
        Assert.Same(first, again);
        Assert.False(again.IsCollected);
        Assert.Equal(GameLayers.Pickup, again.SceneObject.Layer);
        Assert.True(again.buffRange!.ActiveSelf);
        Assert.False(again.buffPower!.ActiveSelf);
        // No particle from the first life may still be showing when the pickup appears again.
        Assert.Equal(0, again.zone!.LiveCount);
        gw.Seconds(0.95f);
        Assert.False(again.IsCollected);
        gw.Seconds(0.6f);
        Assert.False(again.SceneObject.ActiveInHierarchy);
        Assert.Equal(before + 0.15f, player._attackRange, 4);
    }

    [Fact]
    public void Hit_effects_reuse_their_variants_and_pulse()
    {
        using var gw = GameWorld.Fixture(scene =>
        {
            var fx = scene.Create<FxManager>("FxManager");
            // With a single hit effect in the list, two hits in a row have to share it.
            fx.particlesHit = [scene.Create<LaneBrawler.Engine.Rendering.ParticleEffect>("only", fx.Transform)];
            fx.deadParticle = scene.Create<LaneBrawler.Engine.Rendering.ParticleEffect>("dead", fx.Transform);
        });
        gw.Frames(1);
        var fxm = FxManager.Instance;
        // Taken after the first frame as the baseline: playing effects must not add objects to the
        // scene.
        int objects = gw.Scene.Objects.Count;
        fxm.PlayHitParticle(new Vector3(4, 0, 0));
        fxm.PlayHitParticle(new Vector3(-4, 0, 0));
        var only = fxm.particlesHit[0];
        // The effect sits at the second hit's place, give or take 0.2, and 0.4 above it by the
        // same margin. The death effect further down is placed exactly on its point.
        Assert.InRange(only.Transform.Position.X, -4.2f, -3.8f);
        Assert.InRange(only.Transform.Position.Y, 0.2f, 0.6f);
        fxm.DeadPlayHitParticle(new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), fxm.deadParticle!.Transform.Position);
        Assert.Equal(objects, gw.Scene.Objects.Count);
        Assert.Equal([HapticPulse.SoftImpact, HapticPulse.SoftImpact, HapticPulse.MediumImpact], gw.Haptics.Pulses);
    }

    [Fact]
    public void Without_a_scene_effect_player_an_empty_one_is_made_and_hits_still_pulse()
    {
        using var gw = GameWorld.Fixture(_ => { });
        gw.Frames(1);
        FxManager.Instance.PlayHitParticle(Vector3.Zero);
        Assert.Equal("FxManager", FxManager.Instance.Name);
        // The one made on demand is part of the scene, so a search finds the same object that
        // Instance returns.
        Assert.Same(FxManager.Instance, gw.Scene.FindFirst<FxManager>());
        Assert.Equal([HapticPulse.SoftImpact], gw.Haptics.Pulses);
    }
}
