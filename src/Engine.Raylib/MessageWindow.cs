namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// A small window that shows one message until the player closes it (or presses Enter or Esc): for a
/// start that cannot go on, so a player who started the game from a desktop icon, with no terminal to read,
/// still learns why. Where no window can be opened it does nothing; the caller has printed the line anyway.
/// </summary>
public static class MessageWindow
{
    /// <param name="frames">Close after this many frames (for tests); null waits for the player.</param>
    public static void Show(string title, string message, int? frames = null)
    {
        if (!DesktopHost.HasDisplay(out _)) return;
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        if (!DesktopHost.OpenWindow(640, 220, title, ConfigFlags.VSyncHint, out _)) return;
        RL.SetTargetFPS(30);
        try
        {
            using var text = new TextRenderer();
            var lines = Wrap(message, text, 26f, 560f);
            for (int frame = 0; !RL.WindowShouldClose() && (frames == null || frame < frames); frame++)
            {
                if (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.Escape)) break;
                text.BeginFrame();
                RL.BeginDrawing();
                RL.ClearBackground(new RColor(26, 30, 48, 255));
                float y = 40;
                foreach (var line in lines)
                {
                    text.Draw(line, new Vector2(40, y), 26f, Color.White);
                    y += 36;
                }
                text.Draw("Enter or Esc closes this window.", new Vector2(40, 220 - 46), 18f, new Color(0.7f, 0.74f, 0.85f));
                RL.EndDrawing();
            }
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    /// <summary>The message broken into lines no wider than <paramref name="width"/> at <paramref name="size"/>.</summary>
    private static List<string> Wrap(string message, ITextMeasurer measure, float size, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in message.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && measure.MeasureWidth(longer, size) > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = longer;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
