namespace LaneBrawler.Engine.Animation;

/// <summary>
/// The state graph of one model kind, shared by all its animators: layers (0 is the base layer) of states
/// with clip events, and transitions driven by the animator's parameters.
/// <para>
/// Authoring is a fluent chain that keeps a cursor on the layer, state and transition last named; each call
/// refines what the cursor points at:
/// <code>
/// var walker = new AnimatorController("walker")
///     .Float("waveSpeed", 1f)
///     .Layer(0)
///         .State("idle", 1.2f, loop: true)
///         .State("jump", 0.25f).Then("idle")
///         .Transition(AnimatorController.AnyState, "jump").WhenTrigger("jump")
///     .Layer(1, "arms")
///         .State("empty", 1f, loop: true)
///         .State("waveR", 0.4f, speedParameter: "waveSpeed").Event(0.5f, "RightWaveAnim").Then("empty")
///         .Transition(AnimatorController.AnyState, "waveR").WhenTrigger("Wave").WhenBool("isLeft", false);
/// </code>
/// </para>
/// The graph is checked and frozen when it is first assigned to an animator (<see cref="Seal"/>): a name that
/// names no state, a transition with nothing to wait for or a later edit is an authoring error and throws
/// with the controller, layer and state named.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>The source name of a transition that may start from whatever state is playing.</summary>
    public const string AnyState = "any";

    private readonly List<AnimatorLayer> _layers = new();
    private readonly Dictionary<string, float> _floatDefaults = new();
    private readonly Dictionary<string, bool> _boolDefaults = new();
    private AnimatorLayer? _layer;
    private AnimatorState? _state;
    private AnimatorTransition? _transition;
    private readonly List<AnimatorTransition> _pending = new();

    public AnimatorController(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorLayer> Layers => _layers;
    public IReadOnlyDictionary<string, float> FloatDefaults => _floatDefaults;
    public IReadOnlyDictionary<string, bool> BoolDefaults => _boolDefaults;
    // The same tables by their own type, walked without an enumerator on the heap.
    internal Dictionary<string, float> FloatDefaultTable => _floatDefaults;
    internal Dictionary<string, bool> BoolDefaultTable => _boolDefaults;

    private volatile bool _sealed;

    // The parameters the graph reads or declares, each kind numbered from 0 when the graph is sealed: an
    // animator keeps their values in arrays, so a transition's conditions are tested without a name lookup.
    internal readonly ParameterSlots Triggers = new();
    internal readonly ParameterSlots Bools = new();
    internal readonly ParameterSlots Floats = new();

    /// <summary>True once the graph is frozen (it has been bound to an animator).</summary>
    public bool IsSealed => _sealed;

    // ---- parameters ----

    /// <summary>Declares a float parameter with the value an animator starts with (0 otherwise). A state
    /// speed read from a parameter needs this, or the state would stand still until the game sets it.</summary>
    public AnimatorController Float(string name, float defaultValue)
    {
        Editable();
        _floatDefaults[name] = defaultValue;
        return this;
    }

    /// <summary>Declares a bool parameter with the value an animator starts with (false otherwise).</summary>
    public AnimatorController Bool(string name, bool defaultValue)
    {
        Editable();
        _boolDefaults[name] = defaultValue;
        return this;
    }

    // ---- layers and states ----

    /// <summary>Selects layer <paramref name="index"/>, creating it (and any missing lower layers).</summary>
    /// <param name="name">Display name of a new layer.</param>
    /// <param name="weight">The weight an animator starts with for this layer (default 1 for the base
    /// layer, 0 for the others; the game raises an overlay layer's weight while it plays).</param>
    public AnimatorController Layer(int index, string? name = null, float? weight = null)
    {
        Editable();
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        while (_layers.Count <= index) _layers.Add(new AnimatorLayer(_layers.Count, _layers.Count == index && name != null ? name : "Layer " + _layers.Count));
        _layer = _layers[index];
        if (weight is float w) _layer.DefaultWeight = Mathf.Clamp01(w);
        _state = null;
        _transition = null;
        return this;
    }

    /// <summary>Adds a state to the current layer (layer 0 when none was selected) and points the cursor at it.</summary>
    /// <param name="length">Clip length in seconds at speed 1 (must be above 0).</param>
    /// <param name="loop">Looping clips wrap and fire their events every loop; others hold their last frame.</param>
    /// <param name="speed">Speed multiplier of this state.</param>
    /// <param name="speedParameter">Float parameter that further multiplies the speed (e.g. an attack speed).</param>
    public AnimatorController State(string name, float length, bool loop = false, float speed = 1f, string? speedParameter = null)
    {
        Editable();
        if (_layer == null) Layer(0);
        var layer = _layer!;
        if (!(length > 0)) throw new ArgumentOutOfRangeException(nameof(length), $"{Where(name)}: a state's length must be above 0 seconds");
        if (layer.FindState(name) != null) throw new InvalidOperationException($"{Where(name)}: the state is defined twice");
        if (name == AnyState) throw new InvalidOperationException($"{Where(name)}: \"{AnyState}\" is reserved for any-state transitions");
        var state = new AnimatorState(layer, name, length, loop, speed, speedParameter);
        layer.StateList.Add(state);
        layer.DefaultState ??= state;
        _state = state;
        _transition = null;
        return this;
    }

    /// <summary>Makes the current state the layer's default (entry) state instead of the first one added.</summary>
    public AnimatorController Default()
    {
        var state = CurrentState(nameof(Default));
        state.Layer.DefaultState = state;
        return this;
    }

    /// <summary>Keys a clip event on the current state at <paramref name="normalizedTime"/> (0..1 of its clip).
    /// It fires in the frame the state's time passes that point: an event at 0 in the state's first frame,
    /// one at 1 in the frame a one-shot clip reaches its end, and a looping state's events once per loop.
    /// A state that is left stops firing at once (drawing may still blend it out).</summary>
    public AnimatorController Event(float normalizedTime, string operation)
    {
        var state = CurrentState(nameof(Event));
        if (!(normalizedTime >= 0 && normalizedTime <= 1))
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), $"{Where(state.Name)}: event \"{operation}\" must be keyed between 0 and 1");
        ArgumentException.ThrowIfNullOrEmpty(operation);
        int i = state.EventList.Count;
        while (i > 0 && state.EventList[i - 1].NormalizedTime > normalizedTime) i--;
        state.EventList.Insert(i, new AnimationEvent(normalizedTime, operation));
        return this;
    }

    /// <summary>Keys a clip event on the current state at <paramref name="seconds"/> into its clip.</summary>
    public AnimatorController EventAtSeconds(float seconds, string operation)
    {
        var state = CurrentState(nameof(EventAtSeconds));
        return Event(Math.Clamp(seconds / state.Length, 0f, 1f), operation);
    }

    /// <summary>When the current state's clip has played to its end, go to <paramref name="state"/>: an exit
    /// transition at normalized time 1 (for a one-shot clip that returns to a resting state).</summary>
    public AnimatorController Then(string state, float blend = 0.1f)
    {
        var from = CurrentState(nameof(Then));
        var saved = from;
        Transition(from.Name, state, blend).AfterExitTime(1f);
        _state = saved;
        return this;
    }

    // ---- transitions ----

    /// <summary>Adds a transition in the current layer from state <paramref name="from"/> (or
    /// <see cref="AnyState"/>) to <paramref name="to"/>, and points the cursor at it. States may be named
    /// before they are defined.</summary>
    /// <param name="blend">Seconds over which drawing blends the two poses.</param>
    public AnimatorController Transition(string from, string to, float blend = 0.1f)
    {
        Editable();
        if (_layer == null) Layer(0);
        var t = new AnimatorTransition(_layer!, from, to, Math.Max(0f, blend));
        if (from == AnyState) _layer!.AnyTransitionList.Add(t);
        else _pending.Add(t);
        _transition = t;
        return this;
    }

    /// <summary>The transition fires only when trigger <paramref name="trigger"/> is set, and consumes it.</summary>
    public AnimatorController WhenTrigger(string trigger)
    {
        var t = CurrentTransition(nameof(WhenTrigger));
        t.ConditionList.Add(new AnimatorCondition(ConditionKind.Trigger, trigger));
        t.HasTrigger = true;
        return this;
    }

    public AnimatorController WhenBool(string parameter, bool value = true)
    {
        CurrentTransition(nameof(WhenBool)).ConditionList.Add(new AnimatorCondition(ConditionKind.BoolEquals, parameter, BoolValue: value));
        return this;
    }

    /// <summary>The float parameter must be strictly greater than <paramref name="threshold"/>.</summary>
    public AnimatorController WhenFloatGreater(string parameter, float threshold)
    {
        CurrentTransition(nameof(WhenFloatGreater)).ConditionList.Add(new AnimatorCondition(ConditionKind.FloatGreater, parameter, Threshold: threshold));
        return this;
    }

    /// <summary>The float parameter must be strictly less than <paramref name="threshold"/>.</summary>
    public AnimatorController WhenFloatLess(string parameter, float threshold)
    {
        CurrentTransition(nameof(WhenFloatLess)).ConditionList.Add(new AnimatorCondition(ConditionKind.FloatLess, parameter, Threshold: threshold));
        return this;
    }

    /// <summary>
    /// The transition waits until the source state has played to <paramref name="normalizedTime"/>. A one-shot
    /// source is eligible from then on (it holds its last frame); a looping source only in the frame its
    /// time passes that point of a loop (for values of 1 or more: that point of the whole run, once).
    /// </summary>
    public AnimatorController AfterExitTime(float normalizedTime)
    {
        var t = CurrentTransition(nameof(AfterExitTime));
        if (t.FromName == AnyState) throw new InvalidOperationException($"{Where(t.ToName)}: an any-state transition cannot have an exit time");
        if (!(normalizedTime >= 0)) throw new ArgumentOutOfRangeException(nameof(normalizedTime));
        t.ExitTime = normalizedTime;
        return this;
    }

    // ---- freezing ----

    /// <summary>Resolves state names and freezes the graph; called when the controller is first bound.
    /// Throws <see cref="InvalidOperationException"/> naming the fault for a broken graph. A shared
    /// controller may be first bound by scenes on two threads at once: one seals it, the other waits.</summary>
    public void Seal()
    {
        if (_sealed) return;
        lock (_pending)
        {
            if (_sealed) return;
            foreach (var layer in _layers)
            {
                foreach (var t in layer.AnyTransitionList) Resolve(t);
            }
            foreach (var t in _pending)
            {
                Resolve(t);
                t.From = t.Layer.FindState(t.FromName)
                    ?? throw new InvalidOperationException($"{Name}/{t.Layer.Name}: a transition starts from the unknown state \"{t.FromName}\"");
                t.From.TransitionList.Add(t);
            }
            _pending.Clear();
            NumberParameters();
            _layer = null;
            _state = null;
            _transition = null;
            _sealed = true;
        }
    }

    private void NumberParameters()
    {
        foreach (var layer in _layers)
        {
            foreach (var t in layer.AnyTransitionList) NumberConditions(t);
            foreach (var state in layer.StateList)
            {
                if (state.SpeedParameter != null) state.SpeedSlot = Floats.Add(state.SpeedParameter);
                foreach (var t in state.TransitionList) NumberConditions(t);
            }
        }
        foreach (var name in _boolDefaults.Keys) Bools.Add(name);
        foreach (var name in _floatDefaults.Keys) Floats.Add(name);
    }

    private void NumberConditions(AnimatorTransition t)
    {
        var conditions = t.ConditionList;
        t.ConditionSlots = new int[conditions.Count];
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var kind = c.Kind switch
            {
                ConditionKind.Trigger => Triggers,
                ConditionKind.BoolEquals => Bools,
                _ => Floats,
            };
            t.ConditionSlots[i] = kind.Add(c.Parameter);
        }
    }

    private void Resolve(AnimatorTransition t)
    {
        t.To = t.Layer.FindState(t.ToName)
            ?? throw new InvalidOperationException($"{Name}/{t.Layer.Name}: a transition goes to the unknown state \"{t.ToName}\"");
        if (t.ConditionList.Count == 0 && t.ExitTime == null)
            throw new InvalidOperationException($"{Name}/{t.Layer.Name}: the transition {t.FromName} → {t.ToName} has no condition and no exit time");
    }

    private void Editable()
    {
        if (IsSealed) throw new InvalidOperationException($"{Name}: the controller is in use and can no longer be edited; author it fully before assigning it");
    }

    private AnimatorState CurrentState(string what)
    {
        Editable();
        return _state ?? throw new InvalidOperationException($"{Name}: {what} needs a state; call State(...) first");
    }

    private AnimatorTransition CurrentTransition(string what)
    {
        Editable();
        return _transition ?? throw new InvalidOperationException($"{Name}: {what} needs a transition; call Transition(...) first");
    }

    private string Where(string state) => $"{Name}/{_layer?.Name ?? "Layer 0"}/{state}";
}

/// <summary>The names of one kind of parameter a sealed controller knows, each with its slot number.</summary>
internal sealed class ParameterSlots
{
    private readonly Dictionary<string, int> _byName = new();
    private readonly List<string> _names = new();

    public int Count => _names.Count;
    public string this[int slot] => _names[slot];

    /// <summary>The slot of <paramref name="name"/>, numbered now when it has none.</summary>
    public int Add(string name)
    {
        if (_byName.TryGetValue(name, out int slot)) return slot;
        slot = _names.Count;
        _byName.Add(name, slot);
        _names.Add(name);
        return slot;
    }

    public bool TryGet(string name, out int slot) => _byName.TryGetValue(name, out slot);
}
