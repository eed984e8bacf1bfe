/*
 * Builds the level's screen interface in code and wires it to one InGameUI component. AddHud
 * creates the canvas, then calls one builder per piece; the builders hook buttons to InGameUI's
 * methods and hand back the objects it needs to show, hide or fill. It also publishes CanvasRoot
 * and HintRoot in the shared LevelRefs, and AddCombat hangs the fight's HUD on those, so AddHud
 * has to run first. Creation order matters on the main canvas, because later siblings draw over
 * earlier ones. The closing iris has a separate canvas with a higher sort order.
 */
namespace LaneBrawler.Content;

/// <summary>The level screen: badge, pause, progress bar, tap-to-start, pause, complete and fail panels.</summary>
public static partial class LevelScene
{
    /// <summary>
    /// Setting "on" starts the 0.45 second close. No transition leads back to "open", so clearing
    /// "on" does not reopen the iris.
    /// </summary>
    private static readonly AnimatorController TransitionGraph = new AnimatorController("transitionCircle")
        .Bool("on", false)
        .Layer(0)
            .State("open", 1f, loop: true).Default()
            .State("closing", 0.45f)
            .Transition("open", "closing").WhenBool("on", true);

    /// <summary>
    /// If neither CanvasRoot nor HintRoot has been set, AddCombat returns before it builds any
    /// fight HUD, so both assignments here must stay.
    /// </summary>
    static partial void AddHud(Scene scene, LevelRefs refs)
    {
        var root = scene.Create("Canvas");
        root.Layer = GameLayers.UI;
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(3000, 1440);
        // Zero matches the width, so the height follows the window's shape. A 1080 by 1920 screen
        // gives 3000 / 1080 * 1920 = about 5333 units, but a 1920 by 1080 one would give only
        // about 1687, too little for the complete card's 3020.
        canvas.MatchWidthOrHeight = 0;
        // The panels are laid out for a portrait screen (about 5300 units tall); a wide window keeps room for them.
        canvas.MinimumHeight = 4200f;
        root.AddComponent<UIRect>().Stretch();
        refs.CanvasRoot = root;
        // Added before any panel, since the builders below take its methods as click handlers and
        // write into its fields and arrays.
        var ui = root.AddComponent<InGameUI>();
        ui.canvas = canvas;
        ui.levelEndPrizeMoney = 50;
        ui.maxLevelPrizeIconCount = 12;
        var t = root.Transform;

        // Level badge.
        var badge = Image(scene, t, "LevelIndicator", new Color(0.10f, 0.12f, 0.24f, 0.78f), corner: 110f);
        // Offsets grow to the right and down, so pieces anchored at the top take a positive y and
        // those at the bottom a negative one.
        badge.Rect().Anchored(UIAnchor.Top, new Vector2(860, 230), new Vector2(0, 150));
        Label(scene, badge.Transform, "LevelCaption", "LEVEL", 110f, new Color(1, 1, 1, 0.8f), TextAlignment.Center)
            .Rect().Stretch(60, 0, 360, 0);
        ui.levelText = Label(scene, badge.Transform, "LevelText", "1", 160f, Gold, TextAlignment.Center, outline: 6f);
        // Insets run left, top, right, bottom. On the 860 wide badge the number gets 860 - 480 -
        // 40 = 340 units, which is why long levels have to shrink.
        ui.levelText.Rect().Stretch(480, 0, 40, 0);
        // Up to seven digits (level 1,000,000) stay clear of the caption.
        ui.levelText.ShrinkToFit = true;
        ui.levelIndicator = badge.SceneObject;

        // Level progress bar under the badge.
        ui.progressSlider = ProgressBar(scene, t);
        WaveStrip(scene, t);
        BossBar(scene, t);

        // Pause button, top left.
        var pause = Button(scene, t, "PauseButton", "", new Color(0.10f, 0.12f, 0.24f, 0.78f), ui.PauseGame);
        // The button ends at 135 + 260 = 395 and the "×3" badge starts at 430, so making it taller
        // means moving that badge too.
        pause.Rect().Anchored(UIAnchor.TopLeft, new Vector2(260, 260), new Vector2(120, 135));
        foreach (float x in new[] { -45f, 45f })
            Image(scene, pause.Transform, "PauseBar", Color.White, corner: 20f).Rect().Centered(new Vector2(50, 130), new Vector2(x, 0));
        ui.pauseButton = pause.SceneObject;
        // The badge's FastForwardView goes on the canvas root, not on the badge, which starts
        // inactive.
        FastForwardBadge(scene, t);
        MuteBadge(scene, t, ui);

        // Hints (the tutorial's hand and text) sit above the play field but under every panel.
        refs.HintRoot = Node(scene, t, "HintLayer").Stretch().SceneObject;

        // The panels come after the HUD pieces and the hint layer so that they draw on top of
        // both.
        ui.tapToStartPanel = TapToStartPanel(scene, t, ui);
        ui.pausePanel = PausePanel(scene, t, ui);
        (ui.levelCompletePanel, ui.nextButton, ui.happyEmojisHolder, ui.prizeMoneyText) = CompletePanel(scene, t, ui);
        (ui.levelFailPanel, ui.retryButton, ui.sadEmojisHolder) = FailPanel(scene, t, ui);
        ui.transitionCircleAnim = TransitionCircle(scene);
    }

    private static UISlider ProgressBar(Scene scene, Transform parent)
    {
        var track = Image(scene, parent, "ProgressBar", new Color(0.1f, 0.12f, 0.22f, 0.55f), corner: 40f);
        // The level badge ends at 150 + 230 = 380, which leaves 40 units above this bar. The
        // track's corner of 40 is half its height and gives round ends, so change the two
        // together.
        track.Rect().Anchored(UIAnchor.Top, new Vector2(1500, 80), new Vector2(0, 420));
        var fillArea = Node(scene, track.Transform, "FillArea").Stretch(12);
        var fill = Image(scene, fillArea.Transform, "Fill", new Color(0.45f, 0.9f, 0.4f), corner: 30f);
        fill.Rect().Stretch();
        var slider = Gauge(track, fill);
        track.SceneObject.AddComponent<LevelProgressView>();
        return slider;
    }

    /// <summary>
    /// This panel is returned active, unlike the pause, complete and fail panels, so a new level
    /// opens on it.
    /// </summary>
    private static SceneObject TapToStartPanel(Scene scene, Transform parent, InGameUI ui)
    {
        // The sheet covers the screen and takes raycasts, so a press anywhere starts the level,
        // while its alpha of 0.01 leaves the scene visible.
        var panel = Image(scene, parent, "TapToStartPanel", new Color(0, 0, 0, 0.01f), ImageShape.Rect, raycast: true);
        panel.Rect().Stretch();
        var button = panel.SceneObject.AddComponent<UIButton>();
        button.TargetImage = panel;
        button.PressedColor = Color.White;
        button.OnClick.AddListener(ui.StartLevel);
        var card = Image(scene, panel.Transform, "TapCard", new Color(0.08f, 0.1f, 0.2f, 0.7f), corner: 120f);
        card.Rect().Anchored(UIAnchor.Bottom, new Vector2(2300, 520), new Vector2(0, -900));
        Label(scene, card.Transform, "TapTitle", "CLICK TO START", 220f, Color.White, outline: 8f).Rect().Stretch(0, 40, 0, 200);
        Label(scene, card.Transform, "TapHint", "<color=#FFD34D>Left</color> and <color=#FFD34D>right</color> half: punch or dash that way", 100f, new Color(1, 1, 1, 0.85f))
            .Rect().Stretch(0, 300, 0, 40);
        return panel.SceneObject;
    }

    private static SceneObject PausePanel(Scene scene, Transform parent, InGameUI ui)
    {
        var (panel, card) = Overlay(scene, parent, "PausePanel", "PauseCard", Cream);
        card.Rect().Centered(new Vector2(2200, 1500));
        Label(scene, card.Transform, "PauseTitle", "PAUSED", 260f, Ink).Rect().Anchored(UIAnchor.Top, new Vector2(2000, 360), new Vector2(0, 120));
        Button(scene, card.Transform, "ResumeButton", "RESUME", Go, ui.ResumeGame, 170f)
            .Rect().Anchored(UIAnchor.Center, new Vector2(1300, 340), new Vector2(0, 60));
        var fastForward = Button(scene, card.Transform, "FastForwardButton", "\u25B6\u25B6", new Color(0.45f, 0.5f, 0.75f), ui.IncreaseTimeScale, 150f);
        // Shares the bottom band with the pips. The button spans -780 to -220 from the card's
        // centre and the 1000 wide pip row, centred at 320, starts at -180, leaving 40 units
        // between them.
        fastForward.Rect().Anchored(UIAnchor.Bottom, new Vector2(560, 260), new Vector2(-500, -130));
        FastForwardPips(scene, card.Transform);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>
    /// A row's position here is also its index in InGameUI's summaryTexts and bestMarks, so
    /// reordering the captions alone would put figures beside the wrong names.
    /// </summary>
    private static readonly string[] SummaryRows = ["Kills", "Best combo", "Hits taken", "Coins from kills"];

    private static (SceneObject, UIButton, Transform, UIText) CompletePanel(Scene scene, Transform parent, InGameUI ui)
    {
        var (panel, card) = Overlay(scene, parent, "LevelCompletePanel", "CompleteCard", Cream);
        // Heights from the card's top: emojis at 420, rows from 1000, prize from 1800 to 2100.
        // NEXT begins at 3020 - 470 - 340 = 2210, so 110 units stay free above it.
        card.Rect().Centered(new Vector2(2400, 2680 + WatchRow), new Vector2(0, -60));
        Label(scene, card.Transform, "CompleteTitle", "LEVEL COMPLETE!", 230f, new Color(0.2f, 0.55f, 0.25f))
            .Rect().Anchored(UIAnchor.Top, new Vector2(2300, 320), new Vector2(0, 100));
        var emojis = Node(scene, card.Transform, "HappyEmojis").Anchored(UIAnchor.Top, new Vector2(800, 800), new Vector2(0, 420));
        // At full size the 800 unit group would reach 420 + 800 = 1220, past the first summary row
        // at 1000; scaled, it is 560 units tall.
        emojis.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        Emojis.AddHappy(scene, emojis.Transform);

        // The level's account: one row per figure, with its "best" mark when it beat the earlier result.
        var rowColor = new Color(0.2f, 0.22f, 0.3f, 0.08f);
        for (int i = 0; i < SummaryRows.Length; i++)
        {
            var row = Image(scene, card.Transform, "SummaryRow", rowColor, corner: 50f);
            // Rows start at 1000, 1195, 1390 and 1585, and the last ends at 1755. A fifth would
            // start at 1780 and run into the prize row at 1800.
            row.Rect().Anchored(UIAnchor.Top, new Vector2(2000, 170), new Vector2(0, 1000 + i * 195));
            Label(scene, row.Transform, "Label", SummaryRows[i], 105f, Ink.WithAlpha(0.75f), TextAlignment.Left).Rect().Stretch(70, 0, 900, 0);
            var value = Label(scene, row.Transform, "Value", "0", 120f, Ink, TextAlignment.Right, outline: 0f);
            // The BEST mark takes the right 50 + 400 = 450 units of the row, so an inset of 520
            // keeps the right-aligned figure 70 units clear of it.
            value.Rect().Stretch(0, 0, 520, 0);
            ui.summaryTexts[i] = value;
            ui.bestMarks[i] = BestMark(scene, row.Transform);
        }
        var prizeRow = Image(scene, card.Transform, "PrizeRow", new Color(1f, 0.8f, 0.2f, 0.18f), corner: 60f);
        prizeRow.Rect().Anchored(UIAnchor.Top, new Vector2(2000, 300), new Vector2(0, 1800));
        Label(scene, prizeRow.Transform, "PrizeLabel", "Prize", 120f, Ink.WithAlpha(0.75f), TextAlignment.Left).Rect().Stretch(70, 0, 1300, 0);
        Image(scene, prizeRow.Transform, "Coin", Gold, ImageShape.Circle).Rect().Anchored(UIAnchor.Left, new Vector2(190, 190), new Vector2(560, 0));
        var prize = Label(scene, prizeRow.Transform, "PrizeMoneyText", "0", 210f, new Color(0.85f, 0.55f, 0.05f), TextAlignment.Left, outline: 4f);
        prize.Rect().Stretch(800, 0, 480, 0);
        // Index 4 follows the four summary rows, so bestMarks needs at least five places, and
        // adding a row means moving this index.
        ui.bestMarks[4] = BestMark(scene, prizeRow.Transform);
        var next = Button(scene, card.Transform, "NextButton", "NEXT", Go, ui.LoadNextLevel, 190f);
        next.Rect().Anchored(UIAnchor.Bottom, new Vector2(1400, 340), new Vector2(0, -130 - WatchRow));
        ui.watchReplayButton = WatchReplayButton(scene, card.Transform, ui);
        panel.SceneObject.SetActive(false);
        return (panel.SceneObject, next, emojis.Transform, prize);
    }

    /// <summary>The gold "BEST" badge at the right end of a summary row, hidden until earned.</summary>
    private static SceneObject BestMark(Scene scene, Transform row)
    {
        var mark = Image(scene, row, "BestMark", Gold, corner: 50f);
        mark.Rect().Anchored(UIAnchor.Right, new Vector2(400, 120), new Vector2(-50, 0));
        Label(scene, mark.Transform, "Best", "BEST", 85f, Color.White, outline: 4f);
        mark.SceneObject.SetActive(false);
        return mark.SceneObject;
    }

    private static (SceneObject, UIButton, Transform) FailPanel(Scene scene, Transform parent, InGameUI ui)
    {
        var (panel, card) = Overlay(scene, parent, "LevelFailPanel", "FailCard", Cream);
        card.Rect().Centered(new Vector2(2400, 2200 + WatchRow), new Vector2(0, -100));
        Label(scene, card.Transform, "FailTitle", "LEVEL FAILED", 230f, new Color(0.75f, 0.25f, 0.2f))
            .Rect().Anchored(UIAnchor.Top, new Vector2(2300, 320), new Vector2(0, 110));
        // No summary rows follow here, so the group keeps its full size: it ends at 480 + 800 =
        // 1280, and RETRY starts at 2540 - 510 - 360 = 1670.
        var emojis = Node(scene, card.Transform, "SadEmojis").Anchored(UIAnchor.Top, new Vector2(800, 800), new Vector2(0, 480));
        Emojis.AddSad(scene, emojis.Transform);
        var retry = Button(scene, card.Transform, "RetryButton", "RETRY", Warn, ui.RestartLevel, 190f);
        retry.Rect().Anchored(UIAnchor.Bottom, new Vector2(1400, 360), new Vector2(0, -170 - WatchRow));
        ui.watchFailReplayButton = WatchReplayButton(scene, card.Transform, ui);
        panel.SceneObject.SetActive(false);
        return (panel.SceneObject, retry, emojis.Transform);
    }

    /// <summary>Height the "Watch replay" row adds at the bottom of the complete and fail cards.</summary>
    private const float WatchRow = 340f;

    /// <summary>"Watch replay" under the card's main button: plays the attempt up to now.</summary>
    private static UIButton WatchReplayButton(Scene scene, Transform card, InGameUI ui)
    {
        var watch = Button(scene, card, "WatchReplayButton", "WATCH REPLAY", new Color(0.3f, 0.45f, 0.75f), ui.WatchReplay, 130f);
        // Its top is 110 + 260 = 370 units above the card's bottom. NEXT starts at 130 + 340 = 470
        // and RETRY at 510, since both are raised by WatchRow.
        watch.Rect().Anchored(UIAnchor.Bottom, new Vector2(1400, 260), new Vector2(0, -110));
        return watch;
    }

    /// <summary>Draw order of the transition's own canvas: over every other piece of the screen.</summary>
    public const int TransitionSortOrder = 1000;

    /// <summary>The screen transition: an iris that closes over the whole screen, on a canvas of its own so
    /// nothing of the HUD shows through it.</summary>
    private static Animator TransitionCircle(Scene scene)
    {
        var root = scene.Create("TransitionCanvas");
        root.Layer = GameLayers.UI;
        root.AddComponent<Canvas>().SortOrder = TransitionSortOrder;
        root.AddComponent<UIRect>().Stretch();
        var holder = Node(scene, root.Transform, "TransitionCircle").Stretch();
        var circle = Image(scene, holder.Transform, "Circle", new Color(0.07f, 0.07f, 0.12f), ImageShape.Ring);
        // The ring is built with no size, so the iris does not cover the screen at the start;
        // TransitionCircleView holds the reference to it.
        circle.Rect().Centered(Vector2.Zero);
        var anim = holder.SceneObject.AddComponent<Animator>();
        anim.Controller = TransitionGraph;
        var closer = holder.SceneObject.AddComponent<TransitionCircleView>();
        closer.circle = circle;
        // InGameUI keeps this animator as transitionCircleAnim, the handle through which "on" can
        // be set.
        return anim;
    }
}
