namespace LaneBrawler.Content;

/// <summary>
/// The hero: a stylised brawler (legs, a blue shirt with a belt, a round head with eyes and a red headband)
/// whose two arms are stretchy chains of bones ending in red gloves, with the controller, attack relay,
/// health bar and feedback effects wired up and every authored value set.
/// </summary>
public static class PlayerContent
{
    /// <summary>
    /// The build of one arm: <paramref name="Bones"/> in its chain, the radius of the shoulder where the
    /// tube starts as thick, and that of the glove ball on the fist bone before the fist's swell.
    /// </summary>
    public readonly record struct ArmShape(int Bones, float ShoulderRadius, float GloveRadius);

    /// <summary>The build of both of the hero's arms.</summary>
    public static readonly ArmShape Arms = new(Bones: 10, ShoulderRadius: 0.15f, GloveRadius: 0.18f);
    /// <summary>
    /// Radius of the fists' hit spheres. Two gaps decide it. A shoved enemy rests 0.5 beyond the fist target,
    /// while the fist, the last of n bones, stops at (n − 1) / n of the way to it: at the reach cap that leaves
    /// over a unit between glove and enemy. And at the speed and reach caps one stroke frame moves the glove
    /// almost three units, so an enemy standing between two frames' glove positions must still be touched.
    /// The hit window tests the glove where the previous frame left it. With this radius a punch lands on an
    /// enemy anywhere within the reach, from the base values to both caps.
    /// </summary>
    public const float HitRadius = 1.1f;
    /// <summary>Punch damage added by every two power upgrade levels; an odd level rounds its half up, so
    /// every damage number is whole.</summary>
    public const int PowerPerTwoLevels = 5;

    /// <summary>The colours of the hero's parts (the sleeves and shoulders wear the shirt's).</summary>
    public readonly record struct Palette(Color Skin, Color Shirt, Color Trousers, Color Glove, Color Band);

    /// <summary>The hero's own colours, before any costume.</summary>
    public static readonly Palette Colors = new(
        Skin: new Color(1f, 0.8f, 0.64f),
        Shirt: new Color(0.2f, 0.45f, 0.95f),
        Trousers: new Color(0.16f, 0.19f, 0.32f),
        Glove: new Color(0.93f, 0.17f, 0.15f),
        Band: new Color(0.95f, 0.2f, 0.2f));

    /// <summary>The hero's parts a caller may want after building.</summary>
    public sealed record Parts(PlayerBehaviour Player, SceneObject Root, HpBehaviour? Health, PlayerPose Pose);

    /// <summary>Builds the hero at the origin facing +x.</summary>
    public static Parts Build(Scene scene)
    {
        using var batch = scene.Batch();

        var root = scene.Create("Player");
        root.Layer = GameLayers.Player;
        root.Transform.Rotation = Mathf.LookRotation(Vector3.UnitX, Vector3.UnitY); // facing right
        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = 0.42f;
        collider.Height = 2f;
        collider.Center = new Vector3(0, 1f, 0);

        // --- the figure ---
        var model = scene.Create("Model", root.Transform);
        var animator = model.AddComponent<Animator>();
        model.AddComponent<AnimFBControl>();

        var legR = Limb(scene, model.Transform, "LegR", new Vector3(0.17f, 0.62f, 0));
        var legL = Limb(scene, model.Transform, "LegL", new Vector3(-0.17f, 0.62f, 0));

        var torso = scene.Create("Torso", model.Transform);
        torso.Transform.LocalPosition = new Vector3(0, 0.62f, 0);
        var body = Mesh(scene, torso.Transform, "Body", Primitive.Capsule, new Vector3(0.78f, 1.02f, 0.54f), new Vector3(0, 0.42f, 0), Colors.Shirt);
        var shirtMaterial = body.Material;
        Mesh(scene, torso.Transform, "Belt", Primitive.Cylinder, new Vector3(0.82f, 0.13f, 0.58f), new Vector3(0, 0.03f, 0), new Color(0.12f, 0.12f, 0.14f));
        Mesh(scene, torso.Transform, "Buckle", Primitive.RoundedCube, new Vector3(0.16f, 0.12f, 0.06f), new Vector3(0, 0.03f, 0.29f), new Color(1f, 0.8f, 0.25f)).Material.Gloss = 0.8f;
        Mesh(scene, torso.Transform, "Number", Primitive.RoundedCube, new Vector3(0.3f, 0.3f, 0.04f), new Vector3(0, 0.5f, 0.27f), new Color(1f, 1f, 1f));

        var head = scene.Create("Head", torso.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1.2f, 0.02f);
        Mesh(scene, head.Transform, "Face", Primitive.Sphere, new Vector3(0.62f), Vector3.Zero, Colors.Skin);
        Mesh(scene, head.Transform, "Hair", Primitive.Sphere, new Vector3(0.64f, 0.36f, 0.64f), new Vector3(0, 0.17f, -0.02f), new Color(0.22f, 0.14f, 0.1f));
        Mesh(scene, head.Transform, "Headband", Primitive.Cylinder, new Vector3(0.66f, 0.11f, 0.66f), new Vector3(0, 0.1f, 0), Colors.Band);
        Mesh(scene, head.Transform, "BandTail", Primitive.RoundedCube, new Vector3(0.08f, 0.1f, 0.26f), new Vector3(0.06f, 0.06f, -0.4f), Colors.Band);
        for (int side = -1; side <= 1; side += 2)
        {
            Mesh(scene, head.Transform, "Eye", Primitive.Sphere, new Vector3(0.13f, 0.15f, 0.08f), new Vector3(side * 0.12f, 0.0f, 0.27f), Color.White);
            Mesh(scene, head.Transform, "Pupil", Primitive.Sphere, new Vector3(0.07f, 0.09f, 0.05f), new Vector3(side * 0.12f, 0.0f, 0.31f), new Color(0.08f, 0.08f, 0.1f));
            Mesh(scene, head.Transform, "Brow", Primitive.RoundedCube, new Vector3(0.15f, 0.035f, 0.04f), new Vector3(side * 0.12f, 0.11f, 0.29f), new Color(0.22f, 0.14f, 0.1f));
        }
        Mesh(scene, head.Transform, "Mouth", Primitive.RoundedCube, new Vector3(0.14f, 0.035f, 0.04f), new Vector3(0, -0.14f, 0.28f), new Color(0.55f, 0.18f, 0.16f));

        // The animated arm skeleton (posed by PlayerPose) and the stretchy chains laid over it.
        var rightArm = Arm(scene, root, torso.Transform, isRight: true);
        var leftArm = Arm(scene, root, torso.Transform, isRight: false);

        // The anchor the health bar follows and floating texts rise from.
        var anchor = scene.Create("HpAnchor", root.Transform);
        anchor.Transform.LocalPosition = new Vector3(0, 2.75f, 0);

        // The pose must be created before the controller: it lays the skeleton the arms then follow.
        var pose = root.AddComponent<PlayerPose>();
        pose.animator = animator;
        pose.model = model.Transform;
        pose.torso = torso.Transform;
        pose.head = head.Transform;
        pose.legRight = legR;
        pose.legLeft = legL;
        pose.rightShoulder = rightArm.armBone;
        pose.rightElbow = rightArm.forearmBone;
        pose.rightHand = rightArm.handBone;
        pose.leftShoulder = leftArm.armBone;
        pose.leftElbow = leftArm.forearmBone;
        pose.leftHand = leftArm.handBone;

        var player = root.AddComponent<PlayerBehaviour>();
        pose.hero = player;
        Author(player);
        player.animator = animator;
        player.rightArm = rightArm;
        player.leftArm = leftArm;
        player.enemyRend = body.SceneObject;
        player.regularMatStickman = shirtMaterial;
        player.redMat = new Material("flash", new Color(1f, 0.16f, 0.14f)) { Emission = new Color(0.6f, 0.05f, 0.05f) };
        player.damageTextPrefab = FloatingTexts.PlayerDamageNumber;
        animator.Controller = PlayerAnimation.Build(player.punchAnimDelay, DashLength(player));

        var marker = scene.Create("PunchTarget");
        player.localTarget = marker;

        // Attack relay: the hit spheres ride on the gloves' fronts.
        // On the root: it is the character the health bar (a child) finds in its parent chain.
        var relay = root.AddComponent<AttackBehaviour>();
        relay.checkAttackPointRightH = GloveFront(scene, rightArm);
        relay.checkAttackPointLeftH = GloveFront(scene, leftArm);
        relay.senseHitR = HitRadius;

        // Dash trail at the body's height.
        var trailObj = scene.Create("DashTrail", root.Transform);
        trailObj.Transform.LocalPosition = new Vector3(0, 1.0f, 0);
        var trail = trailObj.AddComponent<TrailEffect>();
        trail.Width = 0.9f;
        trail.Lifetime = 0.22f;
        trail.Color = new Color(0.75f, 0.9f, 1f, 0.55f);
        trail.Emitting = false;
        player.trailDash = trail;

        player.particleRate = Burst(scene, root.Transform, "RateFx", new Color(0.4f, 0.85f, 1f));
        player.particleDamage = Burst(scene, root.Transform, "DamageFx", new Color(1f, 0.45f, 0.25f));
        player.particleRange = Burst(scene, root.Transform, "RangeFx", new Color(0.55f, 1f, 0.45f));
        player.levelUpParticle = Burst(scene, root.Transform, "LevelUpFx", new Color(1f, 0.85f, 0.25f), 40);
        player.levelUpText = LevelUpCaption(scene);

        PlayerTornado.Attach(scene, root, player, pose);
        PlayerCostumes.Attach(scene, root, rightArm, leftArm);

        var hp = HealthBars.Attach(scene, root, anchor.Transform, HealthBars.Player);
        // Hit points bought show on the bar: it widens from the base hit points up.
        hp.SceneObject.GetComponentInChildren<HealthBarGrowth>()!.baseHitPoints = player.totalHP;

        return new Parts(player, root, hp, pose);
    }

    /// <summary>The hero's authored values: a punch that reads as a snap, a dash that reads as a quick hop,
    /// and upgrade curves that reach the caps after several stages.</summary>
    public static void Author(PlayerBehaviour p)
    {
        p.isRightHand = true;
        p.attackSpeed = 1f;
        p.attackRange = 3.2f;
        p.maxRange = 6.5f;
        p.maxSpeed = 1.9f;
        p.punchAnimDelay = 0.12f;          // 51 ms wind-up at speed 1
        p.speedMovement = 5f;              // settles in about a quarter second
        p.dashSpeed = 3f;
        p.sensBuff = 0.8f;
        p.totalHP = 100;
        p.baseDamage = 10f;
        // Every bought level shows at once: reach grows 0.275 a level and meets its cap at level 12, speed
        // 0.075 a level up to level 12, power 5 every two levels (3, then 2) up to level 40. The power
        // curve has a key on every level, so each level reads its whole value exactly: between two keys the
        // curve's interpolation leaves float dust ("24.999998") that the damage numbers would show.
        p.rangeCurve = Curve.Linear(0, 0, 12, 3.3f);
        p.speedCurve = Curve.Linear(0, 0, 12, 0.9f);
        p.powerCurve = new Curve(Enumerable.Range(0, 41).Select(level => new Keyframe(level, (PowerPerTwoLevels * level + 1) / 2, 0.5f * PowerPerTwoLevels, 0.5f * PowerPerTwoLevels)).ToArray());
        p.maxRangeIncLevel = 1;
        p.maxSpeedIncLevel = 1;
        p.maxPowerIncLevel = 1;
        p.levelStatDamage = 0f;
        p.levelStatEvolveDamage = 0f;
        // The fist path bends out early in the stroke and lands straight on the aim.
        p.targetMoveCurve = Curve.EaseInOut(0, 0.1f, 1, 0.5f);
        p.maskEnemy = new LayerMask((1 << GameLayers.Enemy) | (1 << GameLayers.Box));
        p.dashLayer = new LayerMask((1 << GameLayers.Enemy) | (1 << GameLayers.Box));
        p.whatisBox = new LayerMask(1 << GameLayers.Box);
        p.onlyEnemy = new LayerMask(1 << GameLayers.Enemy);
        p.whatisBuff = new LayerMask(1 << GameLayers.Buff);
    }

    /// <summary>How long a dash takes to come within 0.1 of its destination (the exponential approach).</summary>
    public static float DashLength(PlayerBehaviour p)
    {
        float rate = p.speedMovement * 3f;
        return rate <= 0f || p.dashSpeed <= 0.1f ? 0.25f : MathF.Min(1f, MathF.Log(p.dashSpeed / 0.1f) / rate);
    }

    private static PlayerArm Arm(Scene scene, SceneObject root, Transform torso, bool isRight)
    {
        float side = isRight ? 1f : -1f;
        string name = isRight ? "Right" : "Left";
        var shoulder = scene.Create(name + "UpperArm", torso);
        shoulder.Transform.LocalPosition = new Vector3(side * 0.37f, 0.78f, 0);
        Mesh(scene, shoulder.Transform, "Shoulder", Primitive.Sphere, new Vector3(Arms.ShoulderRadius * 2f), Vector3.Zero, Colors.Shirt);
        var elbow = scene.Create(name + "Forearm", torso);
        var hand = scene.Create(name + "Hand", torso);

        var chainObj = scene.Create(name + "ArmChain", root.Transform);
        var bones = new Transform[Arms.Bones];
        for (int i = 0; i < Arms.Bones; i++) bones[i] = scene.Create(name + "Bone" + i, chainObj.Transform).Transform;
        var chain = chainObj.AddComponent<ChainRenderer>();
        chain.Bones = bones;
        // The rubber arm: as thick as the shoulder where it leaves it, slimming toward the glove, in the
        // sleeve's colour with a soft sheen, so a stretched punch reads as an arm and not a pole.
        chain.Radius = Arms.ShoulderRadius;
        chain.Taper = 0.6f;
        chain.EndRadius = Arms.GloveRadius;
        chain.Materials = [new Material("arm", Colors.Shirt) { Gloss = 0.45f }, new Material("glove", Colors.Glove) { Gloss = 0.6f }];

        var arm = chainObj.AddComponent<PlayerArm>();
        arm.isRight = isRight;
        arm.armBone = shoulder.Transform;
        arm.forearmBone = elbow.Transform;
        arm.handBone = hand.Transform;
        arm.armBones = bones;

        // The glove's streak while the arm is stretched; it grows with the reach.
        var trailObj = scene.Create(name + "GloveTrail", bones[^1]);
        var trail = trailObj.AddComponent<TrailEffect>();
        trail.Color = new Color(1f, 0.9f, 0.75f, 0.5f);
        trail.Emitting = false;
        arm.gloveTrail = trail;
        arm.ShowReach(0f);
        return arm;
    }

    /// <summary>The hit point of a fist: at the front of its glove, on the last bone's length axis, which a
    /// stretched arm turns toward the punch's target.</summary>
    private static Transform GloveFront(Scene scene, PlayerArm arm)
    {
        var fist = arm.armBones[^1];
        var point = scene.Create(fist.SceneObject.Name + "HitPoint", fist);
        point.Transform.LocalPosition = new Vector3(0f, Arms.GloveRadius, 0f);
        return point.Transform;
    }

    private static Transform Limb(Scene scene, Transform parent, string name, Vector3 hip)
    {
        var pivot = scene.Create(name, parent);
        pivot.Transform.LocalPosition = hip;
        Mesh(scene, pivot.Transform, "Leg", Primitive.Capsule, new Vector3(0.27f, 0.72f, 0.27f), new Vector3(0, -0.3f, 0), Colors.Trousers);
        Mesh(scene, pivot.Transform, "Shoe", Primitive.RoundedCube, new Vector3(0.26f, 0.14f, 0.38f), new Vector3(0, -0.56f, 0.07f), new Color(0.95f, 0.95f, 0.97f));
        return pivot.Transform;
    }

    private static MeshRenderer Mesh(Scene scene, Transform parent, string name, Primitive shape, Vector3 size, Vector3 offset, Color color)
    {
        var obj = scene.Create(name, parent);
        var m = obj.AddComponent<MeshRenderer>();
        m.Shape = shape;
        m.Size = size;
        m.Offset = offset;
        m.Material = new Material(name, color);
        return m;
    }

    /// <summary>The burst of a buff or a level-up around the body, in the colour of what was gained.</summary>
    private static readonly ParticlePreset Gain = new(Burst: 24, Lifetime: (0.4f, 0.8f), Speed: (2f, 5f), Size: (0.15f, 0.3f),
        Start: Color.White, End: ParticlePreset.Faded(Color.White), Duration: 0.3f, Gravity: -2f, ShapeRadius: 0.5f);

    private static ParticleEffect Burst(Scene scene, Transform parent, string name, Color color, int count = 24) =>
        (Gain with { Burst = count, Start = color, End = ParticlePreset.Faded(color) }).Spawn(scene, parent, name, new Vector3(0, 1.1f, 0));

    /// <summary>The "LEVEL UP!" caption: hidden until its animation's trigger "pop" rises and fades it.</summary>
    private static SceneObject LevelUpCaption(Scene scene)
    {
        var root = scene.Create("LevelUpText");
        var animator = root.AddComponent<Animator>();
        animator.Controller = LevelUpController;
        var label = scene.Create("Text", root.Transform);
        var text = label.AddComponent<WorldText>();
        text.Text = "LEVEL UP!";
        text.Layer = (int)TextLayer.Bonus;
        text.Size = 0.6f;
        text.Color = new Color(1f, 0.86f, 0.2f);
        text.Alpha = 0f;
        var motion = root.AddComponent<FloatingTextMotion>();
        motion.animator = animator;
        motion.stateName = "pop";
        motion.rise = 1.2f;
        motion.baseHeight = 3.4f; // clear of the health bar above the head
        return root;
    }

    private static readonly AnimatorController LevelUpController = new AnimatorController("levelUpText")
        .Layer(0)
            .State("idle", 1f, loop: true)
            .State("pop", 1.4f).Then("idle", 0f)
            .Transition(AnimatorController.AnyState, "pop", 0f).WhenTrigger("pop");
}
