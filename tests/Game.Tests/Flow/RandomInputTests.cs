using System.Globalization;
using System.Numerics;
using LaneBrawler.Engine;
using Xunit.Abstractions;

namespace LaneBrawler.Game.Tests.Flow;

/// <summary>
/// Random clicks, holds, keys and window resizes on the real level scene, frame after frame, across level
/// ends, retries and reloads. After every frame: no component threw, the hero's hit points lie within
/// [0, max], at most three enemies are alive, the time scale is 0, 1 or 3 (or a hit-stop's) with the physics step at 0.02 s
/// times it, and no scene object stands at a NaN or infinite position.
/// A few seeds run with the suite; before a release run the long form (see the README):
/// LANE_BRAWLER_RANDOM_SEEDS=100 LANE_BRAWLER_RANDOM_FRAMES=36000 dotnet test LaneBrawler.slnx -c Release --filter RandomInput
/// </summary>
public sealed class RandomInputTests
{
    /// <summary>The keys the game reads, and no key at all.</summary>
    private static readonly Key[] _keys =
    [
        Key.None, Key.Escape, Key.Left, Key.Right, Key.Up, Key.Down, Key.Space, Key.Enter, Key.A, Key.C, Key.F, Key.D,
        Key.P, Key.R, Key.N, Key.Tab, Key.Backspace, Key.S, Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.M,
    ];
    private readonly ITestOutputHelper _output;

    public RandomInputTests(ITestOutputHelper output) => _output = output;

    public static TheoryData<int> Seeds()
    {
        var data = new TheoryData<int>();
        for (int seed = 1; seed <= Setting("LANE_BRAWLER_RANDOM_SEEDS", 3); seed++) data.Add(seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Random_input_keeps_the_game_whole(int seed)
    {
        int frames = Setting("LANE_BRAWLER_RANDOM_FRAMES", 3000);
        using var gw = GameWorld.Level(seed: (ulong)seed);
        var random = new Random(seed);
        int width = 540, height = 960, loads = gw.World.LoadCount;
        bool held = false;
        var enemies = new List<EnemyBehaviour>();

        for (int frame = 0; frame < frames; frame++)
        {
            var input = gw.World.Input;
            double roll = random.NextDouble();
            var point = new Vector2(random.Next(-20, width + 20), random.Next(-20, height + 20));
            if (roll < 0.12) input.Click(point);
            else if (roll < 0.16) input.SetPointer(point, held = !held);
            else if (roll < 0.20) input.PressKey(_keys[random.Next(_keys.Length)]);
            else if (roll < 0.203)
            {
                (width, height) = (random.Next(1, 2400), random.Next(1, 2400));
                input.SetScreenSize(width, height);
            }
            else if (held) input.SetPointer(point, true);
            gw.Frames(1);

            string where = $"seed {seed}, frame {frame}";
            Assert.True(gw.World.Log.ExceptionCount == 0, $"{where}: {gw.World.Log.FirstException}");
            CheckInvariants(gw.World, enemies, where);
        }
        loads = gw.World.LoadCount - loads;
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"seed {seed}: {frames} frames, {loads} reloads, level {SaveLoadManager.GetFakeLevel()}, {gw.World.Time.Time:0.0} s of game time"));
    }

    internal static void CheckInvariants(World world, List<EnemyBehaviour> enemies, string where)
    {
        var scene = world.Scene!;
        var hero = scene.FindFirst<PlayerBehaviour>();
        if (hero?.pHp is HpBehaviour hp)
            Assert.True(hp.totalHp >= 0 && hp.totalHp <= hp._maxHpValue, $"{where}: hero hit points {hp.totalHp} of {hp._maxHpValue}");

        enemies.Clear();
        scene.FindAll(enemies);
        int alive = enemies.Count(e => !e.isDead);
        Assert.True(alive <= 3, $"{where}: {alive} enemies alive");

        float scale = world.Time.TimeScale;
        Assert.True(scale is 0f or 1f or 3f or HitStop.FreezeScale or HitStop.SlowMotionScale, $"{where}: time scale {scale}");
        Assert.True(MathF.Abs(world.Time.FixedDeltaTime - 0.02f * scale) < 1e-6f, $"{where}: physics step {world.Time.FixedDeltaTime} at scale {scale}");

        foreach (var o in scene.Objects)
        {
            var p = o.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{where}: {o.Name} at {p}");
        }
    }

    internal static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;
}
