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

    private readonly Dictionary<string, bool> _triggers = new();
    private readonly Dictionary<string, bool> _bools = new();
    private readonly Dictionary<string, float> _floats = new();
    private float[] _layerWeights = [1f, 0f, 0f, 0f];
    private AnimatorController? _controller;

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
            _controller = value;
            Bind(value);
        }
    }

    /// <summary>Playback speed multiplier of all states.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Advance on unscaled time, so the graph keeps playing while the game is paused (menus).</summary>
    public bool UseUnscaledTime { get; set; }

    public void SetTrigger(string name) => _triggers[name] = true;
    public void ResetTrigger(string name) => _triggers[name] = false;
    public bool IsTriggerSet(string name) => _triggers.TryGetValue(name, out var v) && v;
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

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
        _triggers[name] = false;
        return true;
    }
}
