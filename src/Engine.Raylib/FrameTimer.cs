using System.Diagnostics;
using System.Globalization;

namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// Times the frames of a run from a given frame on: wall time, and the process's CPU time over all its
/// threads (a software GL driver rasterises on threads of its own), each as a mean per frame; and the
/// process's resident memory at the end and at its peak.
/// </summary>
internal sealed class FrameTimer(int startAfterFrames)
{
    private long _startTicks;
    private TimeSpan _startCpu;
    private int _startFrame = -1;
    private int _frames;

    /// <summary>Called before each frame with the number of frames already run.</summary>
    public void BeforeFrame(int framesDone)
    {
        if (framesDone == startAfterFrames)
        {
            _startFrame = framesDone;
            _startTicks = Stopwatch.GetTimestamp();
            _startCpu = Process.GetCurrentProcess().TotalProcessorTime;
        }
        _frames = framesDone + 1;
    }

    /// <summary>Whether the frame about to run (after <paramref name="framesDone"/> frames) is one of every
    /// 20th timed frame.</summary>
    public bool Samples(int framesDone) => framesDone >= startAfterFrames && (framesDone - startAfterFrames) % 20 == 0;

    /// <summary>One line: the frames timed, their mean wall and CPU milliseconds and the resident megabytes;
    /// null when none was timed.</summary>
    public string? Report()
    {
        if (_startFrame < 0) return null;
        double wall = Stopwatch.GetElapsedTime(_startTicks).TotalMilliseconds;
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - _startCpu).TotalMilliseconds;
        int n = Math.Max(1, _frames - _startFrame);
        using var self = Process.GetCurrentProcess();
        return string.Create(CultureInfo.InvariantCulture,
            $"frame time: {n} frames, wall {wall / n:0.000} ms, cpu {cpu / n:0.000} ms per frame, resident {self.WorkingSet64 / 1048576.0:0.0} MB, peak {self.PeakWorkingSet64 / 1048576.0:0.0} MB");
    }
}
