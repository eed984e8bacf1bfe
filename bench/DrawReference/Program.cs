using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LaneBrawler.DrawReference;

/// <summary>
/// The yardstick for the game's drawn frame and start-up: a bare Raylib-cs program. Without a record it
/// opens the same window and draws an empty frame (the start-up reference); with --record FILE (written by
/// the game's --record-frame) it draws the recorded frames in turn. --time-frames N prints the mean wall and CPU
/// time of the last N frames and the resident memory in the game's own format.
/// Run: LaneBrawler.DrawReference [--record FILE] [--frames N] [--time-frames N] [--screenshot FILE.png]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? recordPath = null, screenshot = null;
        int frames = 1, timed = 0;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--record": recordPath = args[i + 1]; break;
                case "--screenshot": screenshot = args[i + 1]; break;
                case "--frames": frames = Count(args[i + 1]); break;
                case "--time-frames": timed = Count(args[i + 1]); break;
                default: return Usage();
            }
        }
        if (args.Length % 2 != 0 || frames < 1 || timed < 0) return Usage();

        var record = recordPath == null ? null : FrameRecord.Load(recordPath);
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        RL.InitWindow(record?[0].Width ?? 540, record?[0].Height ?? 960, "Lane Brawler draw reference");
        var scene = record == null ? null : new ReferenceScene(record);
        long startTicks = 0;
        TimeSpan startCpu = default;
        int from = frames - Math.Min(timed, frames);
        for (int frame = 0; frame < frames && !RL.WindowShouldClose(); frame++)
        {
            if (timed > 0 && frame == from)
            {
                startTicks = Stopwatch.GetTimestamp();
                startCpu = Process.GetCurrentProcess().TotalProcessorTime;
            }
            RL.BeginDrawing();
            if (scene != null) scene.Draw(frame);
            else RL.ClearBackground(new Color(168, 204, 247, 255));
            if (frame == frames - 1 && screenshot != null)
            {
                Rlgl.DrawRenderBatchActive();
                var image = RL.LoadImageFromScreen();
                RL.ExportImage(image, Path.GetFullPath(screenshot));
                RL.UnloadImage(image);
            }
            RL.EndDrawing();
        }
        if (timed > 0)
        {
            int n = frames - from;
            double wall = Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds / n;
            double cpu = (Process.GetCurrentProcess().TotalProcessorTime - startCpu).TotalMilliseconds / n;
            using var self = Process.GetCurrentProcess();
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame time: {n} frames, wall {wall:0.000} ms, cpu {cpu:0.000} ms per frame, resident {self.WorkingSet64 / 1048576.0:0.0} MB, peak {self.PeakWorkingSet64 / 1048576.0:0.0} MB"));
        }
        scene?.Dispose();
        RL.CloseWindow();
        return 0;
    }

    private static int Count(string s) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;

    private static int Usage()
    {
        Console.Error.WriteLine("usage: LaneBrawler.DrawReference [--record FILE] [--frames N] [--time-frames N] [--screenshot FILE.png]");
        return 2;
    }
}
