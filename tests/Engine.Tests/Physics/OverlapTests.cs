/*
 * Checks the overlap queries of PhysicsWorld against small scenes whose answers can be worked out
 * by hand. A table of named cases pairs one target collider with one query shape, and OverlapTable
 * runs them one at a time, each in a scene of its own. The remaining tests cover what the table
 * leaves out: parent transforms, filtering by state, layer and trigger, result order,
 * caller-supplied buffers, allocation and malformed input. In all of them the PhysicsScene
 * callback builds the colliders and has run by the time the constructor returns, so locals
 * assigned inside it can be used right after.
 */
using System.Numerics;
using LaneBrawler.Engine.Physics;
using static LaneBrawler.Engine.Tests.Physics.Shapes;

namespace LaneBrawler.Engine.Tests.Physics;

public class OverlapTests
{
    private static readonly LayerMask All = LayerMask.All;
    /// <summary>
    /// Must stay declared above Cases: static initialisers run in textual order, and the table
    /// reads this value while it is being built. Placed below, it would still be 0 there and the
    /// turned-box distances would be wrong.
    /// </summary>
    private static readonly float R2 = MathF.Sqrt(2f);

    /// <summary>
    /// Target and Query are delegates, so building the table creates no scene or collider; both run
    /// only when a case is executed. Query fills the list it is given and returns the number of
    /// hits.
    /// </summary>
    private sealed record Case(Func<Scene, Collider> Target, Func<PhysicsWorld, List<Collider>, int> Query, bool Expected);

    // Reference collider shapes (all at the origin unless moved):
    //   sphere r 0.5;  capsule r 0.5 height 2 along y (segment y in [-0.5, 0.5]);  box 2 x 1 x 1 (x in [-1, 1]).
    private static Func<Scene, Collider> SphereAt(Vector3 p, Vector3? scale = null) => s => Sphere(s, "target", p, 0.5f, scale);
    /// <summary>
    /// A dir of 0 lays the capsule along x and the default 1 stands it along y. Angles are in
    /// degrees, so euler (0, 0, 90) also brings an upright capsule onto x, which lets the table
    /// reach the same pose by two routes.
    /// </summary>
    private static Func<Scene, Collider> CapsuleAt(Vector3 p, int dir = 1, Vector3? euler = null, Vector3? scale = null) =>
        s => Capsule(s, "target", p, 0.5f, 2f, dir, euler, scale);
    /// <summary>
    /// The size is in full edge lengths, unlike QBox below, which takes half extents. The default 2
    /// x 1 x 1 differs along x, so a mix-up of axes changes the answer.
    /// </summary>
    private static Func<Scene, Collider> BoxAt(Vector3 p, Vector3? size = null, Vector3? euler = null, Vector3? scale = null) =>
        s => Box(s, "target", p, size ?? V(2, 1, 1), euler, scale);

    /// <summary>
    /// Binds the query's numbers now and takes the world later, because the scene does not exist
    /// yet while the table is built.
    /// </summary>
    private static Func<PhysicsWorld, List<Collider>, int> QSphere(Vector3 c, float r) => (w, l) => w.OverlapSphere(c, r, All, l);
    /// <summary>
    /// The points a and b are the ends of the inner segment, so the shape reaches r beyond them.
    /// With a at y 2 and r 1 the lower tip is at y 1, just on the top of the reference capsule.
    /// </summary>
    private static Func<PhysicsWorld, List<Collider>, int> QCapsule(Vector3 a, Vector3 b, float r) => (w, l) => w.OverlapCapsule(a, b, r, All, l);
    /// <summary>
    /// With half (1, 1, 1) the query is a cube of edge 2. Centred at x 2 it starts at x 1, exactly
    /// on the reference box's face. Leaving out euler means no turn.
    /// </summary>
    private static Func<PhysicsWorld, List<Collider>, int> QBox(Vector3 c, Vector3 half, Vector3? euler = null) =>
        (w, l) => w.OverlapBox(c, half, Mathf.Euler(euler ?? Vector3.Zero), All, l);

    /// <summary>
    /// Most cases come in pairs: exact contact must count as a hit, and a gap or shortfall of about
    /// 0.01 must miss, so any contact tolerance has to stay well below that. Edge example: from the
    /// box edge at (1, 0.5) to (1.6, 1.3) the offset is (0.6, 0.8), length 1, so radius 1 touches
    /// and 0.99 does not. Keep names unique, since this initialiser form lets a repeated key
    /// silently replace the earlier case.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        // ---- sphere query ----
        ["sphere/sphere touching"] = new(SphereAt(V(0, 0, 0)), QSphere(V(1.5f, 0, 0), 1), true),
        ["sphere/sphere just outside"] = new(SphereAt(V(0, 0, 0)), QSphere(V(1.51f, 0, 0), 1), false),
        ["sphere/sphere scaled by largest axis"] = new(SphereAt(V(0, 0, 0), V(1, 2, 1)), QSphere(V(2, 0, 0), 1), true),
        ["sphere/sphere scaled, just outside"] = new(SphereAt(V(0, 0, 0), V(1, 2, 1)), QSphere(V(2.01f, 0, 0), 1), false),
        ["sphere/capsule touching the cap"] = new(CapsuleAt(V(0, 0, 0)), QSphere(V(0, 2, 0), 1), true),
        ["sphere/capsule beyond the cap"] = new(CapsuleAt(V(0, 0, 0)), QSphere(V(0, 2.01f, 0), 1), false),
        ["sphere/capsule touching the side"] = new(CapsuleAt(V(0, 0, 0)), QSphere(V(1.5f, 0.3f, 0), 1), true),
        ["sphere/capsule beside the side"] = new(CapsuleAt(V(0, 0, 0)), QSphere(V(1.51f, 0.3f, 0), 1), false),
        ["sphere/capsule along x by direction"] = new(CapsuleAt(V(0, 0, 0), dir: 0), QSphere(V(2, 0, 0), 1), true),
        ["sphere/capsule along x misses above"] = new(CapsuleAt(V(0, 0, 0), dir: 0), QSphere(V(0, 2, 0), 1), false),
        ["sphere/capsule turned onto x"] = new(CapsuleAt(V(0, 0, 0), euler: V(0, 0, 90)), QSphere(V(2, 0, 0), 1), true),
        ["sphere/capsule turned misses above"] = new(CapsuleAt(V(0, 0, 0), euler: V(0, 0, 90)), QSphere(V(0, 1.6f, 0), 1), false),
        ["sphere/capsule height scaled"] = new(CapsuleAt(V(0, 0, 0), scale: V(1, 2, 1)), QSphere(V(0, 3, 0), 1), true),
        ["sphere/capsule height scaled, beyond"] = new(CapsuleAt(V(0, 0, 0), scale: V(1, 2, 1)), QSphere(V(0, 3.01f, 0), 1), false),
        // Radius 0.5 x 2 = 1 and height 2 x 1 = 2: the capsule is a sphere of radius 1.
        ["sphere/capsule radius scaled by cross axis"] = new(CapsuleAt(V(0, 0, 0), scale: V(2, 1, 1)), QSphere(V(0, 0, 2), 1), true),
        ["sphere/capsule radius scaled, above"] = new(CapsuleAt(V(0, 0, 0), scale: V(2, 1, 1)), QSphere(V(0, 2.01f, 0), 1), false),
        ["sphere/box touching a face"] = new(BoxAt(V(0, 0, 0)), QSphere(V(2, 0, 0), 1), true),
        ["sphere/box off a face"] = new(BoxAt(V(0, 0, 0)), QSphere(V(2.01f, 0, 0), 1), false),
        ["sphere/box touching an edge"] = new(BoxAt(V(0, 0, 0)), QSphere(V(1.6f, 1.3f, 0), 1), true),
        ["sphere/box off an edge"] = new(BoxAt(V(0, 0, 0)), QSphere(V(1.6f, 1.3f, 0), 0.99f), false),
        // A unit box turned 45 degrees about y has a face 0.5 from its centre along (1, 0, 1)/sqrt2.
        ["sphere/box turned touching"] = new(BoxAt(V(0, 0, 0), V(1, 1, 1), V(0, 45, 0)), QSphere(V(1, 0, 1), R2 - 0.5f), true),
        ["sphere/box turned misses where unturned hits"] = new(BoxAt(V(0, 0, 0), V(1, 1, 1), V(0, 45, 0)), QSphere(V(1, 0, 1), 0.91f), false),
        ["sphere/box unturned control"] = new(BoxAt(V(0, 0, 0), V(1, 1, 1)), QSphere(V(1, 0, 1), 0.91f), true),
        ["sphere/box scaled"] = new(BoxAt(V(0, 0, 0), V(1, 1, 1), scale: V(3, 1, 1)), QSphere(V(2.5f, 0, 0), 1), true),
        ["sphere/box scaled, just outside"] = new(BoxAt(V(0, 0, 0), V(1, 1, 1), scale: V(3, 1, 1)), QSphere(V(2.51f, 0, 0), 1), false),
        ["sphere/sphere inside a box"] = new(BoxAt(V(0, 0, 0)), QSphere(V(0.2f, 0, 0), 0.1f), true),

        // ---- capsule query ----
        ["capsule/sphere touching along the middle"] = new(SphereAt(V(0, 0, 0)), QCapsule(V(-3, 1.5f, 0), V(3, 1.5f, 0), 1), true),
        ["capsule/sphere above the middle"] = new(SphereAt(V(0, 0, 0)), QCapsule(V(-3, 1.51f, 0), V(3, 1.51f, 0), 1), false),
        ["capsule/sphere touching an end"] = new(SphereAt(V(0, 0, 0)), QCapsule(V(1.5f, 0, 0), V(4, 0, 0), 1), true),
        ["capsule/sphere beyond an end"] = new(SphereAt(V(0, 0, 0)), QCapsule(V(1.51f, 0, 0), V(4, 0, 0), 1), false),
        ["capsule/capsule parallel touching"] = new(CapsuleAt(V(0, 0, 0)), QCapsule(V(1.5f, -3, 0), V(1.5f, 3, 0), 1), true),
        ["capsule/capsule parallel apart"] = new(CapsuleAt(V(0, 0, 0)), QCapsule(V(1.51f, -3, 0), V(1.51f, 3, 0), 1), false),
        ["capsule/capsule crossed touching"] = new(CapsuleAt(V(0, 0, 0)), QCapsule(V(-3, 0, 1.5f), V(3, 0, 1.5f), 1), true),
        ["capsule/capsule crossed apart"] = new(CapsuleAt(V(0, 0, 0)), QCapsule(V(-3, 0, 1.51f), V(3, 0, 1.51f), 1), false),
        ["capsule/capsule end to end"] = new(CapsuleAt(V(0, 0, 0)), QCapsule(V(0, 2, 0), V(0, 5, 0), 1), true),
        ["capsule/capsule end to end apart"] = new(CapsuleAt(V(0, 0, 0)), QCapsule(V(0, 2.01f, 0), V(0, 5, 0), 1), false),
        ["capsule/box along a face"] = new(BoxAt(V(0, 0, 0)), QCapsule(V(2, 0, -3), V(2, 0, 3), 1), true),
        ["capsule/box off a face"] = new(BoxAt(V(0, 0, 0)), QCapsule(V(2.01f, 0, -3), V(2.01f, 0, 3), 1), false),
        ["capsule/box over the top, ends far"] = new(BoxAt(V(0, 0, 0)), QCapsule(V(-4, 1.5f, 0), V(4, 1.5f, 0), 1), true),
        ["capsule/box over the top, apart"] = new(BoxAt(V(0, 0, 0)), QCapsule(V(-4, 1.51f, 0), V(4, 1.51f, 0), 1), false),
        ["capsule/box along an edge"] = new(BoxAt(V(0, 0, 0)), QCapsule(V(1.6f, 1.3f, -3), V(1.6f, 1.3f, 3), 1), true),
        ["capsule/box beside an edge"] = new(BoxAt(V(0, 0, 0)), QCapsule(V(1.6f, 1.3f, -3), V(1.6f, 1.3f, 3), 0.99f), false),
        // Slanted past the vertical edge at x 1, z 0.5 (horizontal line x + z = 3.5, so sqrt2 away): the
        // closest approach lies in the middle of the segment, far from both ends.
        ["capsule/box slanted past an edge"] = new(BoxAt(V(0, 0, 0)), QCapsule(V(5.5f, -1, -2), V(-2, 1, 5.5f), R2), true),
        ["capsule/box slanted past an edge, apart"] = new(BoxAt(V(0, 0, 0)), QCapsule(V(5.5f, -1, -2), V(-2, 1, 5.5f), R2 - 0.01f), false),
        ["capsule/box turned touching"] = new(BoxAt(V(0, 0, 0), V(1, 1, 1), V(0, 45, 0)), QCapsule(V(1, -3, 1), V(1, 3, 1), R2 - 0.5f), true),
        ["capsule/box turned apart"] = new(BoxAt(V(0, 0, 0), V(1, 1, 1), V(0, 45, 0)), QCapsule(V(1, -3, 1), V(1, 3, 1), 0.91f), false),

        // ---- box query ----
        ["box/sphere touching a face"] = new(SphereAt(V(0, 0, 0)), QBox(V(1.5f, 0, 0), V(1, 1, 1)), true),
        ["box/sphere off a face"] = new(SphereAt(V(0, 0, 0)), QBox(V(1.51f, 0, 0), V(1, 1, 1)), false),
        ["box/sphere turned, corner touching"] = new(SphereAt(V(0, 0, 0)), QBox(V(0.5f + R2, 0, 0), V(1, 1, 1), V(0, 0, 45)), true),
        ["box/sphere turned, corner off"] = new(SphereAt(V(0, 0, 0)), QBox(V(0.52f + R2, 0, 0), V(1, 1, 1), V(0, 0, 45)), false),
        ["box/capsule touching the side"] = new(CapsuleAt(V(0, 0, 0)), QBox(V(1.5f, 0, 0), V(1, 3, 1)), true),
        ["box/capsule off the side"] = new(CapsuleAt(V(0, 0, 0)), QBox(V(1.51f, 0, 0), V(1, 3, 1)), false),
        ["box/capsule touching the cap"] = new(CapsuleAt(V(0, 0, 0)), QBox(V(0, 2, 0), V(1, 1, 1)), true),
        ["box/capsule above the cap"] = new(CapsuleAt(V(0, 0, 0)), QBox(V(0, 2.01f, 0), V(1, 1, 1)), false),
        ["box/box face to face"] = new(BoxAt(V(0, 0, 0)), QBox(V(2, 0, 0), V(1, 1, 1)), true),
        ["box/box apart"] = new(BoxAt(V(0, 0, 0)), QBox(V(2.01f, 0, 0), V(1, 1, 1)), false),
        ["box/box turned edge on a face"] = new(BoxAt(V(0, 0, 0)), QBox(V(1 + 0.5f * R2, 0, 0), V(0.5f, 0.5f, 0.5f), V(0, 45, 0)), true),
        ["box/box turned edge off a face"] = new(BoxAt(V(0, 0, 0)), QBox(V(1.01f + 0.5f * R2, 0, 0), V(0.5f, 0.5f, 0.5f), V(0, 45, 0)), false),
        // Both turned: two unit boxes turned 45 about y meet edge to edge along x at sqrt2 apart.
        ["box/box both turned touching"] = new(BoxAt(V(0, 0, 0), V(1, 1, 1), V(0, 45, 0)), QBox(V(R2, 0, 0), V(0.5f, 0.5f, 0.5f), V(0, 45, 0)), true),
        ["box/box both turned apart"] = new(BoxAt(V(0, 0, 0), V(1, 1, 1), V(0, 45, 0)), QBox(V(R2 + 0.01f, 0, 0), V(0.5f, 0.5f, 0.5f), V(0, 45, 0)), false),
        ["box/box scaled collider"] = new(BoxAt(V(0, 0, 0), V(1, 1, 1), scale: V(1, 1, 4)), QBox(V(0, 0, 2.5f), V(0.5f, 0.5f, 0.5f)), true),
        ["box/box scaled collider, apart"] = new(BoxAt(V(0, 0, 0), V(1, 1, 1), scale: V(1, 1, 4)), QBox(V(0, 0, 2.51f), V(0.5f, 0.5f, 0.5f)), false),
    };

    /// <summary>
    /// Hands the runner only the names; the delegates stay in the table and are looked up by key,
    /// so a failure is reported under its readable case name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// The target is the only collider the case creates, so the answer is either exactly that
    /// collider or nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void OverlapTable(string name)
    {
        // Throws on an unknown name, so a case cannot pass without being run.
        var c = Cases[name];
        Collider? target = null;
        var f = new PhysicsScene(s => target = c.Target(s));
        var results = new List<Collider>();
        int n = c.Query(f.Physics, results);
        Assert.Equal(c.Expected ? 1 : 0, n);
        // The returned count and the list must agree, as callers may rely on either one.
        Assert.Equal(n, results.Count);
        // Checks identity, not just the count, and only where a hit is expected because the list
        // is otherwise empty.
        if (c.Expected) Assert.Same(target, results[0]);
    }

    /// <summary>
    /// Uses a parent that is both doubled and turned by 90 degrees, so a query that ignored the
    /// parent's scale, its rotation or the collider's own centre offset would place the shapes
    /// elsewhere and fail at these limits.
    /// </summary>
    [Fact]
    public void CollidersUnderScaledAndTurnedParentsUseTheWorldCentreAndScale()
    {
        SphereCollider? sphere = null;
        BoxCollider? box = null;
        var f = new PhysicsScene(s =>
        {
            var parent = s.Create("parent");
            parent.Transform.LocalScale = V(2, 2, 2);
            parent.Transform.Rotation = Mathf.Euler(0, 90, 0);
            // Local (1, 0, 0) under a 90-degree yaw lands on world -z, doubled: (0, 0, -2).
            sphere = s.Create("child", parent.Transform).AddComponent<SphereCollider>();
            sphere.Transform.LocalPosition = V(1, 0, 0);
            sphere.Center = V(0, 0.5f, 0); // offset scaled too: world centre (0, 1, -2), radius 1
            box = s.Create("box", parent.Transform).AddComponent<BoxCollider>();
            // World (10, 0, 0); its local x runs along world z and its local z along world x, all doubled:
            // half extents 1 along world z and 3 along world x.
            box.Transform.LocalPosition = V(0, 0, 5);
            box.Size = V(1, 1, 3);
        });
        var results = new List<Collider>();
        // The sphere's top is at y 1 + 1 = 2, and the query at y 3 with radius 1 reaches down to
        // 2, so they just touch; the raised query at 3.01 leaves a gap of 0.01.
        Assert.Equal(1, f.Physics.OverlapSphere(V(0, 3, -2), 1, LayerMask.All, results));
        Assert.Same(sphere, results[0]);
        Assert.Equal(0, f.Physics.OverlapSphere(V(0, 3.01f, -2), 1, LayerMask.All, results));
        // Along world z the box ends at 1, where the query from z 2 with radius 1 arrives.
        Assert.Equal(1, f.Physics.OverlapSphere(V(10, 0, 2), 1, LayerMask.All, results));
        Assert.Same(box, results[0]);
        Assert.Equal(0, f.Physics.OverlapSphere(V(10, 0, 2.01f), 1, LayerMask.All, results));
        // Along world x the box ends at 10 + 3 = 13, and 14 - 1 meets it. Together with the z
        // check this shows that the two extents were swapped by the turn.
        Assert.Equal(1, f.Physics.OverlapSphere(V(14, 0, 0), 1, LayerMask.All, results));
        Assert.Equal(0, f.Physics.OverlapSphere(V(14.01f, 0, 0), 1, LayerMask.All, results));
        // Compared with a tolerance because turning and scaling through the parent leaves small
        // rounding errors.
        Assert.Equal(V(0, 1, -2), sphere!.WorldCenter, new Vec3Comparer());
    }

    /// <summary>
    /// The colliders sit within 0.2 of the query centre, far inside its radius of 1, so one that is
    /// missing was filtered out by its state, layer or trigger flag and not by distance.
    /// </summary>
    [Fact]
    public void OnlyEnabledCollidersOnActiveObjectsInTheMaskAreFound()
    {
        SphereCollider? onEnemy = null, onPlayer = null, disabled = null, inactiveChild = null, trigger = null;
        SceneObject? parent = null;
        var f = new PhysicsScene(s =>
        {
            onEnemy = Sphere(s, "enemy", V(0, 0, 0), layer: 9);
            onPlayer = Sphere(s, "player", V(0.2f, 0, 0), layer: 8);
            disabled = Sphere(s, "disabled", V(0, 0.2f, 0), layer: 9);
            disabled.Enabled = false;
            parent = s.Create("parent");
            // Left at the origin and active in its own right; it drops out only through its
            // parent, which is switched off after the scene is built.
            inactiveChild = s.Create("child", parent.Transform).AddComponent<SphereCollider>();
            inactiveChild.SceneObject.Layer = 9;
            trigger = Sphere(s, "pickup", V(0, 0, 0.2f), layer: 9);
            trigger.IsTrigger = true;
        });
        parent!.SetActive(false);
        // A mask holds one bit per layer number, so layer 9 is 1 << 9, and layers are combined
        // with a bitwise or.
        var enemies = new LayerMask(1 << 9);
        var results = new List<Collider>();

        f.Physics.OverlapSphere(V(0, 0, 0), 1, enemies, results);
        // Exact list equality also fixes the order: the trigger was created last and comes last.
        Assert.Equal(new Collider[] { onEnemy!, trigger! }, results);
        // Triggers can be left out on request; the player's layer joins with its bit.
        f.Physics.OverlapSphere(V(0, 0, 0), 1, enemies, results, includeTriggers: false);
        Assert.Equal(new Collider[] { onEnemy! }, results);
        f.Physics.OverlapSphere(V(0, 0, 0), 1, new LayerMask((1 << 9) | (1 << 8)), results);
        // The player stands between the two because it was created second; results are not grouped
        // by layer.
        Assert.Equal(new Collider[] { onEnemy!, onPlayer!, trigger! }, results);

        // Re-enabled and re-activated colliders take their creation place again.
        disabled!.Enabled = true;
        parent.SetActive(true);
        f.Physics.OverlapSphere(V(0, 0, 0), 1, enemies, results);
        // The two returning colliders appear between the enemy and the trigger, where they were
        // created, and not at the end where they were switched back on.
        Assert.Equal(new Collider[] { onEnemy!, disabled, inactiveChild!, trigger! }, results);

        // Moving an object to another layer takes it out of the query at once.
        onEnemy!.SceneObject.Layer = 11;
        f.Physics.OverlapSphere(V(0, 0, 0), 1, enemies, results);
        Assert.DoesNotContain(onEnemy, results);

        // A destroyed object is gone after the end of the frame.
        f.Scene.Destroy(trigger!.SceneObject);
        // The destruction was only requested above; running a frame carries it out before the next
        // query.
        f.Frames(1);
        f.Physics.OverlapSphere(V(0, 0, 0), 1, enemies, results);
        Assert.DoesNotContain(trigger, results);
    }

    /// <summary>
    /// Creation order, distance order and wake order all differ here, so a result sorted by either
    /// of the other two cannot match the expected list.
    /// </summary>
    [Fact]
    public void ResultsComeInCreationOrderWhateverTheDistanceOrWakeOrder()
    {
        var order = new List<Collider>();
        SceneObject? late = null;
        var f = new PhysicsScene(s =>
        {
            order.Add(Sphere(s, "far", V(3, 0, 0)));
            // Created second but woken last (its object starts inactive).
            late = s.Create("late");
            // Must come before the collider is added, so that the collider does not wake during
            // the build and is first enabled by the SetActive call after it.
            late.SetActive(false);
            late.Transform.Position = V(0.5f, 0, 0);
            order.Add(late.AddComponent<SphereCollider>());
            order.Add(Box(s, "near", V(0, 0, 0), V(1, 1, 1)));
            order.Add(Capsule(s, "middle", V(1.5f, 0, 0)));
        });
        late!.SetActive(true);
        var list = new List<Collider>();
        // Radius 5 covers all four colliders, the farthest of which ends at x 3.5, so only the
        // order is in question. The same holds for the capsule and box queries below.
        f.Physics.OverlapSphere(V(0, 0, 0), 5, LayerMask.All, list);
        Assert.Equal(order, list);
        // The forms that return their own collection must give the same order as those that fill
        // the caller's list.
        Assert.Equal(order, f.Physics.OverlapSphere(V(0, 0, 0), 5, LayerMask.All));
        f.Physics.OverlapCapsule(V(0, 0, 0), V(1, 0, 0), 5, LayerMask.All, list);
        Assert.Equal(order, list);
        Assert.Equal(order, f.Physics.OverlapCapsule(V(0, 0, 0), V(1, 0, 0), 5, LayerMask.All));
        f.Physics.OverlapBox(V(0, 0, 0), V(5, 5, 5), Quaternion.Identity, LayerMask.All, list);
        Assert.Equal(order, list);
        Assert.Equal(order, f.Physics.OverlapBox(V(0, 0, 0), V(5, 5, 5), Quaternion.Identity, LayerMask.All));

        // The array forms stop at the array's length, keeping the earliest colliders, and leave the rest alone.
        var buffer = new Collider[3];
        var single = new Collider[1];
        // Four colliders match but only three fit, so the return value is the number written, not
        // the number of matches.
        Assert.Equal(3, f.Physics.OverlapSphereNonAlloc(V(0, 0, 0), 5, buffer, LayerMask.All));
        Assert.Equal(order.Take(3), buffer);
        // Empties the buffer between queries; otherwise the previous results would still be there
        // and a query that wrote nothing could pass the next comparison.
        Array.Clear(buffer);
        Assert.Equal(3, f.Physics.OverlapCapsuleNonAlloc(V(0, 0, 0), V(1, 0, 0), 5, buffer, LayerMask.All));
        Assert.Equal(order.Take(3), buffer);
        Array.Clear(buffer);
        Assert.Equal(3, f.Physics.OverlapBoxNonAlloc(V(0, 0, 0), V(5, 5, 5), buffer, Quaternion.Identity, LayerMask.All));
        Assert.Equal(order.Take(3), buffer);
        // Only the far sphere is within reach, since the middle capsule ends at x 2. This shows
        // that a full buffer can also be a complete answer.
        Assert.Equal(1, f.Physics.OverlapSphereNonAlloc(V(3, 0, 0), 0.1f, single, LayerMask.All));
        Assert.Same(order[0], single[0]);
        // An empty array leaves no room, so the count is 0 even though colliders match.
        Assert.Equal(0, f.Physics.OverlapSphereNonAlloc(V(0, 0, 0), 5, Array.Empty<Collider>(), LayerMask.All));

        // The list form clears what the caller left in it.
        list.Add(order[0]);
        Assert.Equal(0, f.Physics.OverlapSphere(V(50, 0, 0), 1, LayerMask.All, list));
        Assert.Empty(list);
    }

    /// <summary>
    /// Measures the array forms, the list forms and the raycasts together, on a scene with round,
    /// capsule and turned box colliders.
    /// </summary>
    [Fact]
    public void NonAllocatingQueriesAllocateNothing()
    {
        var f = new PhysicsScene(s =>
        {
            for (int i = 0; i < 10; i++) Sphere(s, "s" + i, V(i * 0.3f, 0, 0));
            Capsule(s, "c", V(0, 0, 1));
            Box(s, "b", V(0, 0, -1), V(1, 1, 1), V(0, 30, 0));
        });
        // Smaller than the number of matches of the first query, so the path that stops at a full
        // buffer is measured too.
        var cols = new Collider[4];
        // Room for 32 is more than the 12 colliders in the scene, so the list never has to grow;
        // growth would be charged to the query.
        var list = new List<Collider>(32);
        var hits = new List<RaycastHit>(32);
        // The ray along x passes through all ten spheres, so this array is also too short for the
        // hits.
        var hitArray = new RaycastHit[3];
        void Run()
        {
            f.Physics.OverlapSphereNonAlloc(V(0, 0, 0), 2, cols, LayerMask.All);
            f.Physics.OverlapCapsuleNonAlloc(V(0, 0, 0), V(2, 0, 0), 1, cols, LayerMask.All);
            f.Physics.OverlapBoxNonAlloc(V(0, 0, 0), V(1, 1, 1), cols, Quaternion.Identity, LayerMask.All);
            f.Physics.OverlapSphere(V(0, 0, 0), 2, LayerMask.All, list);
            f.Physics.OverlapCapsule(V(0, 0, 0), V(2, 0, 0), 1, LayerMask.All, list);
            f.Physics.OverlapBox(V(0, 0, 0), V(1, 1, 1), Quaternion.Identity, LayerMask.All, list);
            f.Physics.Raycast(V(-5, 0, 0), Vector3.UnitX, out _, 20, LayerMask.All);
            f.Physics.RaycastAll(V(-5, 0, 0), Vector3.UnitX, 20, LayerMask.All, hits);
            f.Physics.RaycastNonAlloc(V(-5, 0, 0), Vector3.UnitX, hitArray, 20, LayerMask.All);
        }
        // A warm-up run, so that one-time costs such as first-use setup inside the physics world
        // fall before the measurement starts.
        Run();
        // The counter covers the current thread only, so tests running in parallel on other
        // threads do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Repeats the calls so that an allocation made only now and then has a chance to show; the
        // total must still be exactly zero.
        for (int i = 0; i < 50; i++) Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Covers a centre that is not a number, an empty mask, negative sizes and a rotation that was
    /// never set. The call must return normally in each case; the first two find nothing, while the
    /// last two still find the sphere they are centred in.
    /// </summary>
    [Fact]
    public void BadQueryInputFindsNothingAndDoesNotThrow()
    {
        var f = new PhysicsScene(s => Sphere(s, "s", V(0, 0, 0)));
        var list = new List<Collider>();
        Assert.Equal(0, f.Physics.OverlapSphere(V(float.NaN, 0, 0), 1, LayerMask.All, list));
        Assert.Equal(0, f.Physics.OverlapSphere(V(0, 0, 0), 1, LayerMask.None, list));
        // A negative radius is taken as a point.
        Assert.Equal(1, f.Physics.OverlapSphere(V(0.2f, 0, 0), -1, LayerMask.All, list));
        // The default quaternion is all zeros, which is not a valid rotation, unlike
        // Quaternion.Identity. The box centre is the sphere's own centre, so even a box shrunk to
        // a point has to be found.
        Assert.Equal(1, f.Physics.OverlapBox(V(0, 0, 0), V(-1, -1, -1), default, LayerMask.All, list));
    }

    /// <summary>
    /// Treats two points closer than 0.0001 as equal. That relation does not carry along a chain of
    /// points, so it suits assertions and not use as a dictionary key.
    /// </summary>
    internal sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Points that count as equal must share a hash code, and rounding the coordinates could
        /// still split two close neighbours, so a constant is returned.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
