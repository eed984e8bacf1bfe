using System.Diagnostics;

namespace LaneBrawler.Tests;

/// <summary>
/// A small file system of its own (a tmpfs of a few hundred KiB) mounted on a fresh folder, for tests of a
/// disk that fills and frees. Mounting needs root and the mount command; where either is missing the test
/// is skipped with that reason (see <see cref="SmallDiskFactAttribute"/>).
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    /// <summary>Mounts a tmpfs of <paramref name="kib"/> KiB; null with the reason when it cannot.</summary>
    public static SmallDisk? TryMount(int kib, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
        {
            reason = "a small tmpfs needs Linux";
            return null;
        }
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lane-brawler-tests", "disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        var (code, output) = Run("mount", "-t", "tmpfs", "-o", $"size={kib}k", "tmpfs", path);
        if (code == 0) return new SmallDisk(path);
        Directory.Delete(path);
        reason = $"cannot mount a {kib} KiB tmpfs (needs root and mount): {output.Trim()}";
        return null;
    }

    /// <summary>Fills every free byte with a filler file (another program's download, say).</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        var block = new byte[4096];
        for (int size = block.Length; size >= 1; size /= 2)
        {
            try
            {
                while (true) filler.Write(block, 0, size);
            }
            catch (IOException)
            {
                // This size no longer fits; a smaller one may.
            }
        }
    }

    /// <summary>Mounts the file system again read-only, as a write-protected drive or a read-only share.</summary>
    public void MakeReadOnly()
    {
        var (code, output) = Run("mount", "-o", "remount,ro", Path);
        if (code != 0) throw new InvalidOperationException("cannot remount read-only: " + output.Trim());
    }

    /// <summary>Frees what <see cref="Fill"/> took.</summary>
    public void Free() => File.Delete(System.IO.Path.Combine(Path, "filler"));

    public long FileSize(string name)
    {
        var file = new FileInfo(System.IO.Path.Combine(Path, name));
        return file.Exists ? file.Length : 0;
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }

    private static (int code, string output) Run(string program, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var process = Process.Start(info)!;
            string output = process.StandardError.ReadToEnd() + process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, output);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return (-1, e.Message);
        }
    }
}

/// <summary>A test that needs a <see cref="SmallDisk"/>: decided when tests are discovered (by mounting one
/// and letting it go), skipped with the reason in its name where none can be mounted.</summary>
public sealed class SmallDiskFactAttribute : Xunit.FactAttribute
{
    private static readonly Lazy<string?> Unavailable = new(() =>
    {
        using var disk = SmallDisk.TryMount(64, out var reason);
        return disk == null ? reason : null;
    });

    public SmallDiskFactAttribute([System.Runtime.CompilerServices.CallerMemberName] string test = "")
    {
        if (Unavailable.Value is not { } reason) return;
        Skip = reason;
        DisplayName = $"{test} (skipped: {reason})";
    }
}
