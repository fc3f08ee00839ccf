using Engine;

namespace Jx;

/// <summary>The game's statistics senders.</summary>
public static class MyGameTj
{
    private static bool s_HomeShown;

    static MyGameTj()
    {
        ProcessStatics.Register(static () => s_HomeShown = false);
    }

    private static global::Platform.StatisticsRecorder Stats => global::Platform.PlatformServices.Statistics;

    public static void LoadingShow() => Stats.Send("app_loading_show");

    /// <summary>The first time in the process only.</summary>
    public static void HomeShow()
    {
        if (s_HomeShown) return;
        s_HomeShown = true;
        Stats.Send("app_home_show");
    }

    public static void planet(string? value)
    {
        if (string.IsNullOrEmpty(value)) return;
        Stats.Send("planet", value);
    }

    /// <summary>A mission ended; the label is its number.</summary>
    public static void mission(string? value)
    {
        if (string.IsNullOrEmpty(value)) return;
        Stats.Send("mission", value);
    }
}
