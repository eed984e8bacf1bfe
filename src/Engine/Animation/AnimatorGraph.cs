namespace LaneBrawler.Engine.Animation;

/// <summary>One layer of a controller: its states, its default (entry) state and its any-state transitions.</summary>
public sealed class AnimatorLayer
{
    internal readonly List<AnimatorState> StateList = new();
    internal readonly List<AnimatorTransition> AnyTransitionList = new();

    internal AnimatorLayer(int index, string name)
    {
        Index = index;
        Name = name;
        DefaultWeight = index == 0 ? 1f : 0f;
    }

    /// <summary>The weight an animator starts with for this layer.</summary>
    public float DefaultWeight { get; internal set; }

    public int Index { get; }
    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => StateList;

    /// <summary>Transitions that may start from whatever state is playing; tested before the state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => AnyTransitionList;

    /// <summary>The state a layer plays when the controller is bound: the one marked default, else the first.</summary>
    public AnimatorState? DefaultState { get; internal set; }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in StateList)
            if (s.Name == name) return s;
        return null;
    }
}

/// <summary>
/// A state of a layer: a clip of <see cref="Length"/> seconds, looping or held on its last frame, played at
/// <see cref="Speed"/> (times the float parameter <see cref="SpeedParameter"/> when one is named), with
/// clip events at normalized times.
/// </summary>
public sealed class AnimatorState
{
    internal readonly List<AnimationEvent> EventList = new();
    internal readonly List<AnimatorTransition> TransitionList = new();

    internal AnimatorState(AnimatorLayer layer, string name, float length, bool loop, float speed, string? speedParameter)
    {
        Layer = layer;
        Name = name;
        Length = length;
        Loop = loop;
        Speed = speed;
        SpeedParameter = speedParameter;
    }

    public AnimatorLayer Layer { get; }
    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public float Speed { get; }
    public string? SpeedParameter { get; }

    /// <summary>The float slot of <see cref="SpeedParameter"/> (see <see cref="AnimatorController.Seal"/>); -1 without one.</summary>
    internal int SpeedSlot = -1;

    /// <summary>Clip events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => EventList;
    public IReadOnlyList<AnimatorTransition> Transitions => TransitionList;
}

/// <summary>A clip event: at <see cref="NormalizedTime"/> (0..1 of the clip) the operation named
/// <see cref="Operation"/> is called on the animator's scene object.</summary>
public readonly record struct AnimationEvent(float NormalizedTime, string Operation);

public enum ConditionKind { Trigger, BoolEquals, FloatGreater, FloatLess }

/// <summary>One condition of a transition; all of a transition's conditions must hold.</summary>
public readonly record struct AnimatorCondition(ConditionKind Kind, string Parameter, bool BoolValue = false, float Threshold = 0f);

/// <summary>
/// A transition from one state (or from any state when <see cref="From"/> is null) to <see cref="To"/>. It
/// fires when all its conditions hold and, with an exit time, once the source state has played that far.
/// The triggers it tests are consumed when it fires. <see cref="BlendDuration"/> is for drawing only.
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly List<AnimatorCondition> ConditionList = new();

    internal AnimatorTransition(AnimatorLayer layer, string fromName, string toName, float blendDuration)
    {
        Layer = layer;
        FromName = fromName;
        ToName = toName;
        BlendDuration = blendDuration;
    }

    public AnimatorLayer Layer { get; }
    internal string FromName { get; }
    internal string ToName { get; }

    /// <summary>The source state; null for an any-state transition.</summary>
    public AnimatorState? From { get; internal set; }
    public AnimatorState To { get; internal set; } = null!;
    public float BlendDuration { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => ConditionList;

    /// <summary>Normalized source time the transition waits for; null when it may fire at any time.</summary>
    public float? ExitTime { get; internal set; }

    internal bool HasTrigger;

    /// <summary>Each condition's parameter slot of its kind, in condition order (set when the controller is sealed).</summary>
    internal int[] ConditionSlots = [];
}
