/*
 * Passes custom events on to MyGameTj, reports level start, failure and success to the SDK's
 * statistics manager, and keeps four lists of video-ad handlers. The level calls share one
 * remembered name: Level_Enter stores it and the two result calls report under it, so a level has
 * to be entered before its result is sent. The handler lists belong to the current world and are
 * edited through the subscribe and unsubscribe pairs, which do not invoke the handlers.
 */
using System.Globalization;
using Engine;

namespace Jx;

/// <summary>A second statistics facade: the same sending forms plus level events and video-ad event lists.</summary>
public static class GameTJ
{
    // Each world keeps its own, as each run of the program would.
    private sealed class TjStatics
    {
        private static readonly WorldLocal<TjStatics> s_World = new(static () => new TjStatics());
        public static TjStatics Current => s_World.Value;
        public readonly List<Action<string>> onVideoAdShow = new();
        public readonly List<Action<string>> onVideoAdPlay = new();
        public readonly List<Action<string>> onVideoAdSuccess = new();
        public readonly List<Action<string>> onVideoAdFail = new();
        public string currLevelName = "";
    }

    public static List<Action<string>> onVideoAdShow => TjStatics.Current.onVideoAdShow;
    public static List<Action<string>> onVideoAdPlay => TjStatics.Current.onVideoAdPlay;
    public static List<Action<string>> onVideoAdSuccess => TjStatics.Current.onVideoAdSuccess;
    public static List<Action<string>> onVideoAdFail => TjStatics.Current.onVideoAdFail;
    /// <summary>
    /// Empty until the first Level_Enter; a failure or success does not clear it, so a retry can
    /// report under the same name.
    /// </summary>
    public static string currLevelName { get => TjStatics.Current.currLevelName; set => TjStatics.Current.currLevelName = value; }

    public static void CustomEvent(string eventId, string? label) => MyGameTj.CustomEvent(eventId, label);

    /// <summary>
    /// For example, key "level", val "3" and the list "hp", "10", "x" send level=3 and hp=10; the
    /// unpaired "x" is dropped.
    /// </summary>
    public static void CustomEvent(string eventId, string? key, string? val, IReadOnlyList<string?>? keyValues) =>
        MyGameTj.CustomEvent(eventId, key, val, keyValues);

    public static void CustomEvent(string eventId, IDictionary<string, string?>? map) => MyGameTj.CustomEvent(eventId, map);

    /// <summary>
    /// The invariant culture keeps the reported name independent of the device's language settings.
    /// </summary>
    public static void Level_Enter(int level) => Level_Enter(level.ToString(CultureInfo.InvariantCulture));

    public static void Level_Enter(string name)
    {
        currLevelName = name ?? "";
        Log.Info("=======> Level_Enter " + currLevelName);
        Qv.TjManager.Instance.StartLevel(currLevelName);
    }

    public static void Level_Fail()
    {
        Log.Info("=======> Level_Fail " + currLevelName);
        Qv.TjManager.Instance.FailLevel(currLevelName, "");
    }

    public static void Level_Succ()
    {
        Log.Info("=======> Level_Succ " + currLevelName);
        Qv.TjManager.Instance.FinishLevel(currLevelName, "");
    }

    public static void SubscribeVideoAdShow(Action<string>? handler) => Subscribe(onVideoAdShow, handler);
    public static void UnsubscribeVideoAdShow(Action<string>? handler) => Unsubscribe(onVideoAdShow, handler);
    public static void SubscribeVideoAdPlay(Action<string>? handler) => Subscribe(onVideoAdPlay, handler);
    public static void UnsubscribeVideoAdPlay(Action<string>? handler) => Unsubscribe(onVideoAdPlay, handler);
    public static void SubscribeVideoAdSuccess(Action<string>? handler) => Subscribe(onVideoAdSuccess, handler);
    public static void UnsubscribeVideoAdSuccess(Action<string>? handler) => Unsubscribe(onVideoAdSuccess, handler);
    public static void SubscribeVideoAdFail(Action<string>? handler) => Subscribe(onVideoAdFail, handler);
    public static void UnsubscribeVideoAdFail(Action<string>? handler) => Unsubscribe(onVideoAdFail, handler);

    private static void Subscribe(List<Action<string>> list, Action<string>? handler)
    {
        // A null handler is ignored, but a repeated one is stored again and so needs as many
        // removals as it had additions.
        if (handler != null) list.Add(handler);
    }

    private static void Unsubscribe(List<Action<string>> list, Action<string>? handler)
    {
        // Removes the first equal delegate, if there is one. Equality means same target and
        // method, so a method group can be passed afresh, while a lambda must be the stored
        // instance. The live list changes, so doing this inside a foreach over it makes the
        // enumeration throw.
        if (handler != null) list.Remove(handler);
    }

    public static void initVideoAdEvents() { }

    public static string videoAdEventId(string adPos) => adPos;
}
