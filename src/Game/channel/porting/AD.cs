using Engine;

namespace Jx;

/// <summary>
/// The channel's ad facade: interstitials ("plaques"), rewarded-video readiness and the cross-promotion slot.
/// The desktop has no ad module: interstitials are recorded and answered as not ready, and videos are ready.
/// </summary>
public static class AD
{
    public const string c_HutuiSlot = "mini_video";

    private static readonly List<Action<string>> s_VideoReadyListeners = new();

    /// <summary>An interstitial is on screen.</summary>
    public static bool isPlaqueShowing;
    /// <summary>A rewarded video is playing.</summary>
    public static bool isVideoPlaying;
    /// <summary>The cross-promotion slot waits to be restored; it is not opened meanwhile.</summary>
    public static bool isHutuiRestorePending;
    public static bool isHutuiClosed;

    static AD()
    {
        ProcessStatics.Register(static () =>
        {
            lock (s_VideoReadyListeners) s_VideoReadyListeners.Clear();
            isPlaqueShowing = isVideoPlaying = isHutuiRestorePending = isHutuiClosed = false;
        });
    }

    public static void AddVideoReadyListener(Action<string> _Listener)
    {
        lock (s_VideoReadyListeners) s_VideoReadyListeners.Add(_Listener);
    }

    public static void RemoveVideoReadyListener(Action<string> _Listener)
    {
        lock (s_VideoReadyListeners) s_VideoReadyListeners.Remove(_Listener);
    }

    public static void OpenPlaque(string? adName, Action? onPlayed = null, Action? onFailed = null, Action? onNotReady = null, Action? onCompleted = null)
    {
        if (isPlaqueShowing || isVideoPlaying)
        {
            Log.Info("[AD] OpenPlaque " + adName + " skipped: an ad is already showing");
            return;
        }
        if (string.IsNullOrEmpty(adName))
        {
            Log.Error("[AD] OpenPlaque with an empty placement");
            onFailed?.Invoke();
            return;
        }
        if (GameTest.isSkipPlaqueAd)
        {
            Log.Info("[AD] OpenPlaque " + adName + " skipped by the test switch");
            onPlayed?.Invoke();
            onCompleted?.Invoke();
            return;
        }
        Qv.SdkBridge.Call("openPlaque", adName);
        onNotReady?.Invoke();
    }

    public static bool IsVideoReady(string? adName, GameObject? go = null, bool isForUI = false)
    {
        if (string.IsNullOrEmpty(adName))
        {
            Log.Error("[AD] IsVideoReady with an empty placement on " + (go?.Name ?? "none"));
            return false;
        }
        bool ready = GameTest.isSkipVideoAd || IsModuleVideoReady(adName);
        if (ready && isForUI) NotifyVideoReady(adName);
        return ready;
    }

    // The desktop's stand-in always has a video: the ad manager counts it as watched at once.
    private static bool IsModuleVideoReady(string _AdName) => true;

    private static void NotifyVideoReady(string _AdName)
    {
        Action<string>[] listeners;
        lock (s_VideoReadyListeners) listeners = s_VideoReadyListeners.ToArray();
        foreach (var listener in listeners)
        {
            try
            {
                listener(_AdName);
            }
            catch (Exception e)
            {
                Log.Error("[AD] A video-ready listener failed: " + e.Message);
            }
        }
    }

    public static void ShowHutui()
    {
        if (!GameConfigs.channelConfig.oppoHutui || isHutuiRestorePending) return;
        isHutuiClosed = false;
        Qv.SdkBridge.Call("showHutui", c_HutuiSlot);
    }

    public static void CloseHutui()
    {
        if (!GameConfigs.channelConfig.oppoHutui) return;
        isHutuiClosed = true;
        Qv.SdkBridge.Call("closeHutui", c_HutuiSlot);
    }
}
