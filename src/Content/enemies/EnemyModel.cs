/*
 * Assembles the scene objects of one enemy; a kind's template calls Build, and the other methods
 * make its parts. Build works from the root inwards: controller and collider, scaled model, bones,
 * arms, weapons, then the skin lists, sense points, effects and health bar. The order matters,
 * because the poser and the controller are handed objects made earlier, and the skin sorts
 * whatever meshes the model holds by then. Only the Model object carries the kind's scale, so
 * distances placed on the root are multiplied by it by hand.
 */
namespace LaneBrawler.Content;

/// <summary>
/// Builds one enemy from its kind: the root with the controller, its rigid body and the body collider on the
/// enemy layer; the model (animation controller, relay, poser) whose body parts are ragdoll bones (kinematic
/// bodies with colliders on the default layer, so the player's queries see only the root); stretchy arms;
/// the senses and hit volumes; the effects; the skin; the health bar; the floating texts and the pickup.
/// </summary>
internal static class EnemyModel
{
    /// <summary>
    /// These two materials are shared by all enemies, so changing one at run time would show on
    /// each enemy that wears it.
    /// </summary>
    private static readonly Material RedFlash = new("enemyFlash", new Color(1f, 0.12f, 0.1f)) { Emission = new Color(0.7f, 0.05f, 0.05f) };
    private static readonly Material DeadGrey = new("enemyDead", new Color(0.52f, 0.52f, 0.55f)) { Gloss = 0.05f };

    public static SceneObject Build(Scene scene, EnemyKind kind)
    {
        var root = scene.Create(kind.Name);
        root.Layer = GameLayers.Enemy;
        // The attack picks the controller. The variable has the common type, and the hammer and
        // boss variants are recognised by type tests further down.
        var enemy = root.AddComponent(kind.Attack.Controller());
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // The bones made below add up to 3.6 times PartMass (hips 1, torso 1, head 0.6, two legs
        // at 0.5), so the living root weighs slightly more than the ragdoll without its weapon.
        body.Mass = kind.PartMass * 4f;
        var collider = root.AddComponent<CapsuleCollider>();
        // The root itself is unscaled, so the radius takes the scale here, while kind.Height
        // already includes it and must not be multiplied again. Raising the centre by half the
        // height puts the capsule's foot at the root's origin.
        collider.Radius = kind.ColliderRadius * kind.Scale;
        collider.Height = kind.Height;
        collider.Center = new Vector3(0f, kind.Height * 0.5f, 0f);

        // ---- the model ----
        var model = scene.Create("Model", root.Transform);
        model.Transform.LocalScale = new Vector3(kind.Scale);
        var animator = model.AddComponent<Animator>();
        animator.Controller = kind.Attack.Animation;
        model.AddComponent<AnimFBControl>();
        var poser = model.AddComponent<EnemyPoser>();
        model.AddComponent<HitSquash>();
        poser.animator = animator;
        poser.style = kind.Style;

        // The skin sits beside the model and not under it, so the controller can be given it as
        // one object (enemyRend), and the model's scale does not reach it.
        var skinObject = scene.Create("Skin", root.Transform);
        var skin = skinObject.AddComponent<EnemySkin>();
        var bodyMat = new Material(kind.Name + "Body", kind.Body) { Gloss = 0.3f };
        var gloveMat = new Material(kind.Name + "Gloves", kind.Gloves) { Gloss = 0.55f };

        // The leg pivot stands 0.05 higher than the leg is long. The boot's centre then comes to
        // 0.05 + 0.03 = 0.08 above the ground, half its 0.16 height, so the sole rests at 0 for
        // any LegLength. Change these three numbers together.
        float legTop = kind.LegLength + 0.05f;
        // The poser is not given the hips, so they keep this place while the enemy is animated;
        // the controller receives them as its handle on the body.
        var hips = Bone(scene, model.Transform, "Hips", new Vector3(0f, legTop, 0f), kind.PartMass);
        skin.BodyParts.Add(Mesh(scene, hips.Transform, "Pelvis", Primitive.Sphere,
            new Vector3(kind.HipWidth * 2.6f, 0.35f, kind.TorsoSize.Z * 0.8f), Vector3.Zero, kind.Body));
        BoneCollider(hips, kind.HipWidth * 1.2f, Vector3.Zero);

        var torso = Bone(scene, model.Transform, "Torso", new Vector3(0f, kind.TorsoY, 0f), kind.PartMass);
        skin.BodyParts.Add(Mesh(scene, torso.Transform, "Chest", kind.TorsoShape, kind.TorsoSize, Vector3.Zero, kind.Body));
        // Centred at 0.42 of the torso's depth and 0.2 deep, the belly reaches 0.52, just proud of
        // a chest that ends at 0.5. It is left out of BodyParts on purpose of its paler colour,
        // and so lands in Details below.
        Mesh(scene, torso.Transform, "Belly", Primitive.Sphere, kind.TorsoSize * new Vector3(0.6f, 0.55f, 0.2f),
            new Vector3(0f, -kind.TorsoSize.Y * 0.1f, kind.TorsoSize.Z * 0.42f), Color.Lerp(kind.Body, Color.White, 0.35f));
        // The narrower of width and depth sets the sphere: a torso 0.9 wide and 0.6 deep gets a
        // radius of 0.3.
        BoneCollider(torso, MathF.Min(kind.TorsoSize.X, kind.TorsoSize.Z) * 0.5f, Vector3.Zero);

        // The factor 0.42 in place of 0.5 sinks the skull into the torso by 0.08 of its size,
        // which hides the joint. With TorsoY 1, torso height 0.8 and HeadSize 0.5 the head sits at
        // 1.61, so its underside is at 1.36, below the torso's top at 1.4.
        float headY = kind.TorsoY + kind.TorsoSize.Y * 0.5f + kind.HeadSize * 0.42f;
        var head = Bone(scene, model.Transform, "Head", new Vector3(0f, headY, 0f), kind.PartMass * 0.6f);
        skin.BodyParts.Add(Mesh(scene, head.Transform, "Skull", Primitive.Sphere, new Vector3(kind.HeadSize), Vector3.Zero, kind.Body));
        Face(scene, head.Transform, kind);
        kind.HeadDress.Build(scene, head.Transform, kind);
        BoneCollider(head, kind.HeadSize * 0.5f, Vector3.Zero);

        var legs = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            // Index 0 is the left side at negative x and 1 the right; the legs, shoulders, fists
            // and gloves all keep this order, and the wiring below relies on it.
            float side = i == 0 ? -1f : 1f;
            var leg = Bone(scene, model.Transform, i == 0 ? "LegL" : "LegR", new Vector3(side * kind.HipWidth, legTop, 0f), kind.PartMass * 0.5f);
            skin.BodyParts.Add(Mesh(scene, leg.Transform, "Thigh", Primitive.Capsule,
                new Vector3(kind.LegRadius * 2f, kind.LegLength, kind.LegRadius * 2f), new Vector3(0f, -kind.LegLength * 0.5f, 0f), kind.Body));
            Mesh(scene, leg.Transform, "Boot", Primitive.RoundedCube, new Vector3(kind.LegRadius * 2.3f, 0.16f, kind.LegRadius * 3.2f),
                new Vector3(0f, -kind.LegLength + 0.03f, kind.LegRadius * 0.5f), kind.Accent);
            BoneCollider(leg, kind.LegRadius, new Vector3(0f, -kind.LegLength * 0.5f, 0f));
            legs[i] = leg;
        }

        // ---- arms: a chain from the shoulder, stretched through the shoulder's local y ----
        var shoulders = new SceneObject[2];
        var fists = new Transform[2];
        var gloves = new Transform[2];
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            var shoulder = scene.Create(i == 0 ? "ShoulderL" : "ShoulderR", torso.Transform);
            shoulder.Transform.LocalPosition = new Vector3(side * kind.ShoulderWidth, kind.TorsoSize.Y * 0.22f, 0.05f);
            // A quarter turn about x lays the shoulder's +y along the torso's +z, so the elbow and
            // fist, placed up the local y, end up in front of the enemy.
            shoulder.Transform.LocalRotation = Mathf.Euler(90f, 0f, 0f);
            var elbow = scene.Create("Elbow", shoulder.Transform);
            elbow.Transform.LocalPosition = new Vector3(0f, kind.ArmLength * 0.5f, 0f);
            var fist = scene.Create("Fist", shoulder.Transform);
            fist.Transform.LocalPosition = new Vector3(0f, kind.ArmLength, 0f);
            var arm = shoulder.AddComponent<ChainRenderer>();
            // The bones must run from shoulder to fist, since the arm is drawn along them. Equal
            // radii at both ends keep it from tapering.
            arm.Bones = [shoulder.Transform, elbow.Transform, fist.Transform];
            arm.Radius = kind.ArmRadius;
            arm.EndRadius = kind.ArmRadius;
            skin.BodyChains.Add(arm);

            var glove = scene.Create(i == 0 ? "GloveL" : "GloveR", torso.Transform);
            // Starts where the fist is: ArmLength along the shoulder's turned y equals ArmLength
            // along the torso's z. The glove hangs from the torso because a scale on the shoulder
            // would distort it; the poser then moves it to the fist.
            glove.Transform.LocalPosition = shoulder.Transform.LocalPosition + new Vector3(0f, 0f, kind.ArmLength);
            skin.GloveParts.Add(Mesh(scene, glove.Transform, "Glove", Primitive.Sphere, new Vector3(kind.GloveRadius * 2f), Vector3.Zero, kind.Gloves));
            shoulders[i] = shoulder;
            fists[i] = fist.Transform;
            gloves[i] = glove.Transform;
        }

        // The poser takes the bones' local positions as its resting pose the first time it runs,
        // and does nothing without a torso. Each bone must therefore have its final place by then.
        poser.torso = torso.Transform;
        poser.head = head.Transform;
        poser.legLeft = legs[0].Transform;
        poser.legRight = legs[1].Transform;
        poser.shoulderLeft = shoulders[0].Transform;
        poser.shoulderRight = shoulders[1].Transform;
        poser.fistLeft = fists[0];
        poser.fistRight = fists[1];
        poser.gloveLeft = gloves[0];
        poser.gloveRight = gloves[1];

        // ---- weapons ----
        var weapons = kind.Attack.Weapons(scene, model.Transform, kind);
        poser.weapons = weapons.Select(w => w.Transform).ToArray();
        if (enemy is HammerEnemyBehaviour hammerEnemy) hammerEnemy.hammers = weapons;
        if (enemy is BossEnemyBehaviour boss) boss.prizeText = FloatingTexts.BossPrize;

        skin.Materials = [bodyMat, gloveMat];
        // Sorts what the model holds at this moment: meshes that are neither body, glove nor
        // weapon (belly, boots, face, head dress) become details. Inactive objects are included,
        // so a hidden piece is not missed. A mesh added to the model after this loop would be in
        // no list.
        foreach (var mesh in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (!skin.BodyParts.Contains(mesh) && !skin.GloveParts.Contains(mesh) && !IsWeaponPart(mesh.Transform))
                skin.Details.Add(mesh);

        // ---- senses and hit volumes (root space, so they turn with the facing) ----
        float s = kind.Scale;
        // Points ahead of the root are scaled by hand, but the heights 1 and 1.05 are fixed. With
        // CheckPointAhead 0.8 and scale 2 the point is at (0, 1, 1.6).
        var checkPoint = Node(scene, root.Transform, "CheckPoint", new Vector3(0f, 1f, kind.Senses.CheckPointAhead * s));
        var pushPoint = Node(scene, root.Transform, "PushPoint", new Vector3(0f, 1.05f, kind.ColliderRadius * s * 0.5f));
        var hitBox = Node(scene, root.Transform, "WeaponHitBox", kind.HitBoxCentre * s);
        // The node's scale is used to carry the box's half-size, not its full size: 0.5 at scale 2
        // is stored as 1.
        hitBox.Transform.LocalScale = kind.HitBoxHalfSize * s;

        enemy.anim = animator;
        // A mask holds one bit for each layer, so the layer number is shifted into place: layer 3
        // would give 8.
        enemy.player = new LayerMask(1 << GameLayers.Player);
        enemy.maskEnemy = new LayerMask(1 << GameLayers.Enemy);
        // Speed and the attack timer are passed on as the row gives them; the reaches around them
        // are distances and take the scale.
        enemy.moveSpeed = kind.Senses.MoveSpeed;
        enemy.senseFrontCheck = kind.Senses.SenseFrontCheck * s;
        enemy.timeHit = kind.Senses.TimeHit;
        enemy.checkPoint = checkPoint;
        enemy.sense = kind.Senses.Sense * s;
        enemy.senseHitR = kind.Senses.SenseHitR * s;
        enemy.checkAttackPointRightH = fists[1];
        enemy.checkAttackPointLeftH = fists[0];
        enemy.rightSholder = shoulders[1];
        enemy.pushPoint = pushPoint.Transform;
        // Fist fighters get null here although the node exists; the hammer, stick and leap styles
        // get the box.
        enemy.boxTohitHammer = kind.Style == EnemyWeaponStyle.Fists ? null : hitBox;
        enemy.isNormalEnemy = kind.Senses.IsNormalEnemy;
        enemy.strike = kind.Strike;
        enemy.removal = kind.Removal;
        enemy.enemyRend = skinObject;
        enemy.redMat = RedFlash;
        enemy.grayMat = DeadGrey;
        enemy.regularMatStick = bodyMat;
        enemy.regularMatGlowes = gloveMat;
        enemy.hips = hips;
        enemy.damageTextPrefab = FloatingTexts.DamageNumber;
        enemy.textExp = FloatingTexts.ExperienceText;
        enemy.buffPrefab = PickupTemplate.Pickup;

        // ---- effects ----
        enemy.bloodFlow = EnemyEffects.HitSplash(scene, root.Transform, new Vector3(0f, kind.TorsoY * s, 0.2f));
        enemy.deadBlood = EnemyEffects.DeathSplash(scene, root.Transform, new Vector3(0f, legTop * s, 0f));
        enemy.deadParticle = EnemyEffects.Vanish(scene, root.Transform);
        // An attack without a telegraph leaves the three warning fields at their defaults, so code
        // that uses them has to expect that.
        if (kind.Attack.Telegraph is { } telegraph)
        {
            var (zone, warning, decal) = telegraph(scene, root.Transform, kind);
            enemy.particleZone = zone;
            enemy.particleWarning = warning;
            enemy.decalParticle = decal;
        }

        // ---- health bar above the head ----
        var anchor = Node(scene, root.Transform, "HpAnchor", new Vector3(0f, kind.Height + 0.45f, 0f));
        HealthBars.Attach(scene, root, anchor.Transform, HealthBars.Enemy.Widened(MathF.Sqrt(s)));
        root.AddComponent<EnemyKindTag>().Kind = kind;
        // Stays last, after the fields and children are set; put new parts of the build above it.
        enemy.KeepAsBuilt();
        return root;
    }

    /// <summary>
    /// Only the weapon's top object has the tag, so the search climbs from the mesh through its
    /// parents: MalletHead, Head, then the tagged Mallet. Reaching the top without a tag means the
    /// mesh is part of the body.
    /// </summary>
    private static bool IsWeaponPart(Transform node)
    {
        for (var t = node; t != null; t = t.Parent)
            if (t.SceneObject.CompareTag(GameLayers.HammerTag)) return true;
        return false;
    }

    /// <summary>No weapon: the fists do the work.</summary>
    public static SceneObject[] NoWeapons(Scene scene, Transform model, EnemyKind kind) => [];

    /// <summary>The alternative hammers of the hammer enemy; each is a tagged ragdoll bone with a trigger.</summary>
    public static SceneObject[] Hammers(Scene scene, Transform model, EnemyKind kind)
    {
        var wood = new Color(0.55f, 0.36f, 0.2f);
        // The last vector of each weapon is half its trigger box in the weapon's own axes, so it
        // must follow how the head is turned. The mallet's cylinder, 0.75 long, is laid along x by
        // its 90° turn, and the box is 0.8 wide to enclose it.
        return
        [
            Weapon(scene, model, "Mallet", 1.35f, wood, head =>
                Mesh(scene, head, "MalletHead", Primitive.Cylinder, new Vector3(0.55f, 0.75f, 0.55f), Vector3.Zero, new Color(0.7f, 0.48f, 0.26f))
                    .Transform.LocalRotation = Mathf.Euler(0f, 0f, 90f), new Vector3(0.4f, 0.3f, 0.3f)),
            Weapon(scene, model, "Sledge", 1.4f, wood, head =>
            {
                Mesh(scene, head, "SledgeHead", Primitive.RoundedCube, new Vector3(0.8f, 0.42f, 0.42f), Vector3.Zero, new Color(0.45f, 0.47f, 0.52f), gloss: 0.8f);
            }, new Vector3(0.4f, 0.22f, 0.22f)),
            Weapon(scene, model, "SpikedMaul", 1.3f, new Color(0.3f, 0.22f, 0.16f), head =>
            {
                Mesh(scene, head, "MaulHead", Primitive.Sphere, new Vector3(0.6f), Vector3.Zero, new Color(0.35f, 0.35f, 0.38f), gloss: 0.7f);
                for (int i = 0; i < 6; i++)
                {
                    // Six directions, one for each side of the ball; the default arm serves i = 5.
                    var dir = i switch { 0 => Vector3.UnitX, 1 => -Vector3.UnitX, 2 => Vector3.UnitY, 3 => -Vector3.UnitY, 4 => Vector3.UnitZ, _ => -Vector3.UnitZ };
                    var spike = Mesh(scene, head, "Spike", Primitive.Cone, new Vector3(0.12f, 0.22f, 0.12f), dir * 0.36f, new Color(0.85f, 0.85f, 0.8f));
                    // The cone points along +y, so it is first tipped onto +z, which LookRotation
                    // then aims along dir. The up hint must not be parallel to dir, so the two
                    // vertical spikes use z instead of y.
                    spike.Transform.LocalRotation = Mathf.LookRotation(dir, MathF.Abs(dir.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY) * Mathf.Euler(90f, 0f, 0f);
                }
            }, new Vector3(0.32f)),
        ];
    }

    public static SceneObject[] Staff(Scene scene, Transform model, EnemyKind kind) => [StaffBone(scene, model, kind)];

    private static SceneObject StaffBone(Scene scene, Transform model, EnemyKind kind)
    {
        var staff = scene.Create("Staff", model);
        staff.Tag = GameLayers.HammerTag;
        var bone = staff.AddComponent<Rigidbody>();
        bone.IsKinematic = true;
        bone.Mass = kind.PartMass * 0.4f;
        // The pole is 2.1 long and centred at 0.35, so it runs from -0.7 to 1.4, where the tip
        // sits. The origin is the point the poser holds at the right shoulder. The trigger below
        // repeats the length and centre and must change with them.
        Mesh(scene, staff.Transform, "Pole", Primitive.Cylinder, new Vector3(0.09f, 2.1f, 0.09f), new Vector3(0f, 0.35f, 0f), new Color(0.62f, 0.42f, 0.22f));
        Mesh(scene, staff.Transform, "Tip", Primitive.Sphere, new Vector3(0.16f), new Vector3(0f, 1.4f, 0f), new Color(0.95f, 0.75f, 0.25f), gloss: 0.8f);
        var trigger = staff.AddComponent<CapsuleCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.08f;
        trigger.Height = 2.1f;
        trigger.Center = new Vector3(0f, 0.35f, 0f);
        return staff;
    }

    private static SceneObject Weapon(Scene scene, Transform model, string name, float handle, Color handleColor, Action<Transform> buildHead, Vector3 headHalf)
    {
        var weapon = scene.Create(name, model);
        weapon.Tag = GameLayers.HammerTag;
        var bone = weapon.AddComponent<Rigidbody>();
        bone.IsKinematic = true;
        bone.Mass = 3f;
        // The handle runs from 0.15 behind the pivot to handle - 0.15, and the head is centred
        // 0.05 beyond that end. For the mallet (1.35) this is -0.15 to 1.2, with the head at 1.25.
        Mesh(scene, weapon.Transform, "Handle", Primitive.Cylinder, new Vector3(0.1f, handle, 0.1f), new Vector3(0f, handle * 0.5f - 0.15f, 0f), handleColor);
        var head = scene.Create("Head", weapon.Transform);
        head.Transform.LocalPosition = new Vector3(0f, handle - 0.1f, 0f);
        buildHead(head.Transform);
        var trigger = weapon.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // The trigger belongs to the tagged weapon object and covers the head, not the handle. Its
        // centre is copied from the head, so the head must be placed first.
        trigger.Center = head.Transform.LocalPosition;
        trigger.Size = headHalf * 2f;
        return weapon;
    }

    private static void Face(Scene scene, Transform head, EnemyKind kind)
    {
        float r = kind.HeadSize * 0.5f;
        // Red alone decides: an accent with R above 0.5 colours the pupils and makes them glow,
        // while a bright blue with R 0.2 gets the near-black ones.
        var eye = kind.Accent.R > 0.5f ? kind.Accent : new Color(0.08f, 0.08f, 0.1f);
        for (int side = -1; side <= 1; side += 2)
        {
            Mesh(scene, head, "EyeWhite", Primitive.Sphere, new Vector3(r * 0.42f), new Vector3(side * r * 0.38f, r * 0.15f, r * 0.8f), Color.White);
            var pupil = Mesh(scene, head, "Eye", Primitive.Sphere, new Vector3(r * 0.22f), new Vector3(side * r * 0.38f, r * 0.15f, r * 0.98f), eye);
            // Each pupil has a material of its own from Mesh, so the glow does not spread to other
            // parts.
            if (kind.Accent.R > 0.5f) pupil.Material.Emission = kind.Accent;
            // Angry brows: the enemies read as enemies.
            var brow = Mesh(scene, head, "Brow", Primitive.Cube, new Vector3(r * 0.5f, r * 0.1f, r * 0.1f), new Vector3(side * r * 0.36f, r * 0.45f, r * 0.88f), new Color(0.1f, 0.08f, 0.08f));
            // The sign raises the outer end of each brow and lowers the inner one, which gives the
            // frown.
            brow.Transform.LocalRotation = Mathf.Euler(0f, 0f, side * 18f);
        }
        Mesh(scene, head, "Mouth", Primitive.Cube, new Vector3(r * 0.6f, r * 0.1f, r * 0.1f), new Vector3(0f, -r * 0.35f, r * 0.9f), new Color(0.25f, 0.05f, 0.05f));
    }

    /// <summary>A ragdoll bone: a kinematic body while the model animates, a free one after the kill.</summary>
    private static SceneObject Bone(Scene scene, Transform parent, string name, Vector3 localPosition, float mass)
    {
        var bone = scene.Create(name, parent);
        bone.Transform.LocalPosition = localPosition;
        var body = bone.AddComponent<Rigidbody>();
        // While kinematic, the body goes where the poser puts its transform instead of falling.
        // The collider is added by the caller, as its size depends on the part.
        body.IsKinematic = true;
        body.Mass = mass;
        body.AngularDrag = 1.5f;
        return bone;
    }

    private static void BoneCollider(SceneObject bone, float radius, Vector3 centre)
    {
        var c = bone.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.Center = centre;
    }

    private static SceneObject Node(Scene scene, Transform parent, string name, Vector3 localPosition)
    {
        var node = scene.Create(name, parent);
        node.Transform.LocalPosition = localPosition;
        return node;
    }

    /// <summary>A primitive on its own child object.</summary>
    public static MeshRenderer Mesh(Scene scene, Transform parent, string name, Primitive shape, Vector3 size, Vector3 offset, Color color, float gloss = 0.3f)
    {
        // The mesh gets its own child so that turning or shifting it leaves the parent's other
        // children alone. The size is kept on the renderer and not in the transform's scale, and a
        // new material is made on each call, so recolouring one part does not affect another.
        var obj = scene.Create(name, parent);
        obj.Transform.LocalPosition = offset;
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Size = size;
        mesh.Material = new Material(name, color) { Gloss = gloss };
        return mesh;
    }
}
