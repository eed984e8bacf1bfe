/*
 * Pins the edge cases of the array, list, colour, child and delayed-setter helpers. The array
 * helpers Add and Remove take the array by reference, because changing its length means replacing
 * it. Tests that need scene objects or frames run in a fixture world and read results before and
 * after the frames, since some effects are immediate and others come later.
 */
using Kavo.Helpers;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Rendering;

namespace LaneBrawler.Game.Tests.Helpers;

/// <summary>The array, list, colour and child helpers and the delayed setters.</summary>
public sealed class SmallExtensionsTests
{
    /// <summary>
    /// Index -1 and an index equal to the length both append; 0 and 1 insert and push the rest
    /// back.
    /// </summary>
    [Theory]
    [InlineData(0, "x,a,b")]
    [InlineData(-1, "a,b,x")]
    [InlineData(2, "a,b,x")]
    [InlineData(1, "a,x,b")]
    public void Add_puts_the_value_at_the_index_or_appends(int index, string expected)
    {
        string[]? array = ["a", "b"];
        ArrayExtensions.Add(ref array, "x", index);
        Assert.Equal(expected, string.Join(",", array!));
    }

    /// <summary>
    /// An index past the end leaves two elements alone, but a single-element array loses its
    /// element whatever the index, as with 7 here.
    /// </summary>
    [Theory]
    [InlineData("a,b,c", 1, "a,c")]
    [InlineData("a,b,c", 0, "b,c")]
    [InlineData("a", 0, "")]
    [InlineData("a", 7, "")]
    [InlineData("a,b", 5, "a,b")]
    public void Remove_takes_out_one_element_keeping_the_order(string start, int index, string expected)
    {
        string[]? array = start.Split(',');
        ArrayExtensions.Remove(ref array, index);
        Assert.Equal(expected, string.Join(",", array!));
    }

    [Fact]
    public void Null_and_empty_arrays_are_left_alone()
    {
        string[]? none = null;
        // A null array stays null: Add does not create a one-element array for it.
        ArrayExtensions.Add(ref none, "x");
        ArrayExtensions.Remove(ref none, 0);
        Assert.Null(none);
        string[]? empty = [];
        ArrayExtensions.Remove(ref empty, 0);
        Assert.Empty(empty!);
        // Calling an extension method on null is legal, as it is a static call with null for its
        // argument.
        Assert.True(none.IsNullOrEmpty());
        Assert.True(empty.IsNullOrEmpty());
        Assert.Null(none.GetRandomElement());
    }

    /// <summary>
    /// Index 3 equals the length and -1 lies below the start; one index outside is enough to leave
    /// the whole array as it was.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "c,b,a")]
    [InlineData(0, 3, "a,b,c")]
    [InlineData(-1, 1, "a,b,c")]
    public void Swap_exchanges_only_indexes_inside_the_array(int from, int to, string expected)
    {
        string[] array = ["a", "b", "c"];
        array.Swap(from, to);
        Assert.Equal(expected, string.Join(",", array));
    }

    [Fact]
    public void A_random_element_by_default_never_is_the_last_one()
    {
        using var g = GameWorld.Fixture(_ => { });
        string[] array = ["a", "b", "c"];
        var seen = new HashSet<string>();
        var list = new List<string>(array);
        for (int i = 0; i < 200; i++)
        {
            // Array and list draws go into one set, so a last element coming from either would
            // show up as "c".
            seen.Add(array.GetRandomElement()!);
            seen.Add(list.GetRandomElement()!);
        }
        Assert.Equal(["a", "b"], seen.Order());
        // The default range leaves out the last element, but an array of one still gives its only
        // element.
        Assert.Equal("only", new[] { "only" }.GetRandomElement());
        // With both bounds at 2 the choice is fixed, and the last element can be reached.
        Assert.Equal("c", array.GetRandomElement(2, 2));
    }

    [Theory]
    [InlineData(2, false, "a,b")]
    [InlineData(2, true, "d,e")]
    [InlineData(0, true, "")]
    public void ClearChildren_detaches_at_once_and_destroys_at_the_end_of_the_frame(int remaining, bool fromTop, string kept)
    {
        Transform? parent = null;
        using var g = GameWorld.Fixture(s =>
        {
            parent = s.Create("parent").Transform;
            foreach (var name in new[] { "a", "b", "c", "d", "e" }) s.Create(name, parent);
        });
        // Collected into a list before the clearing, because the removed objects can't be found
        // through the parent afterwards. With 2 remaining, a and b stay by default, and d and e
        // when fromTop is set.
        var removed = parent!.Children.Where(c => !kept.Split(',').Contains(c.Name)).Select(c => c.SceneObject).ToList();
        parent.ClearChildren(remaining, fromTop);
        Assert.Equal(kept, string.Join(",", parent.Children.Select(c => c.Name)));
        // Detached children are still alive here; they die only when the frame below ends.
        Assert.All(removed, o => Assert.True(o.IsAlive));
        g.Frames(1);
        Assert.All(removed, o => Assert.False(o.IsAlive));
    }

    [Fact]
    public void Colour_helpers_replace_one_channel()
    {
        var c = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        Assert.Equal(new Color(0.9f, 0.2f, 0.3f, 0.4f), c.SetR(0.9f));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), c.SetA(1f));
        Assert.Equal(new Color(1, 1, 1, 0.4f), c.ChangeColorExceptA(Color.White));
        var materials = new List<Material> { new("a", Color.Black), new("b", Color.Black) };
        // The index limits the change to the second material.
        materials.ChangeColor(Color.White, 1);
        Assert.Equal([Color.Black, Color.White], materials.Select(m => m.Color));
        // A factor of 2 stops at the target colour and does not overshoot it.
        materials.ColorLerp(Color.White, 2f, fromColor: Color.Black);
        Assert.All(materials, m => Assert.Equal(Color.White, m.Color));
    }

    [Fact]
    public void Delayed_setters_wait_real_time_through_a_pause_and_skip_destroyed_targets()
    {
        SceneObject? owner = null, target = null, doomed = null;
        using var g = GameWorld.Fixture(s =>
        {
            owner = s.Create("owner");
            owner.AddComponent<Camera>();
            target = s.Create("target");
            doomed = s.Create("doomed");
        });
        var by = owner!.GetComponent<Camera>()!;
        var (kept, gone) = (target!, doomed!);
        // Game time stands still from here on, so the half-second delays can only run out in real
        // time.
        g.World.Time.SetTimeScale(0);
        kept.SetActive(false, by, 0.5f);
        gone.SetActive(false, by, 0.5f);
        var camera = by;
        camera.SetEnabledDelayed(false, by, 0.5f);
        // Destroyed while its setter is still waiting. When that delay ends, touching the dead
        // object must not throw, since an exception in a component would fail the test on
        // disposal.
        g.Scene.Destroy(gone);
        // 0.4 s is short of the delay and the next 0.2 s passes it, so both sides of 0.5 s are
        // checked.
        g.Seconds(0.4f);
        Assert.True(kept.ActiveSelf);
        g.Seconds(0.2f);
        Assert.False(kept.ActiveSelf);
        Assert.False(camera.Enabled);
    }

    [Fact]
    public void A_delayed_setter_whose_owner_is_destroyed_first_sets_nothing()
    {
        SceneObject? owner = null, target = null;
        using var g = GameWorld.Fixture(s =>
        {
            owner = s.Create("owner");
            owner.AddComponent<Camera>();
            target = s.Create("target");
        });
        var kept = target!;
        kept.SetActive(false, owner!.GetComponent<Camera>()!, 0.5f);
        g.Scene.Destroy(owner);
        // Twice the delay. The target is alive and could be switched off, but the wait ended with
        // the owner that ran it.
        g.Seconds(1f);
        Assert.True(kept.ActiveSelf);
    }
}
