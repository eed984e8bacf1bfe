/// <summary>One row of the enemy table: a kind and the template that builds it.</summary>
public sealed class EnemyWithType
{
    public enemyType typeEnemy;
    public Template? enemy;
}

/// <summary>The enemy template table: which template the spawner instantiates for each kind.</summary>
public sealed class EnemyDBSO
{
    public List<EnemyWithType> typeEnemy = new();

    /// <summary>The template of <paramref name="types"/>; the last matching row wins, and a kind without a row
    /// gets the first row's template. Null only for an empty table.</summary>
    public Template? GetTypeEnemy(enemyType types)
    {
        if (typeEnemy.Count == 0) return null;
        var found = typeEnemy[0].enemy;
        foreach (var row in typeEnemy)
            if (row.typeEnemy == types) found = row.enemy;
        return found;
    }

    /// <summary>Whether the table has a row of its own for <paramref name="types"/>.</summary>
    public bool Has(enemyType types)
    {
        foreach (var row in typeEnemy)
            if (row.typeEnemy == types) return true;
        return false;
    }
}
