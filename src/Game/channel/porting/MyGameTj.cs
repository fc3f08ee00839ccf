using Engine;

namespace Jx;

/// <summary>The game's statistics senders: fixed event names, empty labels dropped, key-value lists made into maps.</summary>
public static class MyGameTj
{
    // Each world keeps its own, as each run of the program would.
    private sealed class TjStatics
    {
        private static readonly WorldLocal<TjStatics> s_World = new(static () => new TjStatics());
        public static TjStatics Current => s_World.Value;
        public bool homeshow;
    }

    /// <summary>True once "app_home_show" went out in this process; not saved, so every cold start sends it again.</summary>
    public static bool homeshow { get => TjStatics.Current.homeshow; set => TjStatics.Current.homeshow = value; }

    private static readonly IReadOnlyList<string?> s_NoPairs = Array.Empty<string?>();

    private static Qv.TjManager Tj => Qv.TjManager.Instance;

    public static void LoadingShow() => CustomEvent("app_loading_show", "");

    /// <summary>The first time in the process only; opens the channel banner with it.</summary>
    public static void HomeShow()
    {
        if (homeshow) return;
        OpenBanner();
        homeshow = true;
        CustomEvent("app_home_show", "");
    }

    /// <summary>A widget found its rewarded video ready and shows its button.</summary>
    public static void VideoShow(string? adPos)
    {
        if (string.IsNullOrEmpty(adPos)) return;
        CustomEvent("ad_video_ready", "ad_pos", adPos, s_NoPairs);
    }

    /// <summary>A mission ended; the label is its number.</summary>
    public static void mission(string? value) => SendLabelled("mission", value);

    public static void shop(string? value) => SendLabelled("shop", value);

    public static void box(string? value) => SendLabelled("box", value);

    public static void planet(string? value) => SendLabelled("planet", value);

    public static void prop(string? value) => SendLabelled("prop", value);

    public static void self_Start(string? level, IReadOnlyList<string?>? keyValues) =>
        CustomEvent("self_Start", "level", level, keyValues);

    public static void self_InGame(string? level, IReadOnlyList<string?>? keyValues) =>
        CustomEvent("self_InGame", "level", level, keyValues);

    /// <summary>An event with a label; a blank label sends the event bare.</summary>
    public static void CustomEvent(string eventId, string? label)
    {
        Log.Info("=======> CustomEvent " + eventId + " - " + label);
        if (string.IsNullOrWhiteSpace(label)) Tj.TJCustomEvent(eventId);
        else Tj.TJCustomEvent(eventId, label);
    }

    /// <summary>
    /// An event with the map <paramref name="key"/> = <paramref name="val"/> plus the pairs of a flat list
    /// (key, value, key, value...); a trailing odd entry is ignored and a repeated key keeps its last value.
    /// </summary>
    public static void CustomEvent(string eventId, string? key, string? val, IReadOnlyList<string?>? keyValues)
    {
        // A missing key cannot go into the map; as an empty one it is refused below like any blank key.
        var map = new Dictionary<string, string?>(StringComparer.Ordinal) { [key ?? ""] = val };
        if (keyValues != null && keyValues.Count >= 2)
        {
            for (int i = 0; i < keyValues.Count / 2; i++)
                map[keyValues[2 * i] ?? ""] = keyValues[2 * i + 1];
        }
        CustomEvent(eventId, map);
    }

    /// <summary>An event with an attribute map; nothing goes out for an empty map or one with a blank key.</summary>
    public static void CustomEvent(string eventId, IDictionary<string, string?>? map)
    {
        if (map == null || map.Count == 0) return;
        var attributes = new Dictionary<string, string>(map.Count, StringComparer.Ordinal);
        bool blankKey = false;
        var joined = new System.Text.StringBuilder();
        foreach (var e in map)
        {
            if (joined.Length > 0) joined.Append(',');
            joined.Append(e.Key).Append(':').Append(e.Value);
            if (string.IsNullOrWhiteSpace(e.Key)) blankKey = true;
            attributes[e.Key] = e.Value ?? "";
        }
        if (blankKey)
        {
            Log.Info("=======> [Invliad] CustomEvent " + eventId + " - " + joined);
            return;
        }
        Log.Info("=======> CustomEvent " + eventId + " - " + joined);
        Tj.TJCustomEvent(eventId, attributes);
    }

    // The sender's test is "empty", not "white space": a label of spaces still sends the event, bare.
    private static void SendLabelled(string eventId, string? value)
    {
        if (string.IsNullOrEmpty(value)) return;
        CustomEvent(eventId, value);
    }

    // The channel banner opens with the home event and stays open for the run.
    private static void OpenBanner() => AD.OpenBanner();
}
