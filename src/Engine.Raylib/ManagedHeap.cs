using System.Runtime;

namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// Collects what building a level left behind, once it is built: a full collection that compacts the heap,
/// the large-object heap included (the build frees large arrays, and their holes there stayed resident for
/// the rest of the run), and gives back to the system the memory it no longer uses. Without that last part
/// the collector kept a few megabytes committed for the allocations it expected next, which in a warm
/// fight do not come. A few milliseconds, while the window opens or right after a new level's first frame.
/// </summary>
public static class ManagedHeap
{
    public static void CompactAfterLoad()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
