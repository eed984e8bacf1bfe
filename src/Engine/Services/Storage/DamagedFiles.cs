using System.Globalization;

namespace LaneBrawler.Engine;

/// <summary>
/// Moves a database that cannot be read out of the way, together with its -wal and -shm companions, so a
/// fresh one can start in its place. Nothing is deleted: the player (or support) can still recover it.
/// </summary>
internal static class DamagedFiles
{
    private static readonly string[] _companions = ["-wal", "-shm"];

    /// <summary>
    /// Renames <paramref name="path"/> to "path.damaged-YYYYMMDD-HHMMSS" (local time), adding "-2", "-3"…
    /// when that name is taken, and its companions to the same name plus "-wal" / "-shm" so SQLite still
    /// pairs them. Returns the new path of the main file.
    /// </summary>
    public static string MoveAside(string path, DateTime now)
    {
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var baseName = $"{path}.damaged-{stamp}";
        var target = baseName;
        for (var n = 2; Taken(target); n++) target = $"{baseName}-{n}";

        if (File.Exists(path)) File.Move(path, target);
        foreach (var suffix in _companions)
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        }
        return target;
    }

    private static bool Taken(string target) =>
        File.Exists(target) || Directory.Exists(target) || _companions.Any(s => File.Exists(target + s));
}
