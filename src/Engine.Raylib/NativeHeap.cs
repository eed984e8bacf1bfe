using System.Runtime.InteropServices;

namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// Gives the C heap's free memory back to the system. The graphics driver (Mesa's software renderer above
/// all) and the libraries allocate and free a lot while a level is built and first drawn; the C library
/// keeps what was freed for later and, where its trimming is turned off or the free memory lies below the
/// heap's top, never returns it, so the process stays as large as its busiest moment. Trimming after such a
/// moment brings the resident size back to what is in use. Only with glibc (Linux); elsewhere nothing.
/// </summary>
internal static partial class NativeHeap
{
    private static bool s_unavailable = !OperatingSystem.IsLinux();

    public static void Trim()
    {
        if (s_unavailable) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library (musl): it has no such call.
            s_unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
