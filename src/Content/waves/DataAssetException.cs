namespace LaneBrawler.Content;

/// <summary>
/// A data asset that cannot be used: its file, the field at fault (a path such as
/// "waveSet[3].stages[0].enemies[1].typ") and what is wrong. Raised while the game starts, never mid-level.
/// </summary>
public sealed class DataAssetException(string file, string field, string problem)
    : Exception($"{file}: {(field.Length == 0 ? "(root)" : field)}: {problem}")
{
    public string File { get; } = file;
    public string Field { get; } = field;
    public string Problem { get; } = problem;
}
