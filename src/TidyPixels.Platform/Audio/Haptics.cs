namespace TidyPixels.Platform;

/// <summary>A light haptic pulse: one short, light vibration where the device has a way to give one.</summary>
public interface IHaptics
{
    void LightPulse();
}

/// <summary>Counts the pulses it is asked for and gives none.</summary>
public sealed class CountingHaptics : IHaptics
{
    public int Pulses { get; private set; }

    public void LightPulse() => Pulses++;
}
