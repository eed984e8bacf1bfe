namespace LaneBrawler.Engine.Raylib;

/// <summary>A rectangle in desktop pixels: a monitor's area or a window's.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    /// <summary>The area both rectangles cover, 0 when they do not meet.</summary>
    public long Overlap(ScreenRect other)
    {
        long w = Math.Min(Right, other.Right) - Math.Max(X, other.X);
        long h = Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window was and how big, kept in the save store between runs: the windowed rectangle (also
/// while fullscreen, so leaving fullscreen goes back to it) and whether it was fullscreen. Keys:
/// "window.x", "window.y", "window.width", "window.height" (integers) and "window.fullscreen" (1 or 0).
/// </summary>
public sealed record WindowPlacement(ScreenRect Window, bool Fullscreen)
{
    private const string X = "window.x", Y = "window.y", Width = "window.width", Height = "window.height", Full = "window.fullscreen";

    /// <summary>The placement saved by an earlier run, or null when none was saved (or it is unusable).</summary>
    public static WindowPlacement? Load(IPreferencesStore store)
    {
        if (!store.HasKey(Width) || !store.HasKey(Height)) return null;
        var rect = new ScreenRect(store.GetInt(X), store.GetInt(Y), store.GetInt(Width), store.GetInt(Height));
        return rect.Width > 0 && rect.Height > 0 ? new WindowPlacement(rect, store.GetInt(Full) == 1) : null;
    }

    public void Save(IPreferencesStore store)
    {
        store.SetInt(X, Window.X);
        store.SetInt(Y, Window.Y);
        store.SetInt(Width, Window.Width);
        store.SetInt(Height, Window.Height);
        store.SetInt(Full, Fullscreen ? 1 : 0);
    }

    /// <summary>
    /// The placement moved back onto a monitor that exists now: onto the monitor it covers most, or, when it
    /// lies off every monitor (one was unplugged, the resolution shrank), centred on the first. Its size is
    /// kept within that monitor and at least <paramref name="minWidth"/> × <paramref name="minHeight"/>.
    /// Without any monitor information it is returned as it is.
    /// </summary>
    public WindowPlacement ClampTo(IReadOnlyList<ScreenRect> monitors, int minWidth, int minHeight)
    {
        if (monitors.Count == 0) return this;
        var best = monitors[0];
        long bestOverlap = 0;
        foreach (var m in monitors)
        {
            long overlap = Window.Overlap(m);
            if (overlap > bestOverlap) (best, bestOverlap) = (m, overlap);
        }
        int w = Math.Clamp(Window.Width, Math.Min(minWidth, best.Width), Math.Max(1, best.Width));
        int h = Math.Clamp(Window.Height, Math.Min(minHeight, best.Height), Math.Max(1, best.Height));
        int x, y;
        if (bestOverlap == 0)
        {
            x = best.X + (best.Width - w) / 2;
            y = best.Y + (best.Height - h) / 2;
        }
        else
        {
            x = Math.Clamp(Window.X, best.X, best.Right - w);
            y = Math.Clamp(Window.Y, best.Y, best.Bottom - h);
        }
        return this with { Window = new ScreenRect(x, y, w, h) };
    }
}
