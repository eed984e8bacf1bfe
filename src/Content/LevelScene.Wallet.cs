/*
 * Sets up how coins are shown: the counter on the canvas, and two templates, one for a physical
 * coin in the world and one for an icon that flies across the screen. AddWallet builds the counter
 * and the flight layer, then hands both, with the templates, canvas and camera, to a
 * CurrenciesHandler on the canvas root. The canvas and camera must already be in LevelRefs when it
 * runs.
 */
namespace LaneBrawler.Content;

/// <summary>The wallet: the coin counter at the top right, the layer the coin icons fly in, and the thrown coins.</summary>
public static partial class LevelScene
{
    public static readonly UISprite CoinSprite = GameIcons.Sprite("coin", "coin");

    /// <summary>A thrown coin: a flat gold disc that tumbles and bounces on the lane.</summary>
    public static readonly Template CoinPiece = new("CoinPiece", scene =>
    {
        var root = scene.Create("CoinPiece");
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.AngularDrag = 0.5f;
        var mesh = root.AddComponent<MeshRenderer>();
        mesh.Shape = Primitive.Cylinder;
        // A cylinder much wider than it is thick, 0.34 against 0.07, gives the disc.
        mesh.Size = new Vector3(0.34f, 0.07f, 0.34f);
        mesh.Material = new Material("Coin", new Color(1f, 0.78f, 0.16f)) { Gloss = 0.9f, Emission = new Color(0.25f, 0.16f, 0f) };
        return root;
    });

    /// <summary>A flying coin icon, anchored at the centre of the full-canvas layer it flies in.</summary>
    public static readonly Template CoinIcon = new("CoinIcon", scene =>
    {
        var root = scene.Create("CoinIcon");
        root.Layer = GameLayers.UI;
        // Centred anchoring makes the icon's position an offset from the middle of its parent, so
        // the parent has to span the whole canvas, as flyLayer does.
        root.AddComponent<UIRect>().Centered(new Vector2(150, 150));
        var img = root.AddComponent<UIImage>();
        img.Shape = ImageShape.Icon;
        img.Icon = "coin";
        img.Color = Gold;
        // Keeps a passing icon from catching presses meant for the buttons under it.
        img.RaycastTarget = false;
        return root;
    });

    static partial void AddWallet(Scene scene, LevelRefs refs)
    {
        if (refs.CanvasRoot == null) return;
        var canvas = refs.CanvasRoot.GetComponent<Canvas>();
        var t = refs.CanvasRoot.Transform;

        var counter = Image(scene, t, "CoinCounter", new Color(0.10f, 0.12f, 0.24f, 0.78f), corner: 110f);
        counter.Rect().Anchored(UIAnchor.TopRight, new Vector2(780, 230), new Vector2(-90, 150));
        var icon = Image(scene, counter.Transform, "CoinCounterIcon", Gold, ImageShape.Icon);
        icon.Icon = "coin";
        icon.Rect().Anchored(UIAnchor.Left, new Vector2(190, 190), new Vector2(30, 0));
        var amount = Label(scene, counter.Transform, "CoinAmount", "0", 150f, Color.White, TextAlignment.Center, outline: 6f);
        // The left inset of 230 clears the icon, which ends at 220, and leaves the number 520 of
        // the 780 width.
        amount.Rect().Stretch(230, 0, 30, 0);
        // One PopView is shared by the counter view and the Coins entry below, so both drive the
        // same animation.
        var pop = PopView.AddTo(counter.SceneObject);
        var view = counter.SceneObject.AddComponent<CurrencyCounterView>();
        view.anim = pop;

        // Added after the counter, so the flying icons are drawn over it.
        var flyLayer = Node(scene, t, "CoinIcons").Stretch();
        var wallet = refs.CanvasRoot.AddComponent<CurrenciesHandler>();
        wallet.canvas = canvas;
        wallet.cam = refs.Camera;
        wallet.floatingIcon = CoinIcon;
        wallet.floatingIconParent = flyLayer.Transform;
        // Coins is the one currency registered. Its iconTarget is the counter's own icon, so
        // moving or replacing that icon moves the target too.
        wallet.currencies =
        [
            new Currency
            {
                name = "Coins", type = CurrencyTypes.Coins, amountText = amount, anim = pop, icon = CoinSprite,
                prefab = CoinPiece, iconTarget = icon.Transform, iconScale = Vector3.One,
            },
        ];
    }
}
