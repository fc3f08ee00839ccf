/*
 * Answers whether a video placement is ready, in three ways: asked directly, through a short-lived
 * cache, or by a subscription that polls on timers. All of them end in IsVideoReady, which asks
 * the SDK and, for UI callers, tells the ready listeners. A subscription arms one timer at a time:
 * Schedule starts it, Poll runs when it fires and arms the next if the subscription loops and is
 * still listed. The cache, the subscriptions and the listener lists belong to the current world.
 */
using Engine;

namespace Jx;

public static partial class AD
{
    /// <summary>Seconds during which a cached readiness answer stays valid.</summary>
    public const float INTERVAL_LAZY_READY = 5.0f;

    // Each world keeps its own, as each run of the program would.
    private sealed class ReadinessState
    {
        private static readonly WorldLocal<ReadinessState> s_World = new(static () => new ReadinessState());
        public static ReadinessState Current => s_World.Value;
        public readonly Dictionary<string, LazyReadyState> lazyReadyStates = new(StringComparer.Ordinal);
        public readonly List<SubscribeInfo> subscribes = new();
        public readonly List<Action<string>> eventVideReady = new();
        public readonly List<Action<string>> eventVideoPlayed = new();
        public readonly List<Action<string>> eventVideoFailed = new();
    }

    /// <summary>
    /// These accessors look up the current world's state on every use, so a list fetched in one
    /// world must not be kept for use in another.
    /// </summary>
    private static Dictionary<string, LazyReadyState> lazyReadyStates => ReadinessState.Current.lazyReadyStates;
    private static List<SubscribeInfo> subscribes => ReadinessState.Current.subscribes;
    private static List<Action<string>> eventVideReady => ReadinessState.Current.eventVideReady;
    private static List<Action<string>> eventVideoPlayed => ReadinessState.Current.eventVideoPlayed;
    private static List<Action<string>> eventVideoFailed => ReadinessState.Current.eventVideoFailed;

    /// <summary>One placement's cached readiness.</summary>
    public sealed class LazyReadyState
    {
        /// <summary>
        /// Minus the cache interval: -5 + 5 = 0, so the first query at time 0 or later already asks
        /// the SDK.
        /// </summary>
        public float lastTime = -5f;
        public bool isReady;
    }

    /// <summary>One readiness subscription; dropping it cancels its pending poll.</summary>
    public sealed class SubscribeInfo
    {
        public string adName { get; set; } = "";
        public bool loop { get; set; }
        public float interval { get; set; } = 1f;
        public float delay { get; set; }
        public bool ignoreTimeScale { get; set; }
        public Action<bool>? callback;
        public bool isReady { get; set; }
        public GameTimer.TimerInfo? timer;
        public float lastCallbackTime { get; set; }

        public void Destroy()
        {
            // Seconds timers and frame timers are removed by different calls, so the kind is
            // tested first; with no timer pending neither branch runs.
            if (timer is GameTimer.SecondsTimerInfo seconds) GameTimer.inst.RemoveTimer(seconds);
            else if (timer is GameTimer.FrameTimerInfo frame) GameTimer.inst.RemoveFrameTimer(frame);
            timer = null;
        }
    }

    /// <summary>
    /// An empty name is logged and counts as not ready. When ads are skipped for testing, the SDK
    /// is not asked at all. With isForUI, a ready answer is also passed to the ready listeners,
    /// which run before this method returns.
    /// </summary>
    public static bool IsVideoReady(string? adName, GameObject? go = null, bool isForUI = false)
    {
        if (string.IsNullOrEmpty(adName))
        {
            Log.Error("=======s广告位，为空" + (go != null ? go.Name : ""));
            return false;
        }
        bool ready = GameTest.isSkipVideoAd || Sdk.IsAdReady(adName);
        if (ready && isForUI) Notify(eventVideReady, adName, "eventVideReady EXCPTION : ");
        return ready;
    }

    /// <summary>Readiness asked of the SDK at most once per <see cref="INTERVAL_LAZY_READY"/> unscaled seconds.</summary>
    public static bool IsVideoReady_Lazy(string adName, bool isForUI)
    {
        var state = LazyState(adName);
        float now = Time.UnscaledTimeSinceStart;
        // Asked at 12 s, a call at 16.9 s returns the cached answer and one at 17 s asks again.
        // Listeners are told only on such a refresh, never from the cache.
        if (now >= state.lastTime + INTERVAL_LAZY_READY)
        {
            state.isReady = IsVideoReady(adName, null, isForUI);
            state.lastTime = now;
        }
        return state.isReady;
    }

    /// <summary>
    /// Makes the next lazy query ask the SDK: -6 + 5 = -1 lies below any time since start, even 0.
    /// Until then the entry reads as not ready.
    /// </summary>
    public static void ResetVideoReady_Lazy(string adName)
    {
        var state = LazyState(adName);
        state.lastTime = -6f;
        state.isReady = false;
    }

    /// <summary>
    /// Creates the entry on first use. The name must not be null, since the dictionary throws on a
    /// null key.
    /// </summary>
    private static LazyReadyState LazyState(string adName)
    {
        if (!lazyReadyStates.TryGetValue(adName, out var state)) lazyReadyStates[adName] = state = new LazyReadyState();
        return state;
    }

    /// <summary>
    /// Polls readiness after <paramref name="delay"/> seconds (then every <paramref name="intrval"/> when looping) and
    /// calls back when it changes. A delay of 0 polls on the next frame.
    /// </summary>
    public static SubscribeInfo SubscribeVideoReady(string adName, bool loop, float intrval, float delay, bool ignoreTimeScale, Action<bool>? callback)
    {
        // An interval of 0.2 becomes 1 second and a negative delay becomes 0, meaning the next
        // frame. As isReady starts false, a first poll that finds nothing ready makes no callback.
        var info = new SubscribeInfo
        {
            adName = adName,
            loop = loop,
            interval = Math.Max(intrval, 1f),
            delay = Math.Max(delay, 0f),
            ignoreTimeScale = ignoreTimeScale,
            callback = callback,
            isReady = false,
        };
        subscribes.Add(info);
        Schedule(info, info.delay);
        return info;
    }

    // The timer service makes no timer of 0 seconds, so "at once" is the next frame.
    private static void Schedule(SubscribeInfo info, float seconds)
    {
        var timers = GameTimer.inst;
        // Each timer serves one poll; looping comes from Poll scheduling again, not from the
        // timer's repeat count.
        info.timer = seconds > 0f
            ? timers.AddTimer(seconds, 1, info.ignoreTimeScale, () => Poll(info))
            : timers.AddFrameTimer(1, 1, () => Poll(info));
    }

    private static void Poll(SubscribeInfo info)
    {
        // The timer has fired, so its reference is dropped before the callback can call Destroy on
        // it.
        info.timer = null;
        // Asked as for UI, so the ready listeners hear of every poll that finds the ad ready,
        // while the subscriber's callback hears only of changes.
        bool ready = IsVideoReady(info.adName, null, true);
        if (ready != info.isReady)
        {
            info.isReady = ready;
            info.lastCallbackTime = Time.UnscaledTimeSinceStart;
            info.callback?.Invoke(ready);
        }
        // Checked after the callback, which may have unsubscribed; being off the list is what ends
        // the loop.
        if (info.loop && subscribes.Contains(info)) Schedule(info, info.interval);
    }

    /// <summary>
    /// Removes the first subscription with this name and an equal callback; identical ones
    /// subscribed later stay and need their own call.
    /// </summary>
    public static void UnsubscribeVideoReady(string adName, Action<bool>? callback)
    {
        var info = subscribes.Find(s => s.adName == adName && Equals(s.callback, callback));
        if (info != null) UnsubscribeVideoReady(info);
    }

    /// <summary>
    /// Cancels the pending poll as well as leaving the list. Null or an already removed
    /// subscription is harmless.
    /// </summary>
    public static void UnsubscribeVideoReady(SubscribeInfo? info)
    {
        if (info == null) return;
        info.Destroy();
        subscribes.Remove(info);
    }

    public static void RegEventVideoReady(Action<string>? handler, bool multi) => Register(eventVideReady, handler, multi);
    public static void RegEventVideoPlayed(Action<string>? handler, bool multi) => Register(eventVideoPlayed, handler, multi);
    public static void RegEventVideoFailed(Action<string>? handler, bool multi) => Register(eventVideoFailed, handler, multi);
    public static void UnRegEventVideoReady(Action<string>? handler) => Unregister(eventVideReady, handler);
    public static void UnRegEventVideoPlayed(Action<string>? handler) => Unregister(eventVideoPlayed, handler);
    public static void UnRegEventVideoFailed(Action<string>? handler) => Unregister(eventVideoFailed, handler);

    /// <summary>
    /// Without multi, a handler already listed moves to the end instead of being added twice. With
    /// multi, a handler registered twice is called twice per event.
    /// </summary>
    private static void Register(List<Action<string>> list, Action<string>? handler, bool multi)
    {
        if (handler == null) return;
        if (!multi) list.Remove(handler);
        list.Add(handler);
    }

    /// <summary>
    /// Takes out one occurrence, so a handler registered twice needs two calls.
    /// </summary>
    private static void Unregister(List<Action<string>> list, Action<string>? handler)
    {
        if (handler != null) list.Remove(handler);
    }

    // Listeners may (un)register while being told: tell a copy.
    private static void Notify(List<Action<string>> list, string adName, string errorPrefix)
    {
        if (list.Count == 0) return;
        foreach (var listener in list.ToArray())
        {
            // Each listener is guarded on its own, so one that throws is logged and the rest are
            // still told.
            try
            {
                listener(adName);
            }
            catch (Exception e)
            {
                Log.Error(errorPrefix + e.Message);
            }
        }
    }
}
