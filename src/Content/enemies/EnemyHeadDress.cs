/*
 * Pairs a name from a kind's data row with the method that builds what the head wears. EnemyKinds
 * matches the row's text against All, and EnemyModel.Build runs the chosen Build once the skull
 * and face exist. The pieces are meshes without colliders, so they change the look and not what
 * can be hit.
 */
namespace LaneBrawler.Content;

/// <summary>The extra pieces a kind may wear on its head, by the name its row gives; built in the head's space.</summary>
internal sealed record EnemyHeadDress(string Name, Action<Scene, Transform, EnemyKind> Build)
{
    public static readonly IReadOnlyList<EnemyHeadDress> All =
    [
        new("none", (_, _, _) => { }),
        new("helmet", Helmet),
        new("headband", Headband),
        new("hornsAndCrown", HornsAndCrown),
    ];

    /// <summary>
    /// The skull is a sphere HeadSize across. At HeadSize 1 the helmet is 0.62 tall and centred 0.2
    /// up, so its top reaches 0.51, just clear of the skull's 0.5.
    /// </summary>
    private static void Helmet(Scene scene, Transform head, EnemyKind kind)
    {
        EnemyModel.Mesh(scene, head, "Helmet", Primitive.Sphere, new Vector3(kind.HeadSize * 1.08f, kind.HeadSize * 0.62f, kind.HeadSize * 1.08f),
            new Vector3(0f, kind.HeadSize * 0.2f, 0f), new Color(0.55f, 0.57f, 0.6f), gloss: 0.8f);
    }

    private static void Headband(Scene scene, Transform head, EnemyKind kind)
    {
        EnemyModel.Mesh(scene, head, "Headband", Primitive.Cylinder, new Vector3(kind.HeadSize * 1.04f, 0.09f, kind.HeadSize * 1.04f),
            new Vector3(0f, kind.HeadSize * 0.18f, 0f), new Color(0.95f, 0.2f, 0.25f));
    }

    private static void HornsAndCrown(Scene scene, Transform head, EnemyKind kind)
    {
        float r = kind.HeadSize * 0.5f;
        var bone = new Color(0.96f, 0.92f, 0.8f);
        for (int side = -1; side <= 1; side += 2)
        {
            var horn = scene.Create("Horn", head);
            horn.Transform.LocalPosition = new Vector3(side * r * 0.8f, r * 0.55f, 0f);
            // The horn swings about its base, since its mesh is raised by half its 0.42 length;
            // the sign tips each one outwards.
            horn.Transform.LocalRotation = Mathf.Euler(0f, 0f, -side * 35f);
            EnemyModel.Mesh(scene, horn.Transform, "HornMesh", Primitive.Cone, new Vector3(0.14f, 0.42f, 0.14f), new Vector3(0f, 0.21f, 0f), bone);
        }
        var gold = new Color(1f, 0.8f, 0.18f);
        EnemyModel.Mesh(scene, head, "Crown", Primitive.Cylinder, new Vector3(r * 1.1f, 0.14f, r * 1.1f), new Vector3(0f, r * 0.95f, 0f), gold, gloss: 0.9f);
        for (int i = 0; i < 5; i++)
        {
            // 5f forces a float division (integers would give 0 for each point); i = 1 gives 72°.
            float a = i / 5f * MathF.Tau;
            EnemyModel.Mesh(scene, head, "CrownPoint", Primitive.Cone, new Vector3(0.09f, 0.16f, 0.09f),
                new Vector3(MathF.Sin(a) * r * 0.5f, r * 0.95f + 0.14f, MathF.Cos(a) * r * 0.5f), gold, gloss: 0.9f);
        }
    }
}
