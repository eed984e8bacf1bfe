/*
 * Tests the colour-blind look in two ways. The first theory is pure arithmetic: it makes fill
 * colours linear, applies a simulation matrix, then measures how far apart they are and how well
 * they stand out from the bar's back. The second test runs a real level and switches the setting
 * on and off while an enemy is present, checking its mark, zone stripes and bar colours each time.
 * The static helpers at the end serve these two tests.
 */
using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Rendering;
using LaneBrawler.Engine.UI;

namespace LaneBrawler.Game.Tests.Flow;

/// <summary>
/// The colour-blind look: its health-bar colours checked through simulations of deuteranopia and protanopia
/// (Machado, Oliveira and Fernandes 2009, full severity), and the marks and stripes it puts on the fight.
/// </summary>
public sealed class ColorBlindLookTests
{
    /// <summary>
    /// Each row gives one output channel from linear red, green and blue. The rows sum to about 1,
    /// so white and greys stay as they are.
    /// </summary>
    private static readonly float[,] _protanopia = { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } };
    private static readonly float[,] _deuteranopia = { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } };
    private static readonly Color _barBack = new(0.08f, 0.09f, 0.12f);

    /// <summary>
    /// The standard rows expect false: they show that the normal colours do come too close, and so
    /// that the simulation can tell a bad pair from a good one.
    /// </summary>
    [Theory]
    [InlineData("colour-blind", "deuteranopia", true)]
    [InlineData("colour-blind", "protanopia", true)]
    [InlineData("colour-blind", "normal", true)]
    [InlineData("standard", "deuteranopia", false)]
    [InlineData("standard", "protanopia", false)]
    public void Hero_and_enemy_bars_stay_apart_and_readable_in_the_simulations(string look, string vision, bool apart)
    {
        var (hero, enemy) = look == "standard" ? (HealthBars.Player.Fill, HealthBars.Enemy.Fill) : (ColorBlindLook.HeroFill, ColorBlindLook.EnemyFill);
        // Normal vision has no matrix; Simulate then only converts the colour to linear light.
        var m = vision switch { "deuteranopia" => _deuteranopia, "protanopia" => _protanopia, _ => null };
        // The back goes through the same simulation as the fills, since contrast depends on how
        // both are seen. The fills must differ by more than 0.8, where black and white differ by
        // about 1.73.
        var (h, e, back) = (Simulate(hero, m), Simulate(enemy, m), Simulate(_barBack, m));

        // Apart: the two fills differ clearly in the simulated picture.
        Assert.Equal(apart, Distance(h, e) > 0.8f);
        // The standard look is only tested for distance, so it skips the contrast limits.
        if (look == "standard") return;
        // Readable: each fill stands out from the bar's dark back by a contrast of at least 4.5 : 1.
        Assert.InRange(Contrast(h, back), 4.5f, 21f);
        Assert.InRange(Contrast(e, back), 4.5f, 21f);
    }

    [Fact]
    public void The_setting_marks_every_enemy_stripes_its_zone_and_repaints_the_bars_at_once()
    {
        using var gw = GameWorld.Level(prepare: p =>
        {
            // Preferences are set before the level is built, so the scene starts with these values
            // and with the tutorial steps marked as done.
            p.SetInt("GetTotalWaveCount", 4);
            foreach (var step in new[] { "move", "punch", "dashEnemy", "tornado" }) p.SetInt("_tutorial" + step, 1);
        });
        gw.Frames(2);
        var ui = gw.Find<InGameUI>();
        gw.Host.Click(270, 600);
        // Spawned while the setting is still off, so the later checks prove that a switch reaches
        // enemies already in the scene.
        var hammer = gw.Scene.Instantiate(GameManager.Instance.enemyDB!.GetTypeEnemy(enemyType.fatHammerEnemy)!, new System.Numerics.Vector3(3f, 0, 0), System.Numerics.Quaternion.Identity);
        gw.Frames(2);
        Assert.Null(hammer.GetComponent<KindMark>());

        ui.Toggle(ui.SettingsControlsOf("Colour-blind")!.Row);
        gw.Frames(2);
        var badge = hammer.Transform.Find("KindMark")!.SceneObject.GetComponent<WorldText>()!;
        Assert.Equal("\u25C6", badge.Text);
        Assert.Equal(1f, badge.Alpha);
        Assert.Equal(ColorBlindLook.HeroFill, Fill(gw.Find<PlayerBehaviour>().pHp as HpBehaviour));
        Assert.Equal(ColorBlindLook.EnemyFill, Fill(hammer.GetComponentInChildren<HpBehaviour>()));

        var enemy = hammer.GetComponent<EnemyBehaviour>()!;
        // Stripes are known only by their object name; renaming them would empty this list and
        // fail the next check.
        var stripes = enemy.particleZone!.SceneObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject.Name == "ZoneStripe").ToList();
        Assert.NotEmpty(stripes);
        // The setting alone does not show the stripes: they appear only while the zone's particles
        // play.
        Assert.All(stripes, s => Assert.False(s.Visible));
        enemy.particleZone.Play();
        gw.Frames(3);
        Assert.All(stripes, s => Assert.True(s.Visible));

        ui.Toggle(ui.SettingsControlsOf("Colour-blind")!.Row);
        gw.Frames(1);
        // Switching off hides the badge through its alpha and keeps the object, so the reference
        // taken earlier still works.
        Assert.Equal(0f, badge.Alpha);
        Assert.All(stripes, s => Assert.False(s.Visible));
        Assert.Equal(HealthBars.Enemy.Fill, Fill(hammer.GetComponentInChildren<HpBehaviour>()));
    }

    /// <summary>
    /// Reads the colour actually drawn, from the image on the slider's fill. A missing bar, slider
    /// or image throws and so fails the test.
    /// </summary>
    private static Color Fill(HpBehaviour? bar) => bar!.hpSlinder!.FillRect!.SceneObject.GetComponent<UIImage>()!.Color;

    /// <summary>
    /// The matrix must be applied to linear light, not to stored sRGB values. A result can leave
    /// the range 0 to 1: pure green under protanopia gives about (1.05, 0.79, -0.05).
    /// </summary>
    private static (float r, float g, float b) Simulate(Color c, float[,]? m)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        if (m == null) return (r, g, b);
        return (m[0, 0] * r + m[0, 1] * g + m[0, 2] * b, m[1, 0] * r + m[1, 1] * g + m[1, 2] * b, m[2, 0] * r + m[2, 1] * g + m[2, 2] * b);
    }

    /// <summary>
    /// The sRGB curve is a straight line near black and a power above it; Encode is the inverse,
    /// with its threshold in linear units.
    /// </summary>
    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    /// <summary>
    /// The clamp keeps a channel that the matrix pushed above 1 at full brightness: 1.05 encodes to
    /// 1.
    /// </summary>
    private static float Encode(float v) => v <= 0.0031308f ? v * 12.92f : 1.055f * MathF.Pow(Math.Clamp(v, 0f, 1f), 1f / 2.4f) - 0.055f;

    /// <summary>Distance of two simulated colours as seen (in sRGB, 0 to √3).</summary>
    private static float Distance((float r, float g, float b) a, (float r, float g, float b) b)
    {
        float dr = Encode(a.r) - Encode(b.r), dg = Encode(a.g) - Encode(b.g), db = Encode(a.b) - Encode(b.b);
        return MathF.Sqrt(dr * dr + dg * dg + db * db);
    }

    /// <summary>The WCAG contrast ratio of two linear colours.</summary>
    private static float Contrast((float r, float g, float b) a, (float r, float g, float b) b)
    {
        // Luminance weights green most and blue least. With 0.05 added to both sides, white on
        // black gives 1.05 / 0.05 = 21, the upper limit used above.
        static float L((float r, float g, float b) c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
        float la = L(a) + 0.05f, lb = L(b) + 0.05f;
        // Lighter over darker, so the order of the arguments does not matter and the result is at
        // least 1.
        return MathF.Max(la, lb) / MathF.Min(la, lb);
    }
}
