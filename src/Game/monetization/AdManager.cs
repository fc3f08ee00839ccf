using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The persistent ad manager, made from its template by the game manager when none exists. Rewarded videos go
/// through the channel's ad facade; the banner and the interstitial countdown belong to the advertising SDK and
/// stand still while no-ads is owned.
/// </summary>
public sealed class AdManager : Behaviour
{
    public delegate void OnRewardedVideoAvailable(bool _Available);

    public event OnRewardedVideoAvailable? onRewardedVideoAvailable;

    // Each world keeps its own, as each run of the program would.
    private sealed class ManagerStatics
    {
        private static readonly WorldLocal<ManagerStatics> s_World = new(static () => new ManagerStatics());
        public static ManagerStatics Current => s_World.Value;
        public AdManager? _instance;
        public Func<bool> s_IsNoAdsBought = AskShop;
    }

    private static AdManager? _instance { get => ManagerStatics.Current._instance; set => ManagerStatics.Current._instance = value; }

    // Asked of the shop, which owns the no-ads state (always owned in this edition); tests may replace it.
    internal static Func<bool> s_IsNoAdsBought { get => ManagerStatics.Current.s_IsNoAdsBought; set => ManagerStatics.Current.s_IsNoAdsBought = value; }

    private bool m_IsPlaying;
    private float m_RemainingTimeBeforeFS;
    // True until the first GAME: nothing has said otherwise, and IsRVAvailable answers true anyway.
    private bool m_IsRVAvailable = true;
    private float m_StartFSDelay;
    private float m_FSDelay;
    private float m_FSDelayAfterRV;

    private AdvertisingSdk? m_Sdk;
    private int m_PendingRV;

    /// <summary>The stored manager; looked up again when missing or destroyed; null while none exists.</summary>
    public static AdManager? Instance
    {
        get
        {
            if (!_instance.IsAlive()) _instance = World.Current.FindObjectOfType<AdManager>();
            return _instance.IsAlive() ? _instance : null;
        }
    }

    /// <summary>Seconds left before the next interstitial.</summary>
    public float m_TimeBeforeNextFS
    {
        get => m_RemainingTimeBeforeFS;
        set => m_RemainingTimeBeforeFS = value;
    }

    /// <summary>Rewarded videos asked through <see cref="ShowRV"/> and not answered yet.</summary>
    public int PendingRVCount => m_PendingRV;

    public bool IsPlaying => m_IsPlaying;

    private static bool IsNoAdsBought() => s_IsNoAdsBought();

    private static bool AskShop() => IAPManager.Instance?.IsNoAdsBought() ?? true;

    protected override void OnCreate()
    {
        _instance = this;
        World.MakePersistent(GameObject.Transform.Root.GameObject);
        // Until the first GAME reads them, the delays are the remote defaults, so a barrier repaired early still has a floor.
        ReadDelays();
        m_Sdk = AdvertisingSdk.Current;
        Listen(m_Sdk, sdk =>
        {
            sdk.BannerAdLoaded += OnBannerAdLoadedEvent;
            sdk.RewardedVideoAdRewarded += OnRewardedVideoAdRewardedEvent;
            sdk.RewardedVideoAdShowFailed += OnRewardedVideoAdShowFailedEvent;
            sdk.RewardedVideoAdClosed += OnRewardedVideoAdClosedEvent;
            sdk.InterstitialShown += OnInterstitialSucceeded;
            sdk.InterstitialShowFailed += OnInterstitialFailed;
            sdk.RewardedVideoAvailabilityChanged += OnRewardedVideoAvailabilityChangedEvent;
        }, sdk =>
        {
            sdk.BannerAdLoaded -= OnBannerAdLoadedEvent;
            sdk.RewardedVideoAdRewarded -= OnRewardedVideoAdRewardedEvent;
            sdk.RewardedVideoAdShowFailed -= OnRewardedVideoAdShowFailedEvent;
            sdk.RewardedVideoAdClosed -= OnRewardedVideoAdClosedEvent;
            sdk.InterstitialShown -= OnInterstitialSucceeded;
            sdk.InterstitialShowFailed -= OnInterstitialFailed;
            sdk.RewardedVideoAvailabilityChanged -= OnRewardedVideoAvailabilityChangedEvent;
        });
        FSMManager.ListenToPhases(this, OnGamePhaseChanged);
    }

    protected override void OnStart()
    {
        if (!IsNoAdsBought()) m_Sdk?.LoadBanner();
    }

    private void ReadDelays()
    {
        m_StartFSDelay = DVR.FIRST_INTERSTITIAL_SECONDS;
        m_FSDelay = DVR.INTERSTITIAL_FREQUENCY_SECONDS;
        m_FSDelayAfterRV = DVR.INTERSTITIAL_SECONDS_AFTER_RV;
    }

    private void OnGamePhaseChanged(GamePhase _oldPhase, GamePhase _newPhase)
    {
        if (_newPhase != GamePhase.GAME) return;
        m_IsPlaying = true;
        ReadDelays();
        Log.Info("[Orvel-Kit] Start fs delay = " + Text(m_StartFSDelay) + ", fs delay = " + Text(m_FSDelay)
                 + ", fs delay after rv = " + Text(m_FSDelayAfterRV));
        bool perInstalls = DVR.INTERSTITIAL_TIMER_PERINSTALLS_VS_PERSESSIONS;
        bool alreadySeen = SaveManager.Instance?.IsFSAlreadyDisplayed() ?? false;
        m_RemainingTimeBeforeFS = !perInstalls && alreadySeen ? m_FSDelay : m_StartFSDelay;
        m_IsRVAvailable = false;
        RefreshRVState();
    }

    private static string Text(float _Value) => _Value.ToString(CultureInfo.InvariantCulture);

    protected override void OnUpdate()
    {
        if (!m_IsPlaying || IsNoAdsBought()) return;
        m_RemainingTimeBeforeFS -= Time.DeltaTime;
        if (m_RemainingTimeBeforeFS > 0f) return;
        m_RemainingTimeBeforeFS = m_FSDelay;
        ShowFS();
    }

    // The interstitial itself is the SDK's; the game only counts them.
    private void ShowFS()
    {
        var save = SaveManager.Instance;
        save?.SetFSDisplayedCount(save.GetFSDisplayedCount() + 1);
    }

    /// <summary>Always true: readiness is asked of the channel facade at each button.</summary>
    public bool IsRVAvailable() => true;

    /// <summary>
    /// Plays the placement's rewarded video through the channel facade. It answers on a later frame; a request made
    /// while another video is in progress is refused and never answered.
    /// </summary>
    public void ShowRV(string _RVName, Action? _OnRVDisplayed, Action? _OnRVFailed)
    {
        Log.Info("[AdManager] ShowRV " + _RVName);
        bool answered = false;
        bool counted = m_PendingRV == 0 && !string.IsNullOrEmpty(_RVName);
        if (counted) m_PendingRV++;
        void Settle()
        {
            if (answered || !counted) return;
            answered = true;
            m_PendingRV--;
        }
        Jx.AD.OpenVideo(_RVName,
            () => { Settle(); _OnRVDisplayed?.Invoke(); },
            () => { Settle(); _OnRVFailed?.Invoke(); },
            Settle,
            Settle);
    }

    /// <summary>Stores the availability and tells the listeners when it changed.</summary>
    public void SetRewardedVideoAvailable(bool _Available)
    {
        if (m_IsRVAvailable == _Available) return;
        m_IsRVAvailable = _Available;
        onRewardedVideoAvailable?.Invoke(_Available);
    }

    private void RefreshRVState()
    {
        if (m_Sdk != null) SetRewardedVideoAvailable(m_Sdk.IsRewardedVideoAvailable());
    }

    /// <summary>The next interstitial waits at least the regular delay; never shortens the countdown.</summary>
    public void ResetFSDelay() => m_RemainingTimeBeforeFS = MathF.Max(m_RemainingTimeBeforeFS, m_FSDelay);

    public void RemoveBanner() => m_Sdk?.DestroyBanner();

    public void OnNoAdsPopupClosed()
    {
        if (!IsNoAdsBought()) ShowFS();
    }

    protected override void OnFocus(bool focused)
    {
        if (focused) RefreshRVState();
    }

    protected override void OnPause(bool paused)
    {
        if (!paused) RefreshRVState();
    }

    private void OnBannerAdLoadedEvent(AdEventInfo _Info)
    {
        Log.Info("OnBannerAdLoadedEvent " + _Info);
        if (!IsNoAdsBought()) m_Sdk?.ShowBanner();
    }

    private void OnRewardedVideoAdRewardedEvent(AdEventInfo _Info)
    {
        Log.Info("OnRewardedVideoAdRewardedEvent " + _Info);
        m_RemainingTimeBeforeFS = MathF.Max(m_RemainingTimeBeforeFS, m_FSDelayAfterRV);
        SaveManager.Instance?.SetFSAlreadyDisplayed();
        RefreshRVState();
    }

    private void OnRewardedVideoAdShowFailedEvent(AdEventInfo _Info)
    {
        Log.Info("OnRewardedVideoAdShowFailedEvent " + _Info);
        RefreshRVState();
    }

    private void OnRewardedVideoAdClosedEvent(AdEventInfo _Info)
    {
        Log.Info("OnRewardedVideoAdClosedEvent " + _Info);
        RefreshRVState();
    }

    private void OnRewardedVideoAvailabilityChangedEvent(bool _Available, AdEventInfo _Info)
    {
        Log.Info("OnRewardedVideoAvailabilityChangedEvent " + (_Available ? "True" : "False") + " / " + _Info);
        RefreshRVState();
    }

    private void OnInterstitialSucceeded(AdEventInfo _Info)
    {
        Log.Info("OnInterstitialSucceeded " + _Info);
        SaveManager.Instance?.SetFSAlreadyDisplayed();
        RefreshRVState();
    }

    private void OnInterstitialFailed(AdEventInfo _Info)
    {
        Log.Info("OnInterstitialFailed " + _Info);
        RefreshRVState();
    }
}
