namespace LaneBrawler.Engine.Animation;

/// <summary>What one layer of an animator is playing, for drawing and tests.</summary>
public readonly record struct AnimatorLayerInfo(
    AnimatorState? State,
    AnimatorState? PreviousState,
    float NormalizedTime,
    float TotalNormalizedTime,
    float PreviousNormalizedTime,
    float StateTime,
    float BlendProgress)
{
    /// <summary>Name of the state playing, or null without a controller layer.</summary>
    public string? StateName => State?.Name;

    /// <summary>Name of the state the last transition left, or null before the first transition.</summary>
    public string? PreviousStateName => PreviousState?.Name;

    /// <summary>True while drawing still blends in from the previous state.</summary>
    public bool IsBlending => PreviousState != null && BlendProgress < 1f;
}
