/// <summary>The game's named physics layers and tags. Defined once at start by the content.</summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int Player = 8;
    public const int Enemy = 9;
    public const int Box = 10;
    public const int EmptyLayer = 11;
    public const int Buff = 12;
    public const int Pickup = 13;
    public const int Ground = 14;

    public const string EmptyLayerName = "emptyLayer";
    public const string BuffName = "Buff";
    public const string HammerTag = "Hammer";
    public const string MainCamTag = "MainCam";

    /// <summary>The scene's main camera: the camera of its object tagged <see cref="MainCamTag"/>; none without one.</summary>
    public static Camera? MainCamera(Scene scene) => scene.FindWithTag(MainCamTag)?.GetComponent<Camera>();

    public static void Define()
    {
        Layers.Define(UI, "UI");
        Layers.Define(Player, "Player");
        Layers.Define(Enemy, "Enemy");
        Layers.Define(Box, "Box");
        Layers.Define(EmptyLayer, EmptyLayerName);
        Layers.Define(Buff, BuffName);
        Layers.Define(Pickup, "Pickup");
        Layers.Define(Ground, "Ground");
    }
}
