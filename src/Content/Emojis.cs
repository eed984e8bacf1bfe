/*
 * Builds the cartoon faces out of plain circles, rounded bars and text glyphs, three happy and
 * three sad. AddHappy and AddSad each get an empty face from FaceBase, then place the features on
 * it, most eye pairs through Eyes. The faces stretch to the holder, but their features have fixed
 * sizes and offsets from the centre, so they fit only a holder of suitable size. Faces are left
 * inactive under the holder for other code to pick one.
 */
namespace LaneBrawler.Content;

/// <summary>The faces shown on the complete and fail panels: one of each set is picked at random.</summary>
internal static class Emojis
{
    private static readonly Color Face = new(1f, 0.83f, 0.25f);
    private static readonly Color SadFace = new(0.98f, 0.78f, 0.35f);
    private static readonly Color Feature = new(0.25f, 0.16f, 0.1f);

    /// <summary>
    /// Adds three hidden siblings to the holder; whoever shows a face must switch exactly one on,
    /// since they fill the same space.
    /// </summary>
    public static void AddHappy(Scene scene, Transform holder)
    {
        // Big grin.
        var grin = FaceBase(scene, holder, "Grin", Face);
        Eyes(scene, grin, 90f, -90f);
        Image(scene, grin, "Mouth", Feature, corner: 80f).Rect().Centered(new Vector2(380, 170), new Vector2(0, 150));
        // Added after the mouth so it draws over it. Positive y points down: the mouth spans 65 to
        // 235 and the tongue 150 to 230, so it stays inside the lower lip.
        Image(scene, grin, "Tongue", new Color(0.95f, 0.4f, 0.45f), corner: 60f).Rect().Centered(new Vector2(200, 80), new Vector2(0, 190));
        // Star eyes.
        var stars = FaceBase(scene, holder, "StarEyes", Face);
        foreach (float x in new[] { -150f, 150f })
            Label(scene, stars, "Star", "\u2605", 260f, new Color(1f, 0.4f, 0.2f)).Rect().Centered(new Vector2(240, 240), new Vector2(x, -90));
        Image(scene, stars, "Smile", Feature, corner: 60f).Rect().Centered(new Vector2(300, 90), new Vector2(0, 170));
        // Wink with rosy cheeks.
        var wink = FaceBase(scene, holder, "Wink", Face);
        Image(scene, wink, "Eye", Feature, ImageShape.Circle).Rect().Centered(new Vector2(100, 120), new Vector2(-150, -90));
        Image(scene, wink, "Wink", Feature, corner: 20f).Rect().Centered(new Vector2(130, 36), new Vector2(150, -80));
        foreach (float x in new[] { -230f, 230f })
            Image(scene, wink, "Cheek", new Color(1f, 0.55f, 0.5f, 0.7f), ImageShape.Circle).Rect().Centered(new Vector2(120, 90), new Vector2(x, 60));
        Image(scene, wink, "Smile", Feature, corner: 60f).Rect().Centered(new Vector2(320, 110), new Vector2(0, 170));
    }

    public static void AddSad(Scene scene, Transform holder)
    {
        // Teary frown.
        var tear = FaceBase(scene, holder, "Tear", SadFace);
        Eyes(scene, tear, 80f, -60f);
        Image(scene, tear, "Frown", Feature, corner: 40f).Rect().Centered(new Vector2(260, 60), new Vector2(0, 190));
        // The left eye is 104 high around y -60 and ends at -8; the drop starts at -10, so it
        // hangs from that eye.
        Image(scene, tear, "Drop", new Color(0.35f, 0.65f, 1f), ImageShape.Circle).Rect().Centered(new Vector2(70, 100), new Vector2(-150, 40));
        // Dizzy.
        var dizzy = FaceBase(scene, holder, "Dizzy", SadFace);
        foreach (float x in new[] { -150f, 150f })
            Label(scene, dizzy, "X", "\u00D7", 300f, Feature).Rect().Centered(new Vector2(240, 240), new Vector2(x, -90));
        Image(scene, dizzy, "Mouth", Feature, ImageShape.Circle).Rect().Centered(new Vector2(120, 120), new Vector2(0, 170));
        // Grumpy.
        var grumpy = FaceBase(scene, holder, "Grumpy", new Color(1f, 0.6f, 0.35f));
        Eyes(scene, grumpy, 70f, -70f);
        foreach (float x in new[] { -150f, 150f })
            Image(scene, grumpy, "Brow", Feature, corner: 16f).Rect().Centered(new Vector2(170, 34), new Vector2(x, -175));
        Image(scene, grumpy, "Mouth", Feature, corner: 16f).Rect().Centered(new Vector2(300, 40), new Vector2(0, 180));
    }

    private static Transform FaceBase(Scene scene, Transform holder, string name, Color color)
    {
        var face = Image(scene, holder, name, color, ImageShape.Circle);
        face.OutlineColor = new Color(0.55f, 0.35f, 0.05f, 0.8f);
        face.OutlineWidth = 14f;
        face.Rect().Stretch();
        // Hidden from the start, so features can be added to the returned transform without the
        // face showing.
        face.SceneObject.SetActive(false);
        return face.Transform;
    }

    private static void Eyes(Scene scene, Transform face, float size, float y)
    {
        // Eyes are 1.3 times as tall as wide: size 90 gives 90 by 117, at 150 either side of the
        // centre.
        foreach (float x in new[] { -150f, 150f })
            Image(scene, face, "Eye", Feature, ImageShape.Circle).Rect().Centered(new Vector2(size, size * 1.3f), new Vector2(x, y));
    }
}
