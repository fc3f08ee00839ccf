namespace Platform;

/// <summary>How hard the phone's vibration motor is asked to tap.</summary>
public enum HapticImpact
{
    Light,
    Medium,
    Heavy,
}

/// <summary>The phone's impact feedback.</summary>
public interface IHaptics
{
    void Play(HapticImpact impact);
}
