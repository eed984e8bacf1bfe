/// <summary>A setting saved as a flag under <paramref name="Key"/>: 1 for on, 0 for off; a missing key reads as
/// <paramref name="OnWhenNeverSaved"/>, any other value as off.</summary>
public sealed record SavedFlag(string Key, bool OnWhenNeverSaved = false)
{
    public bool Get() => SaveLoadManager.Store.GetInt(Key, OnWhenNeverSaved ? 1 : 0) == 1;
    public void Set(bool on) => SaveLoadManager.Store.SetInt(Key, on ? 1 : 0);
}

/// <summary>A setting saved as a float from 0 to 1 under <paramref name="Key"/>: a missing key or a NaN reads as
/// <paramref name="Default"/>, a value outside as the nearest end.</summary>
public sealed record SavedFraction(string Key, float Default = 1f)
{
    public float Get()
    {
        float v = SaveLoadManager.Store.GetFloat(Key, Default);
        return float.IsNaN(v) ? Default : Math.Clamp(v, 0f, 1f);
    }

    public void Set(float value) => SaveLoadManager.Store.SetFloat(Key, value);
}
