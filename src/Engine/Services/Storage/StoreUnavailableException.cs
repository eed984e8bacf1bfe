namespace LaneBrawler.Engine;

/// <summary>
/// No preferences database can be kept in the data folder (not writable, in use by another running copy of
/// the game, or the SQLite library is missing). The message is one line meant for the player's log.
/// </summary>
public sealed class StoreUnavailableException : IOException
{
    public StoreUnavailableException(string message, Exception? inner = null) : base(message, inner) { }
}
