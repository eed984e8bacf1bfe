namespace LaneBrawler.Engine;

/// <summary>Measures text for layout; the desktop backend answers with the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of a single line of plain text drawn at <paramref name="fontSize"/> (same units).</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);
}

/// <summary>A fixed-advance estimate for headless runs: every glyph is 0.55 em wide.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 0.55f;
}

/// <summary>The platform services a world runs with.</summary>
public sealed class Services
{
    public required IPreferencesStore Preferences { get; init; }
    public required IAnalytics Analytics { get; init; }
    public required IHaptics Haptics { get; init; }
    public required IAudioBackend Audio { get; set; }
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();
    /// <summary>Plays the current attempt's replay where a host can show one (the window); null elsewhere.</summary>
    public Replay.IReplayService? Replays { get; set; }

    /// <summary>In-memory, recording services for tests and tools.</summary>
    public static Services ForTests() => new()
    {
        Preferences = new MemoryPreferencesStore(),
        Analytics = new RecordingAnalytics(),
        Haptics = new RecordingHaptics(),
        Audio = new RecordingAudio(),
    };
}
