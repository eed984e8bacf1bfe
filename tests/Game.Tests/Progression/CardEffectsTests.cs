using System.Numerics;
using Kavo.Cards;
using LaneBrawler.Content;
using LaneBrawler.Engine;

namespace LaneBrawler.Game.Tests.Progression;

/// <summary>
/// Every card of the shipped collection, equipped at its first level in the real level scene, does what its
/// detail panel states: the passive ones at once, the cool-down ones when their cool-down has run with an
/// enemy in reach, the timed ones for their duration. Enemies here stand where they are put and strike
/// nothing (no walking speed, no attack), so only the cards move the numbers; the spawner sends none before
/// the first lesson is done.
/// </summary>
public sealed class CardEffectsTests
{
    private sealed class Arena : IDisposable
    {
        public required GameWorld G;
        public PlayerBehaviour Player => G.Find<PlayerBehaviour>();
        public CardEffects Effects => G.Find<CardEffects>();
        public Card Card(int id) => G.Find<CardsHandler>().cards.cards[id];
        public HpBehaviour HeroHp => (HpBehaviour)Player.pHp!;

        /// <summary>A fight with the cards <paramref name="ids"/> in the first slots (level 3 unlocks two).</summary>
        public static Arena With(params int[] ids)
        {
            string levels = "{\"list\":[" + string.Join(",", Enumerable.Range(0, 15).Select(i => $"{{\"id\":{i},\"count\":1,\"level\":0}}")) + "]}";
            var slots = ids.Concat(Enumerable.Repeat(-1, 4)).Take(4);
            var g = GameWorld.Level(seed: 3, prepare: p =>
            {
                p.SetInt("fakeLevel", 3);
                p.SetString("CardsCardLevels", levels);
                p.SetString("CardsEquippedCards", "{\"list\":[" + string.Join(",", slots) + "]}");
            });
            g.Frames(2);
            g.Find<InGameUI>().StartLevel();
            g.Frames(1);
            return new Arena { G = g };
        }

        /// <summary>An enemy of 1000 hit points at <paramref name="x"/> on the lane that neither walks nor hurts.</summary>
        public EnemyBehaviour Enemy(float x)
        {
            var enemy = G.Scene.Instantiate(EnemyTemplates.For(enemyType.regularEnemy)!, new Vector3(x, 0, 0), Quaternion.Identity)
                .GetComponent<EnemyBehaviour>()!;
            enemy.SetStart(1000f, 0f, 0f, 1f, buffType.none, 0f);
            enemy.moveSpeed = 0f;
            return enemy;
        }

        public static float Hp(EnemyBehaviour e) => ((HpBehaviour)e.enemyHpBehaviour!).totalHp;

        /// <summary>What a hit of 10 takes off the hero now.</summary>
        public float Taken(SceneObject? striker = null)
        {
            float before = HeroHp.totalHp;
            Player.takeDamage(10f, striker, Vector3.Zero, hitType.rightPush);
            return MathF.Round((before - HeroHp.totalHp) * 10f) / 10f;
        }

        public void Dispose() => G.Dispose();
    }

    [Theory]
    // card, damage per punch, what a hit of 10 takes, what 50 coins pay
    [InlineData(-1, 10f, 10f, 50L)]   // none
    [InlineData(0, 12f, 10f, 50L)]    // Brass Knuckles: +2 damage
    [InlineData(1, 10f, 9.6f, 50L)]   // Leather Guard: −4 %
    [InlineData(4, 11f, 10f, 50L)]    // Frost Jab: +1 damage
    [InlineData(8, 14f, 9.5f, 50L)]   // Twin Blades: +4 damage, −5 %
    [InlineData(14, 10f, 9f, 60L)]    // Crown of Kings: −10 %, +20 % coins
    public void Passive_cards_change_the_heros_numbers_while_equipped(int id, float damage, float taken, long coins)
    {
        using var a = id < 0 ? Arena.With() : Arena.With(id);
        Assert.Equal(damage, a.Player.Damage);
        Assert.Equal(taken, a.Taken());
        Assert.Equal(coins, a.Player.EarnedCoins(50f));
    }

    [Theory]
    // card, its cool-down: the nearest enemy in reach loses the card's damage once the cool-down has run
    [InlineData(3, 12f, 15f)]   // Hammer Hands
    [InlineData(13, 40f, 300f)] // Bone Breaker
    public void A_strike_card_fires_on_its_own_when_its_cool_down_has_run_with_an_enemy_in_reach(int id, float coolDown, float damage)
    {
        using var a = Arena.With(id);
        Assert.Equal((coolDown, damage), (a.Card(id).CoolDown, a.Card(id).Damage));
        var far = a.Enemy(9f);
        a.G.Seconds(coolDown + 0.5f);
        // Nobody in reach: it waits, charged.
        Assert.Equal(1000f, Arena.Hp(far));
        Assert.Equal(0, a.Effects.Slots[0].Fired);
        var near = a.Enemy(2f);
        a.G.Frames(2);
        Assert.Equal(1000f - damage, Arena.Hp(near));
        Assert.Equal(1, a.Effects.Slots[0].Fired);
        Assert.True(a.Effects.Slots[0].FlashLeft > 0f);
        a.G.Seconds(coolDown - 1f);
        Assert.Equal(1000f - damage, Arena.Hp(near));
        a.G.Seconds(1.5f);
        Assert.Equal(1000f - 2 * damage, Arena.Hp(near));
    }

    [Fact]
    public void Two_strike_cards_ready_in_one_frame_the_second_strikes_the_next_enemy_when_the_first_fells_the_nearest()
    {
        using var a = Arena.With(13, 3);
        a.G.Seconds(40.5f);
        // Both charged with nobody in reach; then two come into reach in the same frame.
        var nearest = a.Enemy(2f);
        nearest.enemyHpBehaviour!.SetTotalHp(300f);
        var next = a.Enemy(-2.5f);
        a.G.Frames(2);
        Assert.True(nearest.isDead);
        Assert.Equal((1, 1), (a.Effects.Slots[0].Fired, a.Effects.Slots[1].Fired));
        Assert.Equal(1000f - 15f, Arena.Hp(next));
    }

    [Fact]
    public void Second_wind_heals_a_hurt_hero_every_cool_down_never_past_the_maximum()
    {
        using var a = Arena.With(2);
        float max = a.HeroHp._maxHpValue;
        a.Player.takeDamage(7f, null, Vector3.Zero, hitType.rightPush);
        a.G.Seconds(29.5f);
        Assert.Equal(max - 7f, a.HeroHp.totalHp);
        a.G.Seconds(1f);
        Assert.Equal(max - 2f, a.HeroHp.totalHp);
        a.G.Seconds(30.5f);
        Assert.Equal(max, a.HeroHp.totalHp);
    }

    [Fact]
    public void Frost_jab_chills_the_enemy_a_punch_lands_on_for_its_duration()
    {
        using var a = Arena.With(4);
        var enemy = a.Enemy(2f);
        float speed = enemy.moveSpeed;
        var body = enemy.regularMatStick!;
        var colour = body.Color;
        a.Player.OnPunchLanded(enemy);
        Assert.Equal(speed * 0.9f, enemy.moveSpeed, 4);
        Assert.NotEqual(colour, body.Color);
        Assert.True(a.Effects.IsChilled(enemy));
        a.G.Seconds(2.8f);
        Assert.Equal(speed * 0.9f, enemy.moveSpeed, 4);
        a.G.Seconds(0.4f);
        Assert.Equal(speed, enemy.moveSpeed);
        Assert.Equal(colour, body.Color);
    }

    [Fact]
    public void Anchor_stance_raises_its_guard_after_a_blow_for_its_duration()
    {
        using var a = Arena.With(5);
        Assert.Equal(10f, a.Taken());
        Assert.Equal(9f, a.Taken());
        Assert.True(a.Effects.Slots[0].DurationLeft > 0f);
        a.G.Seconds(4.2f);
        Assert.Equal(10f, a.Taken());
    }

    [Fact]
    public void Sun_aegis_guards_after_a_blow_and_burns_whoever_strikes_the_raised_guard()
    {
        using var a = Arena.With(10);
        var striker = a.Enemy(1.5f);
        Assert.Equal(10f, a.Taken(striker.SceneObject));
        Assert.Equal(1000f, Arena.Hp(striker));
        Assert.Equal(8.5f, a.Taken(striker.SceneObject));
        Assert.Equal(990f, Arena.Hp(striker));
        a.G.Seconds(6.2f);
        Assert.Equal(10f, a.Taken(striker.SceneObject));
    }

    [Fact]
    public void Thunder_punch_strikes_the_nearest_and_jumps_to_two_more()
    {
        using var a = Arena.With(6);
        var enemies = new[] { a.Enemy(2f), a.Enemy(-4f), a.Enemy(7f), a.Enemy(-9f) };
        a.G.Seconds(9.2f);
        // The nearest, then the nearest to it in turn: the one at 7, then the one at -4.
        Assert.Equal(new[] { 975f, 975f, 975f, 1000f }, enemies.Select(Arena.Hp));
    }

    [Fact]
    public void Comet_smash_hits_the_nearest_and_everyone_within_its_radius_of_it()
    {
        using var a = Arena.With(9);
        var enemies = new[] { a.Enemy(2f), a.Enemy(4.5f), a.Enemy(-3.2f) };
        a.G.Seconds(20.2f);
        Assert.Equal(new[] { 940f, 940f, 1000f }, enemies.Select(Arena.Hp));
    }

    [Fact]
    public void Atom_splitter_blasts_once_a_second_for_its_duration_around_the_hero()
    {
        using var a = Arena.With(12);
        var near = a.Enemy(2f);
        var far = a.Enemy(-6f);
        a.G.Seconds(25.1f);
        Assert.Equal(880f, Arena.Hp(near));
        a.G.Seconds(5f);
        Assert.Equal(1000f - 5 * 120f, Arena.Hp(near));
        Assert.Equal(1000f, Arena.Hp(far));
        a.G.Seconds(3f);
        Assert.Equal(1000f - 5 * 120f, Arena.Hp(near));
    }

    [Theory]
    // card, its duration, what 50 coins pay while it runs
    [InlineData(7, 20f, 55L)]   // Lucky Clover: +10 %
    [InlineData(11, 15f, 100L)] // Gold Rush: × 2
    public void A_coin_card_runs_from_the_fights_start_for_its_duration_and_shows_it_running(int id, float duration, long paid)
    {
        using var a = Arena.With(id);
        a.G.Frames(2);
        var tile = a.G.Find<CardRowView>().Tiles[0];
        Assert.Equal(paid, a.Player.EarnedCoins(50f));
        Assert.True(tile.DurationBar.ActiveSelf);
        float share = tile.DurationFill.FillAmount;
        a.G.Seconds(duration / 2f);
        Assert.InRange(tile.DurationFill.FillAmount, 0.4f, 0.6f);
        Assert.True(tile.DurationFill.FillAmount < share);
        a.G.Seconds(duration / 2f + 0.2f);
        Assert.Equal(50L, a.Player.EarnedCoins(50f));
        Assert.False(tile.DurationBar.ActiveSelf);
    }

    [Fact]
    public void Two_copies_of_one_card_count_once_and_two_guards_do_not_add_up()
    {
        using (var a = Arena.With(0, 0))
        {
            Assert.Equal(12f, a.Player.Damage);
            Assert.Single(a.Effects.Slots);
            Assert.Equal(1, a.G.Find<CardRowView>().Tiles.Count(t => t.Root.ActiveSelf));
        }
        using (var b = Arena.With(5, 10))
        {
            b.Taken();
            // Anchor Stance −10 % and Sun Aegis −15 % are both up: the stronger one counts.
            Assert.Equal(8.5f, b.Taken());
        }
    }

    [Fact]
    public void The_card_row_shows_each_cards_cool_down_filling_and_flashes_its_name_when_it_fires()
    {
        using var a = Arena.With(3, 1);
        a.G.Frames(1);
        var row = a.G.Find<CardRowView>();
        Assert.Equal(new[] { "Hammer Hands", "Leather Guard" }, row.Tiles.Where(t => t.Root.ActiveSelf).Select(t => t.Name.Text));
        // A passive card's ring is full; the charging one fills with its cool-down.
        Assert.Equal(1f, row.Tiles[1].Ring.FillAmount);
        a.G.Seconds(6f);
        Assert.InRange(row.Tiles[0].Ring.FillAmount, 0.45f, 0.55f);
        var enemy = a.Enemy(2f);
        a.G.Seconds(6.2f);
        Assert.Equal(985f, Arena.Hp(enemy));
        // The name flashes up over the card, then fades away.
        Assert.True(row.Tiles[0].Name.Color.A > 0.5f);
        Assert.Equal(0f, row.Tiles[1].Name.Color.A);
        a.G.Seconds(CardEffects.FlashSeconds);
        Assert.Equal(0f, row.Tiles[0].Name.Color.A);
    }
}
