namespace LaneBrawler.Content;

/// <summary>The wave strip under the level badge and the wave banner over the lane.</summary>
public static partial class LevelScene
{
    /// <summary>Boxes the strip carries: more than the longest level has stages.</summary>
    public const int WaveSlotCount = 8;

    /// <summary>The strip's own units (a stage box is 32 wide) are this many canvas units.</summary>
    private const float StripScale = 5.5f;

    private static readonly Vector2 StageBoxSize = new(26f, 60f);
    private static readonly Color StripBack = new(0.10f, 0.12f, 0.24f, 0.78f);
    private static readonly Color BoxFrame = new(0.05f, 0.06f, 0.14f, 0.95f);
    private static readonly Color AheadFill = new(0.55f, 0.58f, 0.7f);
    private static readonly AnimatorController BoxPopGraph = HudPopView.Graph("waveBoxPop", 0.35f);
    private static readonly AnimatorController BannerGraph = HudPopView.Graph("waveBanner", 1.8f);

    /// <summary>Builds the strip (its <see cref="CounterWaveWriter"/>) and the banner under <paramref name="hud"/>.</summary>
    public static CounterWaveWriter WaveStrip(Scene scene, Transform hud)
    {
        var strip = Image(scene, hud, "WaveStrip", StripBack, corner: 22f);
        strip.Rect().Anchored(UIAnchor.Top, new Vector2(CounterWaveWriter.StripMargin, CounterWaveWriter.StripHeight), new Vector2(0, 620));
        strip.Transform.LocalScale = new Vector3(StripScale, StripScale, 1f);
        var writer = strip.SceneObject.AddComponent<CounterWaveWriter>();
        writer.greenClr = new Color(0.35f, 0.85f, 0.35f);
        writer.blueClr = new Color(0.15f, 0.7f, 1f);
        writer.box2 = new UISprite("bossBox", ImageShape.RoundedRect, CornerRadius: 12f) { Tint = new Color(0.85f, 0.2f, 0.2f) };
        writer.fill2 = new UISprite("bossFill", ImageShape.RoundedRect, CornerRadius: 9f);

        writer.colorBase = new CounterWaveWriter.WaveSlot[WaveSlotCount];
        for (int i = 0; i < WaveSlotCount; i++) writer.colorBase[i] = StageBox(scene, strip.Transform, i);

        var pointer = Image(scene, strip.Transform, "WavePointer", Gold, ImageShape.Icon);
        pointer.Icon = "pointerdown";
        pointer.Rect().Anchored(UIAnchor.Left, new Vector2(22, 18), new Vector2(0, -56), UIAnchor.Center);
        writer.pointer = pointer.SceneObject;
        writer.waveAnim = WaveBanner(scene, hud);
        return writer;
    }

    /// <summary>Box <paramref name="index"/>: a dark frame, the fill inside, the stage number as its marker.</summary>
    private static CounterWaveWriter.WaveSlot StageBox(Scene scene, Transform strip, int index)
    {
        float x = CounterWaveWriter.StripMargin * 0.5f + CounterWaveWriter.SlotWidth * (index + 0.5f);
        var box = Image(scene, strip, "WaveBox" + index, BoxFrame, corner: 8f);
        box.Rect().Anchored(UIAnchor.Left, StageBoxSize, new Vector2(x, 0), UIAnchor.Center);
        var anim = box.SceneObject.AddComponent<Animator>();
        anim.Controller = BoxPopGraph;
        box.SceneObject.AddComponent<HudPopView>().animator = anim;
        var fill = Image(scene, box.Transform, "Fill", AheadFill, corner: 6f);
        fill.Rect().Stretch(4f);
        // Upcoming stages show their number; a boss stage shows its skull whatever its state.
        var marker = Node(scene, box.Transform, "Marker").Stretch();
        var number = Label(scene, marker.Transform, "Number", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 22f, Color.White, outline: 2f);
        var skull = Image(scene, marker.Transform, "BossMark", Color.White, ImageShape.Icon);
        skull.Icon = "skull";
        skull.Rect().Centered(new Vector2(30, 30));
        skull.SceneObject.SetActive(false);
        var slot = new CounterWaveWriter.WaveSlot { id = index, colorBase = fill, pointer = marker.SceneObject };
        var view = marker.SceneObject.AddComponent<BossMarkView>();
        view.slot = slot;
        view.number = number.SceneObject;
        view.skull = skull.SceneObject;
        return slot;
    }

    /// <summary>The banner in front of the lane: a dark band with the rich-text announcement, popped by "pop".</summary>
    private static Animator WaveBanner(Scene scene, Transform hud)
    {
        var banner = Image(scene, hud, "WaveBanner", new Color(0.05f, 0.06f, 0.14f, 0.72f), corner: 40f);
        // On the grass in front of the lane, whatever the window's shape: the stage's last kill throws its
        // numbers up over the fighters' heads just as the banner pops, so the band stays clear of them.
        banner.Rect().Anchored(new Vector2(0.5f, 0.72f), new Vector2(820, 120), Vector2.Zero, UIAnchor.Center);
        banner.Transform.LocalScale = new Vector3(2.6f, 2.6f, 1f);
        Label(scene, banner.Transform, "WaveText", "", 60f, Color.White, outline: 4f);
        var anim = banner.SceneObject.AddComponent<Animator>();
        anim.Controller = BannerGraph;
        var view = banner.SceneObject.AddComponent<HudPopView>();
        view.animator = anim;
        view.scale = Curve.Smooth((0f, 0.3f), (0.1f, 1.12f), (0.2f, 1f), (1f, 1f));
        view.fade = Curve.Smooth((0f, 0f), (0.08f, 1f), (0.8f, 1f), (1f, 0f));
        view.hideWhenIdle = true;
        return anim;
    }
}

/// <summary>A stage box's marker: the stage number, or the skull once the strip marks the stage as a boss's.</summary>
public sealed class BossMarkView : Component
{
    public CounterWaveWriter.WaveSlot? slot;
    public SceneObject? number;
    public SceneObject? skull;

    protected override void LateUpdate()
    {
        if (slot == null || skull == null || skull.ActiveSelf == slot.isBoss) return;
        skull.SetActive(slot.isBoss);
        number?.SetActive(!slot.isBoss);
    }
}
