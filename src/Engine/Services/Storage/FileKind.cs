using System.Runtime.InteropServices;

namespace LaneBrawler.Engine;

/// <summary>
/// What kind of thing a path names, asked before a file is opened: opening a FIFO waits for a writer for
/// ever, and a device or socket is no place for a save. Symbolic links are followed. Where the system
/// cannot be asked (or on a system without such files) every existing path counts as a regular file.
/// </summary>
public static class FileKind
{
    /// <summary>Null when <paramref name="path"/> is missing or a regular file; else what it is instead
    /// ("a FIFO", "a folder", …), for a message.</summary>
    public static string? NotRegular(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!File.Exists(path)) return null;
        int? mode = OperatingSystem.IsLinux() ? LinuxMode(path) : OperatingSystem.IsMacOS() ? MacMode(path) : null;
        return (mode & 0xF000) switch
        {
            null or 0x8000 => null,
            0x1000 => "a FIFO (named pipe)",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a regular file",
        };
    }

    private static int? LinuxMode(string path)
    {
        // statx keeps one layout on every architecture; stx_mode is the 16-bit field at offset 28.
        const int atFdCwd = -100, statxType = 1;
        var buffer = new byte[256];
        try
        {
            return statx(atFdCwd, path, 0, statxType, buffer) == 0 ? BitConverter.ToUInt16(buffer, 28) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static int? MacMode(string path)
    {
        // Both layouts of macOS's struct stat start with a 32-bit st_dev and the 16-bit st_mode.
        var buffer = new byte[256];
        try
        {
            return macStat(path, buffer) == 0 ? BitConverter.ToUInt16(buffer, 4) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

#pragma warning disable SYSLIB1054 // plain DllImport: this assembly builds without unsafe code
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("/usr/lib/libSystem.B.dylib", EntryPoint = "stat", SetLastError = true)]
    private static extern int macStat(string path, [Out] byte[] buffer);
#pragma warning restore SYSLIB1054
}
