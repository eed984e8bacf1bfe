namespace LaneBrawler.Engine.Replay;

/// <summary>The game's view of one level attempt, for its replay: notes for the header (level, wave, …), a
/// look after every update, and at the end the result and the one-line report the game prints for it.</summary>
public interface IAttemptReport
{
    IReadOnlyList<KeyValuePair<string, string>> Info { get; }
    void Observe();
    /// <summary>Called once the attempt's scene was torn down (coins paid, saves final).</summary>
    (string result, string line) End();
}
