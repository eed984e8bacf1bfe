/// <summary>
/// The red flash of a hit, for the player and the enemies, kept by its owner and started again on every hit
/// (it allocates nothing): the first slots of a model turn red for a moment, then each takes back its own
/// material where one is given. Without a model or a red material it does nothing.
/// </summary>
public sealed class RedFlash(float seconds) : RoutineBody
{
    private IMaterialSlots? _target;
    private Material? _red, _body, _second;
    private int _slots;
    // The copy of the slots the flash changes and assigns back, kept from one flash to the next.
    private Material[] _materials = [];

    /// <summary>Sets up the next run: the first <paramref name="slots"/> slots of <paramref name="target"/> turn
    /// <paramref name="red"/>; afterwards slot 0 takes <paramref name="body"/> and slot 1 <paramref name="second"/>.</summary>
    public RedFlash For(IMaterialSlots? target, Material? red, int slots, Material? body, Material? second = null)
    {
        (_target, _red, _slots, _body, _second) = (target, red, slots, body, second);
        return this;
    }

    /// <summary>Makes the copy of the slots for <paramref name="target"/> now (a model's build), so its first
    /// flash allocates nothing.</summary>
    public void SizeFor(IMaterialSlots? target)
    {
        if (target != null && _materials.Length != target.MaterialCount) _materials = new Material[target.MaterialCount];
    }

    protected override Wait? Resume()
    {
        switch (Step)
        {
            case 0:
                if (_target == null || _red == null) return null;
                if (_materials.Length != _target.MaterialCount) _materials = new Material[_target.MaterialCount];
                for (int i = 0; i < _materials.Length; i++) _materials[i] = i < _slots ? _red : _target.MaterialAt(i);
                _target.Materials = _materials;
                return Wait.ForSeconds(seconds);
            default:
                if (_materials.Length >= 2 && _second != null) _materials[1] = _second;
                if (_body != null) _materials[0] = _body;
                _target!.Materials = _materials;
                _target = null;
                return null;
        }
    }
}
