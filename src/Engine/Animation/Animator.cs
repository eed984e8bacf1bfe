namespace LaneBrawler.Engine.Animation;

/// <summary>
/// An animation controller: named triggers, bools and floats, layer weights and an enabled flag, driving a
/// small state graph (<see cref="AnimatorController"/>). Drawing reads the current state and its progress to
/// pose the model procedurally; clip events call operations by name on this object's components.
/// </summary>
public sealed partial class Animator : Component
{
    private readonly Dictionary<string, bool> _triggers = new();
    private readonly Dictionary<string, bool> _bools = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly float[] _layerWeights = [1f, 0f, 0f, 0f];

    public AnimatorController? Controller { get; set; }
    /// <summary>Playback speed multiplier of all states.</summary>
    public float Speed { get; set; } = 1f;

    public void SetTrigger(string name) => _triggers[name] = true;
    public void ResetTrigger(string name) => _triggers[name] = false;
    public bool IsTriggerSet(string name) => _triggers.TryGetValue(name, out var v) && v;
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (layer >= 0 && layer < _layerWeights.Length) _layerWeights[layer] = Mathf.Clamp01(weight);
    }

    public float GetLayerWeight(int layer) => layer >= 0 && layer < _layerWeights.Length ? _layerWeights[layer] : 0f;

    internal bool ConsumeTrigger(string name)
    {
        if (!IsTriggerSet(name)) return false;
        _triggers[name] = false;
        return true;
    }
}
