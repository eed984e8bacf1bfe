namespace LaneBrawler.Engine;

public enum AnalyticsKind { LevelStarted, LevelCompleted, LevelFailed, Custom }

/// <summary>One analytics report: its kind, the number it carries and, for custom events, the name.</summary>
public readonly record struct AnalyticsEvent(AnalyticsKind Kind, int Number, string Name = "");

/// <summary>The game-analytics service: level reports with a level number and named custom events.</summary>
public interface IAnalytics
{
    void Report(AnalyticsEvent e);
}

/// <summary>Keeps every report in order, for tests.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<AnalyticsEvent> Events { get; } = new();
    public void Report(AnalyticsEvent e) => Events.Add(e);
}
