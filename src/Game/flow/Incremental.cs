/// <summary>One upgrade row of the level screen: the button that buys the next level (inside a parent with
/// the "pop" animation), the cover shown while it cannot be paid (a press on it is refused aloud), and its price and level texts.</summary>
public sealed class Incremental
{
    /// <summary>0 reach, 1 punch speed, 2 hit points, 3 power.</summary>
    public int id;
    public UIButton? addButton;
    public SceneObject? disabledCover;
    public UIText? priceText;
    public UIText? levelText;
    /// <summary>Shakes the row and says why when it is pressed without the coins.</summary>
    public RefusalView? refusal;
}
