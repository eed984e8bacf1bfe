namespace LaneBrawler.Engine.Animation;

/// <summary>
/// An animation controller: named triggers, bools and floats, layer weights and an enabled flag, driving a
/// small state graph (<see cref="AnimatorController"/>). Drawing reads the current state and its progress to
/// pose the model procedurally; clip events call operations by name on this object's components.
/// <para>
/// Parameters behave as the game expects of them: a trigger stays set until a transition that tests it
/// fires (which consumes it) or <see cref="ResetTrigger"/> clears it; unknown parameters read as false / 0.
/// Disabling the component (or its object) freezes the graph where it is: no time passes, no events fire.
/// </para>
/// </summary>
public sealed partial class Animator : Component
{
    /// <summary>Layers an animator keeps weights for even without a controller.</summary>
    public const int MinLayerSlots = 4;

    // The parameters the bound controller knows sit in slots by its numbering, so its transitions test them
    // without a name lookup; any other name the game sets (and every name before a controller is bound) sits
    // in the dictionaries. A slot holds a value once it was set or given its default, as a key would.
    private readonly Dictionary<string, bool> _triggers = new();
    private readonly Dictionary<string, bool> _bools = new();
    private readonly Dictionary<string, float> _floats = new();
    private Slot<bool>[] _triggerSlots = [];
    private Slot<bool>[] _boolSlots = [];
    private Slot<float>[] _floatSlots = [];
    private float[] _layerWeights = [1f, 0f, 0f, 0f];
    private AnimatorController? _controller;

    private struct Slot<T>
    {
        public T Value;
        public bool Held;
    }

    /// <summary>
    /// The state graph. Assigning one freezes it (<see cref="AnimatorController.Seal"/>), starts every layer
    /// in its default state, takes the layers' authored weights and the declared parameter defaults (values
    /// the game set already are kept).
    /// </summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            var old = _controller;
            _controller = value;
            Bind(old, value);
        }
    }

    /// <summary>Playback speed multiplier of all states.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Advance on unscaled time, so the graph keeps playing while the game is paused (menus).</summary>
    public bool UseUnscaledTime { get; set; }

    public void SetTrigger(string name) => Set(_controller?.Triggers, _triggerSlots, _triggers, name, true);
    public void ResetTrigger(string name) => Set(_controller?.Triggers, _triggerSlots, _triggers, name, false);
    public bool IsTriggerSet(string name) => Get(_controller?.Triggers, _triggerSlots, _triggers, name);
    public void SetBool(string name, bool value) => Set(_controller?.Bools, _boolSlots, _bools, name, value);
    public bool GetBool(string name) => Get(_controller?.Bools, _boolSlots, _bools, name);
    public void SetFloat(string name, float value) => Set(_controller?.Floats, _floatSlots, _floats, name, value);
    public float GetFloat(string name) => Get(_controller?.Floats, _floatSlots, _floats, name);

    private static void Set<T>(ParameterSlots? known, Slot<T>[] slots, Dictionary<string, T> others, string name, T value)
    {
        if (known != null && known.TryGet(name, out int slot)) slots[slot] = new Slot<T> { Value = value, Held = true };
        else others[name] = value;
    }

    // A slot or key that holds nothing reads as the kind's default (false, 0).
    private static T Get<T>(ParameterSlots? known, Slot<T>[] slots, Dictionary<string, T> others, string name) where T : struct =>
        known != null && known.TryGet(name, out int slot) ? slots[slot].Value : others.GetValueOrDefault(name);

    /// <summary>Gives the old controller's slots back to the dictionaries, then takes the new one's from them;
    /// a name that held nothing takes its declared default.</summary>
    private void MoveParameters(AnimatorController? old, AnimatorController? controller)
    {
        if (old != null)
        {
            MoveOut(old.Triggers, _triggerSlots, _triggers);
            MoveOut(old.Bools, _boolSlots, _bools);
            MoveOut(old.Floats, _floatSlots, _floats);
        }
        _triggerSlots = MoveIn<bool>(controller?.Triggers, _triggers);
        _boolSlots = MoveIn<bool>(controller?.Bools, _bools);
        _floatSlots = MoveIn<float>(controller?.Floats, _floats);
        if (controller == null) return;
        foreach (var (name, value) in controller.FloatDefaultTable) Default(controller.Floats, _floatSlots, name, value);
        foreach (var (name, value) in controller.BoolDefaultTable) Default(controller.Bools, _boolSlots, name, value);
    }

    private static void MoveOut<T>(ParameterSlots known, Slot<T>[] slots, Dictionary<string, T> others)
    {
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].Held) others[known[i]] = slots[i].Value;
    }

    private static Slot<T>[] MoveIn<T>(ParameterSlots? known, Dictionary<string, T> others)
    {
        if (known == null || known.Count == 0) return [];
        var slots = new Slot<T>[known.Count];
        for (int i = 0; i < slots.Length; i++)
            if (others.Remove(known[i], out var value)) slots[i] = new Slot<T> { Value = value, Held = true };
        return slots;
    }

    private static void Default<T>(ParameterSlots known, Slot<T>[] slots, string name, T value)
    {
        if (known.TryGet(name, out int slot) && !slots[slot].Held) slots[slot] = new Slot<T> { Value = value, Held = true };
    }

    /// <summary>Sets a layer's weight, clamped to 0..1; indices outside the animator's layers are ignored.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (layer >= 0 && layer < _layerWeights.Length) _layerWeights[layer] = Mathf.Clamp01(weight);
    }

    public float GetLayerWeight(int layer) => layer >= 0 && layer < _layerWeights.Length ? _layerWeights[layer] : 0f;

    /// <summary>Layers that hold a weight: the controller's layers, at least <see cref="MinLayerSlots"/>.</summary>
    public int LayerSlots => _layerWeights.Length;

    internal bool ConsumeTrigger(string name)
    {
        if (!IsTriggerSet(name)) return false;
        ResetTrigger(name);
        return true;
    }
}
