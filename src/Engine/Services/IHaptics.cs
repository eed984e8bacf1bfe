namespace LaneBrawler.Engine;

public enum HapticPulse { Selection, SoftImpact, MediumImpact }

/// <summary>Haptic feedback with a global on/off switch. Pulses while switched off are dropped.</summary>
public interface IHaptics
{
    bool Enabled { get; set; }
    void Play(HapticPulse pulse);
}

/// <summary>Desktop machines have no vibration motor: this service accepts pulses and does nothing.</summary>
public sealed class NoHaptics : IHaptics
{
    public bool Enabled { get; set; } = true;
    public void Play(HapticPulse pulse) { }
}

/// <summary>Records the pulses that would have played, for tests.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public bool Enabled { get; set; } = true;
    public List<HapticPulse> Pulses { get; } = new();
    public void Play(HapticPulse pulse)
    {
        if (Enabled) Pulses.Add(pulse);
    }
}
