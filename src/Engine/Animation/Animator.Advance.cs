namespace LaneBrawler.Engine.Animation;

public sealed partial class Animator
{
    private LayerRuntime[] _layers = [];
    private readonly List<int> _consumed = new(4);
    private readonly List<Component> _receivers = new(8);
    private readonly HashSet<(AnimatorState, string)> _unreceived = new();

    /// <summary>Play position of one layer. Times are normalized (1 = one clip length); <see cref="Time"/>
    /// counts loops for looping states and stops at 1 for one-shot ones.</summary>
    private sealed class LayerRuntime
    {
        public AnimatorLayer Layer = null!;
        public AnimatorState? State;
        public AnimatorState? Previous;
        public float Time;
        public float LastTime;
        public float PreviousTime;
        public float SinceTransition;
        public float BlendDuration;
        public bool Fresh;
    }

    /// <summary>Layers of the bound controller (0 without one).</summary>
    public int LayerCount => _layers.Length;

    /// <summary>What layer <paramref name="layer"/> plays; an empty value for a layer the controller lacks.</summary>
    public AnimatorLayerInfo GetLayerInfo(int layer)
    {
        if (layer < 0 || layer >= _layers.Length) return default;
        var l = _layers[layer];
        var s = l.State;
        if (s == null) return default;
        float blend = l.Previous == null || l.BlendDuration <= 0 ? 1f : Mathf.Clamp01(l.SinceTransition / l.BlendDuration);
        return new AnimatorLayerInfo(s, l.Previous, Fraction(s, l.Time), l.Time,
            l.Previous == null ? 0f : Fraction(l.Previous, l.PreviousTime), l.Time * s.Length, blend);
    }

    public bool IsInState(int layer, string stateName) =>
        layer >= 0 && layer < _layers.Length && _layers[layer].State?.Name == stateName;

    public string? CurrentStateName(int layer = 0) => layer >= 0 && layer < _layers.Length ? _layers[layer].State?.Name : null;

    /// <summary>Jumps layer <paramref name="layer"/> to <paramref name="stateName"/> at once (no blend); its events
    /// from <paramref name="normalizedTime"/> on fire as it plays. Unknown names are ignored and logged once.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (layer < 0 || layer >= _layers.Length) return;
        var l = _layers[layer];
        var target = l.Layer.FindState(stateName);
        if (target == null)
        {
            World.Log.Once($"anim.play.{_controller?.Name}.{stateName}", $"warning: animator \"{Name}\" has no state \"{stateName}\" in layer {layer}");
            return;
        }
        Enter(l, target, 0f);
        l.Previous = null;
        l.Time = l.LastTime = target.Loop ? Math.Max(0f, normalizedTime) : Mathf.Clamp01(normalizedTime);
    }

    /// <summary>Back to how the controller started it: every layer in its default state from the start, no
    /// blend, no trigger set (a reused instance then plays like a new one). Bools, floats and weights stay.</summary>
    public void Rebind()
    {
        _triggers.Clear();
        Array.Clear(_triggerSlots);
        foreach (var l in _layers)
        {
            l.State = l.Layer.DefaultState;
            l.Previous = null;
            l.Time = l.LastTime = l.PreviousTime = 0f;
            l.SinceTransition = l.BlendDuration = 0f;
            l.Fresh = true;
        }
    }

    /// <summary>Every bool and float back to the value the controller declares for it (false and 0 for one it
    /// does not declare) and every layer weight to its authored one, as a new animator has them. Allocates
    /// nothing.</summary>
    public void ResetParameters()
    {
        _bools.Clear();
        _floats.Clear();
        Array.Clear(_boolSlots);
        Array.Clear(_floatSlots);
        if (_controller == null) return;
        foreach (var (name, value) in _controller.FloatDefaultTable) Default(_controller.Floats, _floatSlots, name, value);
        foreach (var (name, value) in _controller.BoolDefaultTable) Default(_controller.Bools, _boolSlots, name, value);
        for (int i = 0; i < _layers.Length; i++) _layerWeights[i] = _layers[i].Layer.DefaultWeight;
    }

    private void Bind(AnimatorController? old, AnimatorController? controller)
    {
        if (controller == null)
        {
            _layers = [];
            MoveParameters(old, null);
            return;
        }
        controller.Seal();
        int count = controller.Layers.Count;
        if (_layerWeights.Length < count) Array.Resize(ref _layerWeights, count);
        _layers = new LayerRuntime[count];
        for (int i = 0; i < count; i++)
        {
            var def = controller.Layers[i];
            _layers[i] = new LayerRuntime { Layer = def, State = def.DefaultState, Fresh = true };
            _layerWeights[i] = def.DefaultWeight;
        }
        MoveParameters(old, controller);
    }

    /// <summary>
    /// One frame: every layer first takes the first transition whose conditions hold (any-state transitions
    /// before the state's own, in authoring order; at most one per layer), the triggers those transitions
    /// tested are consumed, then every layer's state plays for the frame and fires the clip events it passes.
    /// </summary>
    internal void Advance(float dt)
    {
        if (_layers.Length == 0) return;
        if (UseUnscaledTime) dt = World.Time.UnscaledDeltaTime;
        _consumed.Clear();
        for (int i = 0; i < _layers.Length; i++) Evaluate(_layers[i]);
        for (int i = 0; i < _consumed.Count; i++) _triggerSlots[_consumed[i]] = new Slot<bool> { Held = true };
        for (int i = 0; i < _layers.Length; i++)
        {
            if (!IsActiveAndEnabled) return; // an event switched us off
            Step(_layers[i], dt);
        }
    }

    private void Evaluate(LayerRuntime l)
    {
        var current = l.State;
        if (current == null) return;
        var any = l.Layer.AnyTransitionList;
        for (int i = 0; i < any.Count; i++)
            if (TryFire(l, any[i])) return;
        var own = current.TransitionList;
        for (int i = 0; i < own.Count; i++)
            if (TryFire(l, own[i])) return;
    }

    private bool TryFire(LayerRuntime l, AnimatorTransition t)
    {
        // A parameter-only any-state transition into the playing state would restart it every frame; only
        // a trigger (a one-off request) restarts the state it is already in.
        if (t.From == null && t.To == l.State && !t.HasTrigger) return false;
        if (t.ExitTime is float exit && !ExitReached(l, exit)) return false;
        var conditions = t.ConditionList;
        var slots = t.ConditionSlots;
        for (int i = 0; i < conditions.Count; i++)
            if (!Holds(conditions[i], slots[i])) return false;
        for (int i = 0; i < conditions.Count; i++)
            if (conditions[i].Kind == ConditionKind.Trigger) _consumed.Add(slots[i]);
        Enter(l, t.To, t.BlendDuration);
        return true;
    }

    private bool ExitReached(LayerRuntime l, float exit)
    {
        var s = l.State!;
        if (!s.Loop) return l.Time >= Math.Min(exit, 1f);
        if (l.Fresh) return false;
        if (exit >= 1f) return l.LastTime < exit && l.Time >= exit;
        // Passed exit point k + exit of some loop k during the last frame.
        return MathF.Floor(l.Time - exit) > MathF.Floor(l.LastTime - exit) || (l.LastTime == 0f && exit == 0f && l.Time > 0f);
    }

    private bool Holds(in AnimatorCondition c, int slot) => c.Kind switch
    {
        ConditionKind.Trigger => _triggerSlots[slot].Value,
        ConditionKind.BoolEquals => _boolSlots[slot].Value == c.BoolValue,
        ConditionKind.FloatGreater => _floatSlots[slot].Value > c.Threshold,
        ConditionKind.FloatLess => _floatSlots[slot].Value < c.Threshold,
        _ => false,
    };

    private static void Enter(LayerRuntime l, AnimatorState to, float blend)
    {
        l.Previous = l.State;
        l.PreviousTime = l.Time;
        l.State = to;
        l.Time = 0f;
        l.LastTime = 0f;
        l.SinceTransition = 0f;
        l.BlendDuration = blend;
        l.Fresh = true;
    }

    private void Step(LayerRuntime l, float dt)
    {
        var s = l.State;
        if (s == null) return;
        float rate = Math.Max(0f, Speed * StateSpeed(s));
        float prev = l.Time;
        float cur = prev + dt * rate / s.Length;
        if (!s.Loop && cur > 1f) cur = 1f;
        bool inclusive = l.Fresh;
        l.LastTime = prev;
        l.Time = cur;
        l.Fresh = false;
        if (l.Previous is { } p)
        {
            l.SinceTransition += dt * Math.Max(0f, Speed);
            l.PreviousTime += dt * Math.Max(0f, Speed * StateSpeed(p)) / p.Length;
            if (!p.Loop && l.PreviousTime > 1f) l.PreviousTime = 1f;
        }
        if (s.EventList.Count > 0 && (cur > prev || inclusive)) FireEvents(l, s, prev, cur, inclusive);
    }

    private float StateSpeed(AnimatorState s) => s.SpeedSlot < 0 ? s.Speed : s.Speed * _floatSlots[s.SpeedSlot].Value;

    /// <summary>Most loops a single frame fires events for (a huge frame or speed would otherwise flood).</summary>
    private const int MaxLoopsPerFrame = 4;

    private void FireEvents(LayerRuntime l, AnimatorState s, float prev, float cur, bool inclusive)
    {
        var events = s.EventList;
        if (!s.Loop)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float e = events[i].NormalizedTime;
                if ((e > prev || (inclusive && e >= prev)) && e <= cur && !Fire(l, s, events[i].Operation)) return;
            }
            return;
        }
        int first = (int)MathF.Floor(prev);
        int last = Math.Min((int)MathF.Floor(cur), first + MaxLoopsPerFrame);
        for (int k = first; k <= last; k++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float e = k + events[i].NormalizedTime;
                if ((e > prev || (inclusive && e >= prev)) && e <= cur && !Fire(l, s, events[i].Operation)) return;
            }
        }
    }

    private AnimatorController? _receiversFoundFor;

    /// <summary>Looks up, once per controller, the handler of every clip event on every component of this
    /// object, so the first time an event fires (a stocked enemy's first punch, mid-fight) finds it made.</summary>
    internal void FindEventReceivers()
    {
        if (_controller == null || ReferenceEquals(_receiversFoundFor, _controller)) return;
        _receiversFoundFor = _controller;
        var components = SceneObject.Components;
        if (_receivers.Capacity < components.Count) _receivers.Capacity = components.Count;
        foreach (var l in _layers)
            foreach (var state in l.Layer.StateList)
                foreach (var e in state.EventList)
                    for (int i = 0; i < components.Count; i++) AnimationEventReceivers.Find(components[i].GetType(), e.Operation);
    }

    /// <summary>Calls the event's operation on every component of this object that has it; false when the
    /// handler changed what this layer plays or switched the animator off, which ends this frame's events.</summary>
    private bool Fire(LayerRuntime l, AnimatorState s, string operation)
    {
        var owner = SceneObject;
        _receivers.Clear();
        var components = owner.Components;
        for (int i = 0; i < components.Count; i++) _receivers.Add(components[i]);
        bool received = false;
        for (int i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (!c.IsAlive) continue;
            var invoker = AnimationEventReceivers.Find(c.GetType(), operation);
            if (invoker == null) continue;
            received = true;
            try { invoker(c); }
            catch (Exception e) { World.Log.ComponentException(c, "animation event " + operation, e); }
        }
        _receivers.Clear();
        if (!received && _unreceived.Add((s, operation)))
            World.Log.Once($"anim.event.{_controller?.Name}.{s.Name}.{operation}",
                $"warning: animation event \"{operation}\" of {_controller?.Name}/{s.Name} on \"{owner.Name}\" has no receiver");
        return l.State == s && IsActiveAndEnabled;
    }

    private static float Fraction(AnimatorState s, float t)
    {
        if (!s.Loop) return Mathf.Clamp01(t);
        float f = t - MathF.Floor(t);
        return f;
    }
}
