/// <summary>
/// Varies the look of the one level scene from level to level: when it starts it slides the background
/// scenery (its own object's children) sideways to one of the authored offsets and sets the sky behind the
/// camera and the scene's fog to one of the authored colours, both picked by the displayed level number
/// (entry n mod count, so level 1 takes entry 1).
/// </summary>
public sealed class BackGroundMixer : Component
{
    /// <summary>The camera whose background the sky colour fills (the backend clears every view to it).</summary>
    public Camera? bgCam;
    /// <summary>Sideways offsets of the scenery, world units; at least one.</summary>
    public int[] poses = [0];
    /// <summary>Sky and fog colours; at least one.</summary>
    public Color[] colorsFog = [new Color(0.66f, 0.80f, 0.97f)];

    protected override void Start()
    {
        int n = SaveLoadManager.GetFakeLevel();
        if (poses.Length > 0) Transform.Position = Vector3.UnitX * poses[Entry(n, poses.Length)];
        if (colorsFog.Length == 0) return;
        var color = colorsFog[Entry(n, colorsFog.Length)];
        World.Render.ClearColor = color;
        World.Render.FogColor = color;
    }

    /// <summary>The non-negative remainder of <paramref name="level"/> by <paramref name="count"/>.</summary>
    public static int Entry(int level, int count)
    {
        int r = level % count;
        return r < 0 ? r + count : r;
    }
}
