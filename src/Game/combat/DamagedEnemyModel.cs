/// <summary>A collider the tornado damaged recently: its scene object and the seconds left before the tornado
/// may damage it again. The tornado reuses the entries that leave its list, so a warm spin allocates none.</summary>
public sealed class DamagedEnemyModel
{
    public float tempTimer;
    public SceneObject enemy;

    public DamagedEnemyModel(float tempTimer, SceneObject enemy)
    {
        this.tempTimer = tempTimer;
        this.enemy = enemy;
    }
}
