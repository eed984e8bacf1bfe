namespace LaneBrawler.Engine.Replay;

/// <summary>Fills an update's input from a recording instead of what the host fed.</summary>
public interface IReplayInput
{
    void Fill(InputState input);
}

/// <summary>Sees each update's input once it is made.</summary>
public interface IInputWatcher
{
    void Made(InputState input);
}

/// <summary>What the game asks of the host's replays: watch the attempt being played, up to now.</summary>
public interface IReplayService
{
    void WatchCurrentAttempt();
}
