using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LaneBrawler.Bench;

/// <summary>
/// Pixel difference of two screenshots of the same size: how many pixels differ at all, by more than 8 and by
/// more than 48 (of 255, in any channel), the largest difference, and the box holding the differences. With
/// a third file name, writes a picture of the differences (the first image dimmed, differing pixels in red).
/// Run: dotnet run -c Release --project bench/Bench -- --compare BEFORE.png AFTER.png [DIFF.png]
/// </summary>
internal static class ImageCompare
{
    public static unsafe int Run(ReadOnlySpan<string> args)
    {
        if (args.Length is < 2 or > 3)
        {
            Console.Error.WriteLine("usage: Bench --compare BEFORE.png AFTER.png [DIFF.png]");
            return 2;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        var a = RL.LoadImage(args[0]);
        var b = RL.LoadImage(args[1]);
        try
        {
            if (a.Width == 0 || b.Width == 0 || a.Width != b.Width || a.Height != b.Height)
            {
                Console.Error.WriteLine($"cannot compare: {args[0]} is {a.Width}×{a.Height}, {args[1]} is {b.Width}×{b.Height}");
                return 1;
            }
            var pa = RL.LoadImageColors(a);
            var pb = RL.LoadImageColors(b);
            int any = 0, over8 = 0, over48 = 0, largest = 0;
            int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
            int count = a.Width * a.Height;
            var diff = args.Length == 3 ? RL.GenImageColor(a.Width, a.Height, Color.Black) : default;
            for (int i = 0; i < count; i++)
            {
                var p = pa[i];
                var q = pb[i];
                int d = Math.Max(Math.Max(Math.Abs(p.R - q.R), Math.Abs(p.G - q.G)), Math.Max(Math.Abs(p.B - q.B), Math.Abs(p.A - q.A)));
                int x = i % a.Width, y = i / a.Width;
                if (args.Length == 3)
                    RL.ImageDrawPixel(ref diff, x, y, d > 0 ? new Color(255, 255 - Math.Min(255, d * 4), 0, 255) : new Color(p.R / 4, p.G / 4, p.B / 4, 255));
                if (d == 0) continue;
                any++;
                if (d > 8) over8++;
                if (d > 48) over48++;
                largest = Math.Max(largest, d);
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
            RL.UnloadImageColors(pa);
            RL.UnloadImageColors(pb);
            if (args.Length == 3)
            {
                RL.ExportImage(diff, args[2]);
                RL.UnloadImage(diff);
            }
            double share = 100.0 * any / count;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{a.Width}×{a.Height}: {any} pixels differ ({share:0.00} %), {over8} by more than 8, {over48} by more than 48; largest difference {largest}"));
            if (any > 0) Console.WriteLine($"differences within x {minX}…{maxX}, y {minY}…{maxY}");
            return 0;
        }
        finally
        {
            RL.UnloadImage(a);
            RL.UnloadImage(b);
        }
    }
}
