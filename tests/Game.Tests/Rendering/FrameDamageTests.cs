using System.Numerics;
using LaneBrawler.Engine.Raylib;

namespace LaneBrawler.Game.Tests.Rendering;

/// <summary>
/// What the window redraws while little changes: the rectangle a frame changed against the last one, from
/// the renderers' notes (a hash and a screen rectangle per primitive, in drawing order).
/// </summary>
public sealed class FrameDamageTests
{
    private const int W = 200, H = 100;

    /// <summary>Notes one frame: each entry a hash and a rectangle.</summary>
    private static PixelRect Frame(FrameDamage damage, params (ulong Hash, float X0, float Y0, float X1, float Y1)[] entries)
    {
        damage.Begin(W, H);
        foreach (var e in entries)
        {
            damage.BeginEntry(7);
            damage.Hash(e.Hash);
            damage.Cover(e.X0, e.Y0, e.X1, e.Y1);
            damage.EndEntry();
        }
        return damage.End();
    }

    public static TheoryData<string, (ulong, float, float, float, float)[], (ulong, float, float, float, float)[], (int, int, int, int)> Cases => new()
    {
        { "nothing changed", [(1, 10, 10, 20, 20), (2, 50, 50, 60, 60)], [(1, 10, 10, 20, 20), (2, 50, 50, 60, 60)], (0, 0, 0, 0) },
        // Both where it was and where it is now (with the rasteriser's two pixels round each).
        { "one moved", [(1, 10, 10, 20, 20), (2, 50, 50, 60, 60)], [(1, 10, 10, 20, 20), (2, 70, 50, 80, 60)], (48, 48, 82, 62) },
        { "one changed colour in place", [(1, 10, 10, 20, 20), (2, 50, 50, 60, 60)], [(1, 10, 10, 20, 20), (3, 50, 50, 60, 60)], (48, 48, 62, 62) },
        { "one appeared", [(1, 10, 10, 20, 20)], [(1, 10, 10, 20, 20), (2, 50, 50, 60, 60)], (48, 48, 62, 62) },
        { "one went", [(1, 10, 10, 20, 20), (2, 50, 50, 60, 60)], [(1, 10, 10, 20, 20)], (48, 48, 62, 62) },
        // Order is part of the picture: a swap redraws both.
        { "two swapped", [(1, 10, 10, 20, 20), (2, 50, 50, 60, 60)], [(2, 50, 50, 60, 60), (1, 10, 10, 20, 20)], (8, 8, 62, 62) },
        { "one reached off the screen", [(1, 10, 10, 20, 20)], [(1, 190, 90, 260, 160)], (8, 8, W, H) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_frame_damages_the_old_and_new_rectangles_of_what_differs(string what,
        (ulong, float, float, float, float)[] before, (ulong, float, float, float, float)[] after, (int X0, int Y0, int X1, int Y1) expected)
    {
        var damage = new FrameDamage();
        Assert.Equal(PixelRect.Screen(W, H), Frame(damage, before));
        var got = Frame(damage, after);
        Assert.True(new PixelRect(expected.X0, expected.Y0, expected.X1, expected.Y1) == got, $"{what}: {got}");
    }

    [Fact]
    public void A_new_screen_size_or_a_forgotten_frame_damages_the_whole_screen()
    {
        var damage = new FrameDamage();
        Frame(damage, (1, 10, 10, 20, 20));
        damage.Forget();
        Assert.Equal(PixelRect.Screen(W, H), Frame(damage, (1, 10, 10, 20, 20)));
        damage.Begin(W + 1, H);
        Assert.Equal(PixelRect.Screen(W + 1, H), damage.End());
    }

    [Fact]
    public void A_primitive_reaching_behind_the_camera_covers_the_whole_screen_and_one_in_front_its_projection()
    {
        var damage = new FrameDamage();
        // A camera at the origin looking down −z (GL's eye space), 90° wide and high.
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 2, (float)W / H, 0.1f, 100f);
        ulong hash = 1;
        PixelRect Note(Matrix4x4 model)
        {
            damage.Forget();
            damage.Begin(W, H);
            damage.SetCamera(projection);
            damage.BeginEntry(3);
            damage.Hash(hash++);
            damage.CoverUnitBox(model);
            damage.EndEntry();
            damage.End();
            // The frame after it, without the entry: what it covered is the damage.
            damage.Begin(W, H);
            return damage.End();
        }

        Assert.Equal(PixelRect.Screen(W, H), Note(Matrix4x4.CreateTranslation(0, 0, 0.3f)));
        var ahead = Note(Matrix4x4.CreateTranslation(0, 0, -10));
        Assert.True(ahead.Width is > 0 and < 20 && ahead.Height is > 0 and < 20, $"{ahead}");
        Assert.True(ahead.X0 < W / 2 && ahead.X1 > W / 2 && ahead.Y0 < H / 2 && ahead.Y1 > H / 2, $"{ahead}");
    }

    [Fact]
    public void Only_what_lies_in_the_region_being_redrawn_is_drawn()
    {
        var damage = new FrameDamage();
        damage.Begin(W, H);
        damage.Region = new PixelRect(0, 0, 50, 50);
        damage.BeginEntry(7);
        damage.Cover(10, 10, 20, 20);
        Assert.True(damage.EndEntry());
        damage.BeginEntry(7);
        damage.Cover(100, 60, 120, 80);
        Assert.False(damage.EndEntry());
        damage.Region = null;
        damage.BeginEntry(7);
        damage.Cover(100, 60, 120, 80);
        Assert.True(damage.EndEntry());
    }
}
