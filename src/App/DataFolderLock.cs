using LaneBrawler.Engine;

namespace LaneBrawler.App;

/// <summary>
/// One running copy of the game per data folder. The save store serves reads from what it last read or
/// wrote, so two copies on one folder would overwrite each other's progress (and roll it back). The lock is
/// the operating system's own lock on "lane-brawler.lock" in the data folder, held for as long as the game
/// runs: the system drops it when the process ends in any way (a crash or a kill included), so it never
/// goes stale. The file itself stays behind and holds the process id of its last owner.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "lane-brawler.lock";

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file) => _file = file;

    /// <summary>
    /// Takes the lock of <paramref name="dataDir"/>. <paramref name="heldElsewhere"/> is true when another
    /// running copy holds it. When the folder cannot hold a lock file at all (it is read-only or missing), no
    /// lock is taken and nothing is said here: the save store finds the same fault and says it.
    /// </summary>
    public static DataFolderLock Acquire(string dataDir, out bool heldElsewhere)
    {
        heldElsewhere = false;
        var path = Path.Combine(dataDir, FileName);
        if (!Directory.Exists(dataDir) || FileKind.NotRegular(path) != null) return new DataFolderLock(null);
        FileStream? file = null;
        try
        {
            // FileShare.None is an exclusive lock the system holds for this handle (flock on Unix). No buffer:
            // a write the disk refuses fails at once and leaves nothing behind for the dispose to write again.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            file?.Dispose();
            heldElsewhere = true;
            return new DataFolderLock(null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file?.Dispose();
            return new DataFolderLock(null);
        }
        WriteOwner(file);
        return new DataFolderLock(file);
    }

    /// <summary>The process id, for whoever looks at the file; the lock is the handle, so a full disk that
    /// refuses the id keeps the lock all the same (the save store says what the full disk means).</summary>
    private static void WriteOwner(FileStream file)
    {
        try
        {
            file.SetLength(0);
            file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
        }
        catch (IOException)
        {
            // The disk is full or failing: the id is only a note.
        }
    }

    /// <summary>Whether this copy holds the lock (false when the folder could not hold one).</summary>
    public bool Held => _file != null;

    /// <summary>The one line a second copy prints.</summary>
    public static string AlreadyRunningLine(string dataDir) => "LaneBrawler: " + AlreadyRunningMessage(dataDir);

    /// <summary>What a second copy tells the player, in its line and in its message window.</summary>
    public static string AlreadyRunningMessage(string dataDir) =>
        $"The game is already running with the data folder '{LogText.Value(dataDir)}'; " +
        "close that copy first (or start this one with --data-dir DIR).";

    public void Dispose() => _file?.Dispose();

    /// <summary>A sharing violation (Windows) or a lock that would block (Unix), not a missing or unreadable file.</summary>
    private static bool IsHeldElsewhere(IOException e)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException or PathTooLongException) return false;
        int code = e.HResult & 0xFFFF;
        if (OperatingSystem.IsWindows()) return code is 32 or 33;
        return code == (OperatingSystem.IsLinux() ? 11 : 35);
    }
}
