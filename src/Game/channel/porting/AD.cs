using System.Globalization;
using Engine;
using Qv;

namespace Jx;

/// <summary>
/// The game's one door to ads, over the SDK's ad module: a banner kept once opened, interstitials and rewarded
/// videos one at a time, readiness queries and the native slots. Outcomes always come back through callbacks.
/// </summary>
public static partial class AD
{
    /// <summary>A video whose outcome never arrives is given up after this many unscaled seconds and reported failed.</summary>
    public const float VIDEO_TIMEOUT = 30f;

    /// <summary>An interstitial whose outcome never arrives frees the latch after this many unscaled seconds.</summary>
    public const float PLAQUE_TIMEOUT = 30f;

    // Each world keeps its own, as each run of the program would.
    private sealed class FacadeState
    {
        private static readonly WorldLocal<FacadeState> s_World = new(static () => new FacadeState());
        public static FacadeState Current => s_World.Value;
        public bool showingPlaque;
        public bool isVideoAdCompleted = true;
        public int videoAdResult = -1;
        public ADParam? videoAdParam;
        public bool isVideoShowing;
        public int s_ecpm;
        public bool noAd;
        public AdRequest? s_Video;
        public AdRequest? s_Plaque;
    }

    private static bool showingPlaque { get => FacadeState.Current.showingPlaque; set => FacadeState.Current.showingPlaque = value; }
    private static bool isVideoAdCompleted { get => FacadeState.Current.isVideoAdCompleted; set => FacadeState.Current.isVideoAdCompleted = value; }
    private static int videoAdResult { get => FacadeState.Current.videoAdResult; set => FacadeState.Current.videoAdResult = value; }
    private static ADParam? videoAdParam { get => FacadeState.Current.videoAdParam; set => FacadeState.Current.videoAdParam = value; }
    private static bool isVideoShowing { get => FacadeState.Current.isVideoShowing; set => FacadeState.Current.isVideoShowing = value; }
    private static int s_ecpm { get => FacadeState.Current.s_ecpm; set => FacadeState.Current.s_ecpm = value; }
    private static bool noAd { get => FacadeState.Current.noAd; set => FacadeState.Current.noAd = value; }

    // Each accepted request carries its own outcome, so a late or lost reply cannot be delivered to another request.
    private static AdRequest? s_Video { get => FacadeState.Current.s_Video; set => FacadeState.Current.s_Video = value; }
    private static AdRequest? s_Plaque { get => FacadeState.Current.s_Plaque; set => FacadeState.Current.s_Plaque = value; }

    /// <summary>Ecpm of the last successful rewarded video.</summary>
    public static int ecpm
    {
        get => s_ecpm;
        set => s_ecpm = value;
    }

    /// <summary>A rewarded video was asked for and its outcome has not arrived.</summary>
    public static bool IsVideoShowing => isVideoShowing;

    /// <summary>No rewarded video awaits its outcome.</summary>
    public static bool IsVideoAdCompleted => isVideoAdCompleted;

    /// <summary>Outcome (<see cref="ADResult"/>) of the last rewarded video; -1 before any.</summary>
    public static int VideoAdResult => videoAdResult;

    /// <summary>Reply record of the last rewarded video.</summary>
    public static ADParam? VideoAdParam => videoAdParam;

    /// <summary>An interstitial is in progress.</summary>
    public static bool ShowingPlaque => showingPlaque;

    // The SDK module, with the facade's click hook installed (a new world makes a new module).
    private static ADManager Sdk
    {
        get
        {
            var sdk = ADManager.Instance;
            if (sdk.adClickFun == null) sdk.adClickFun = onAdClicked;
            return sdk;
        }
    }

    private static string ResultName(int result) =>
        Enum.IsDefined(typeof(ADResult), result) ? ((ADResult)result).ToString() : result.ToString(CultureInfo.InvariantCulture);

    // ---------- banner ----------

    public static void OpenBanner()
    {
        if (GameTest.skipBanner || isBannerShowing) return;
        isBannerShowing = true;
        Sdk.OpenAd(AdNames.Banner);
    }

    public static void CloseBanner()
    {
        if (!isBannerShowing) return;
        isBannerShowing = false;
        Sdk.CloseAd(AdNames.Banner);
    }

    // ---------- interstitials ----------

    public static void OpenPlaque(string? adName, Action<bool>? onPlayed = null, Action? onFailed = null,
        Action? onNotReady = null, Action? onCompleted = null)
    {
        if (showingPlaque)
        {
            Log.Info("LT---上一个插屏还没播放完成呢");
            return;
        }
        if (!isVideoAdCompleted)
        {
            Log.Info("LT---视频广告正在播放中");
            return;
        }
        Log.Info("=========> OpenPlaque adName:" + adName);
        var request = new AdRequest("Plaque", PLAQUE_TIMEOUT, adName ?? "", onPlayed, onFailed, onNotReady, onCompleted);
        if (string.IsNullOrEmpty(adName))
        {
            OnPlaqueResult(request, (int)ADResult.Failed, null);
            return;
        }
        if (GameTest.isSkipPlaqueAd)
        {
            OnPlaqueResult(request, (int)ADResult.Success, null);
            return;
        }
        showingPlaque = true;
        s_Plaque = request;
        request.StartTime = Time.UnscaledTimeSinceStart;
        Runner.Watch(request);
        Sdk.OpenAd(adName, (result, param) => OnPlaqueResult(request, result, param));
    }

    /// <summary>Interstitial without the replay flag, for callers that only need to know it played.</summary>
    public static void OpenPlaque(string? adName, Action? onPlayed, Action? onFailed = null,
        Action? onNotReady = null, Action? onCompleted = null) =>
        OpenPlaque(adName, onPlayed == null ? null : _ => onPlayed(), onFailed, onNotReady, onCompleted);

    /// <summary>Interstitial without callbacks, as every game caller asks for it.</summary>
    public static void OpenPlaque(string? adName) => OpenPlaque(adName, (Action<bool>?)null);

    private static void OnPlaqueResult(AdRequest request, int result, ADParam? param)
    {
        if (request.IgnoresLate(result)) return;
        request.Answered = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "=========> AD Plaque [{0}] open result = {1}", request.AdName, ResultName(result)));
        try
        {
            switch (result)
            {
                case (int)ADResult.NotReady: request.OnNotReady?.Invoke(); break;
                case (int)ADResult.Success: request.OnPlayed?.Invoke(param != null && param.isPlayAgain == 0); break;
                case (int)ADResult.Failed: request.OnFailed?.Invoke(); break;
            }
            request.OnCompleted?.Invoke();
        }
        finally
        {
            // A throwing callback must not keep every later interstitial out.
            if (ReferenceEquals(s_Plaque, request)) s_Plaque = null;
            if (s_Plaque == null) showingPlaque = false;
        }
    }

    public static void ClosePlaque(string? adName)
    {
        if (string.IsNullOrEmpty(adName)) return;
        Log.Info("=========> ClosePlaque " + adName);
        Sdk.CloseAd(adName);
    }

    public static void CloseAD(string? adName)
    {
        if (string.IsNullOrEmpty(adName)) return;
        Sdk.CloseAd(adName);
    }

    // ---------- rewarded videos ----------

    public static void OpenVideo(string? adName, Action? onPlayed = null, Action? onFailed = null,
        Action? onNotReady = null, Action? onCompleted = null)
    {
        if (string.IsNullOrEmpty(adName))
        {
            Log.Error("广告名，为空");
            return;
        }
        if (isVideoShowing) return;
        isVideoShowing = true;
        OpenVideo(adName, _ => onPlayed?.Invoke(), onFailed, onNotReady, onCompleted);
    }

    /// <summary>As the first form, with the replay flag handed to <paramref name="onPlayed"/>.</summary>
    public static void OpenVideo(string adName, Action<bool>? onPlayed, Action? onFailed, Action? onNotReady, Action? onCompleted)
    {
        isVideoShowing = true;
        s_ecpm = 0;
        isVideoAdCompleted = false;
        videoAdResult = -1;
        videoAdParam = null;
        var request = new AdRequest("Video", VIDEO_TIMEOUT, adName, onPlayed, onFailed, onNotReady, onCompleted) { StartTime = Time.UnscaledTimeSinceStart };
        s_Video = request;
        Task.Start(WaitVideo(request));
        if (GameTest.isSkipVideoAd)
        {
            var param = new ADParam
            {
                ecpm = 1,
                adResult = (int)ADResult.Success,
                adName = adName,
                isPlayAgain = GameTest.debugPlayAgain ? 0 : 1,
            };
            OnVideoResult(request, (int)ADResult.Success, param);
            return;
        }
        Sdk.OpenAd(adName, (result, param) => OnVideoResult(request, result, param));
    }

    private static void OnVideoResult(AdRequest request, int result, ADParam? param)
    {
        if (request.IgnoresLate(result)) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "=========> AD Video [{0}] open result = {1}", request.AdName, ResultName(result)));
        request.Answered = true;
        request.Result = result;
        request.Param = param;
        if (!ReferenceEquals(s_Video, request)) return;
        videoAdParam = param;
        videoAdResult = result;
        isVideoAdCompleted = true;
        isVideoShowing = false;
    }

    // Runs from the wait, on a later frame than the request.
    internal static void DeliverVideo(AdRequest request)
    {
        if (ReferenceEquals(s_Video, request)) s_Video = null;
        switch (request.Result)
        {
            case (int)ADResult.NotReady:
                request.OnNotReady?.Invoke();
                break;
            case (int)ADResult.Success:
                s_ecpm = request.Param?.ecpm ?? 0;
                request.OnPlayed?.Invoke(request.Param != null && request.Param.isPlayAgain == 0);
                Notify(eventVideoPlayed, request.AdName, "eventVideoPlayed EXCPTION : ");
                break;
            case (int)ADResult.Failed:
                request.OnFailed?.Invoke();
                Notify(eventVideoFailed, request.AdName, "eventVideoFailed EXCPTION : ");
                break;
        }
        request.OnCompleted?.Invoke();
    }

    // ---------- members kept for older callers ----------

    /// <summary>The promotion slot's placement.</summary>
    public const string c_HutuiSlot = AdNames.Hutui;

    /// <summary>An interstitial is in progress; writing it sets or frees the latch.</summary>
    public static bool isPlaqueShowing
    {
        get => showingPlaque;
        set => showingPlaque = value;
    }

    /// <summary>A rewarded video awaits its outcome; writing it sets or frees both video latches.</summary>
    public static bool isVideoPlaying
    {
        get => isVideoShowing;
        set
        {
            isVideoShowing = value;
            isVideoAdCompleted = !value;
        }
    }

    /// <summary>A hide-and-restore of the promotion slot is pending, so it is not shown meanwhile.</summary>
    public static bool isHutuiRestorePending
    {
        get => hutuiDeepWillRestore > 0;
        set => hutuiDeepWillRestore = value ? Math.Max(1, hutuiDeepWillRestore) : 0;
    }

    /// <summary>The promotion slot is not requested.</summary>
    public static bool isHutuiClosed
    {
        get => !isHutuiOpened;
        set => isHutuiOpened = !value;
    }

    public static void AddVideoReadyListener(Action<string> _Listener) => RegEventVideoReady(_Listener, true);

    public static void RemoveVideoReadyListener(Action<string> _Listener) => UnRegEventVideoReady(_Listener);
}
