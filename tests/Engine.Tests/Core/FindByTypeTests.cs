/*
 * Compares component lookups by type, and each object's ActiveInHierarchy, with answers worked out
 * by a plain walk over the scene. A seeded random run of 400 steps creates, destroys, toggles and
 * steps objects, and the comparison is repeated after each step. Walk and WalkedActive produce the
 * expected answers, and AssertSameAsWalk holds the scene's lookups to them, including their order.
 */
using LaneBrawler.Engine;

namespace LaneBrawler.Engine.Tests.Core;

public class FindByTypeTests
{
    private interface IMarked { }
    private class Base : Component { }
    private sealed class Derived : Base, IMarked { }
    private sealed class Other : Component, IMarked { }

    /// <summary>Active as a walk up the parents finds it.</summary>
    private static bool WalkedActive(SceneObject o)
    {
        // Starts at the object itself and climbs, so one switched-off ancestor makes an object
        // inactive even when its own flag is on.
        for (var t = o.Transform; t != null; t = t.Parent)
            if (!t.SceneObject.ActiveSelf) return false;
        return o.IsAlive;
    }

    /// <summary>What a walk over the scene finds, in object order then attach order.</summary>
    private static List<T> Walk<T>(Scene scene, bool includeInactive) where T : class =>
        scene.Objects.Where(o => o.IsAlive && (includeInactive || WalkedActive(o)))
            .SelectMany(o => o.Components.Where(c => c.IsAlive).OfType<T>()).ToList();

    private static void AssertSameAsWalk<T>(Scene scene) where T : class
    {
        foreach (bool inactive in new[] { false, true })
        {
            var expected = Walk<T>(scene, inactive);
            Assert.Equal(expected, scene.FindAll<T>(inactive));
            // With no match both sides must be null, so FindFirst may not throw on an empty
            // result.
            Assert.Same(expected.FirstOrDefault(), scene.FindFirst<T>(inactive));
        }
        var all = new List<T>();
        // All takes no activity flag and is held to the inclusive walk, so it must yield
        // components on inactive objects too.
        foreach (var c in scene.All<T>()) all.Add(c);
        Assert.Equal(Walk<T>(scene, includeInactive: true), all);
    }

    [Fact]
    public void FindsAndActivityAnswerLikeASceneWalkThroughAddsDestroysAndActivation()
    {
        var f = new EngineFixture();
        // The fixed seed repeats the same sequence of operations, so a failure can be replayed.
        var random = new Random(5);
        var objects = new List<SceneObject>();
        // The registries are asked for before most of the scene exists, so they must follow every change.
        AssertSameAsWalk<Base>(f.Scene);
        AssertSameAsWalk<IMarked>(f.Scene);
        for (int step = 0; step < 400; step++)
        {
            switch (random.Next(7))
            {
                case 0:
                case 1:
                    // About one creation in three picks a parent; if the pick is already
                    // destroyed, the new object becomes a root instead.
                    var parent = objects.Count > 0 && random.Next(3) == 0 ? objects[random.Next(objects.Count)] : null;
                    var o = f.Scene.Create("o" + step, parent is { IsAlive: true } ? parent.Transform : null);
                    objects.Add(o);
                    if (random.Next(2) == 0) o.AddComponent<Derived>();
                    break;
                case 2 when objects.Count > 0:
                    // A component added late to an early object still ranks by its object's place.
                    var target = objects[random.Next(objects.Count)];
                    // Destroyed objects stay in the list, so a pick may be dead and must be
                    // skipped before anything is added to it.
                    if (!target.IsAlive) break;
                    if (random.Next(2) == 0) target.AddComponent<Other>(); else target.AddComponent<Base>();
                    break;
                case 3 when objects.Count > 0:
                    var victim = objects[random.Next(objects.Count)];
                    if (victim.IsAlive && victim.Components.Count > 0) f.Scene.Destroy(victim.Components[random.Next(victim.Components.Count)]);
                    break;
                case 4 when objects.Count > 0:
                    // There is no IsAlive check here, so destroying an object a second time must
                    // be harmless.
                    f.Scene.DestroyImmediate(objects[random.Next(objects.Count)]);
                    break;
                case 5 when objects.Count > 0:
                    var toggled = objects[random.Next(objects.Count)];
                    toggled.SetActive(!toggled.ActiveSelf);
                    break;
                case 6:
                    // Lets waiting work, such as the Destroy calls of case 3, be carried out
                    // between the other changes.
                    f.Frames(1);
                    break;
            }
            Assert.All(f.Scene.Objects.Where(o => o.IsAlive), o => Assert.Equal(WalkedActive(o), o.ActiveInHierarchy));
            AssertSameAsWalk<Base>(f.Scene);
            AssertSameAsWalk<Derived>(f.Scene);
            AssertSameAsWalk<IMarked>(f.Scene);
            // Other is first looked up by its own type at step 200, in a scene already full of
            // objects, whereas Base and IMarked were first looked up while it was empty.
            if (step >= 200) AssertSameAsWalk<Other>(f.Scene);
        }
    }
}
