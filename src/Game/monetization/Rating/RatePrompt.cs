using Engine;

namespace Game;

/// <summary>
/// The platform's rating facility: its counters live in the device preferences. The game only moves the
/// custom-event count and may switch the prompt off for good.
/// </summary>
public static class RatePrompt
{
    public const string c_NrOfEventsKey = "NrOfEvents";
    public const string c_NeverKey = "RateNeverShow";

    /// <summary>The prompt's answers.</summary>
    public enum Option { Rated = 0, NotNow = 1, Never = 2 }

    private static Engine.Storage.PreferenceStore Prefs => World.Current.Preferences;

    public static int CustomEvents => Prefs.GetInt(c_NrOfEventsKey, 0);

    public static bool IsNever => Prefs.GetInt(c_NeverKey, 0) != 0;

    public static void IncreaseCustomEvents() => SetAndSave(c_NrOfEventsKey, CustomEvents + 1);

    public static void NeverShow() => SetAndSave(c_NeverKey, 1);

    public static bool IsCustomEventReached(RateGameSettingsData _Settings) => CustomEvents >= _Settings.m_MinCustomEvents;

    /// <summary>Whether the facility itself would offer its prompt: enough events, and never refused for good.</summary>
    public static bool ShouldShow(RateGameSettingsData _Settings) => !IsNever && IsCustomEventReached(_Settings);

    private static void SetAndSave(string key, int value)
    {
        var prefs = Prefs;
        prefs.SetInt(key, value);
        prefs.Save();
    }
}
