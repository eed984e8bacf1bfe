/// <summary>Holds the level's two data assets: the wave database and the enemy template table.</summary>
public sealed class GameManager : Component
{

    public WaveDBSO? waveDB;
    public EnemyDBSO? enemyDB;

    /// <summary>The scene's GameManager; an empty one on a new object when the scene has none.</summary>
    public static GameManager Instance => SceneInstance.Get<GameManager>("GameManagerr");
}
