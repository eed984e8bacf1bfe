using LaneBrawler.Engine;

/// <summary>A collider the tornado damaged recently: its scene object and the seconds left before the tornado
/// may damage it again. A value type, so the tornado's list allocates nothing per hit.</summary>
public struct DamagedEnemyModel
{
    public float tempTimer;
    public SceneObject enemy;

    public DamagedEnemyModel(float tempTimer, SceneObject enemy)
    {
        this.tempTimer = tempTimer;
        this.enemy = enemy;
    }
}
