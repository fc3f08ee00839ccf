using Engine;

namespace Game;

/// <summary>What the advertising SDK says about the ad behind one of its events.</summary>
public readonly record struct AdEventInfo(string AdType, string PlacementType, string Info)
{
    public override string ToString() => AdType + " / " + PlacementType + " / " + Info;
}

/// <summary>
/// The advertising and analytics SDK that sits beside the channel SDK: banner, interstitial and rewarded-video events,
/// the rewarded-video availability and design events. The desktop has no such SDK, so this stand-in records what it
/// is asked and lets a host or a test raise its events.
/// </summary>
public class AdvertisingSdk
{
    public const string c_DefaultPlacementType = "Default";

    // Each world keeps its own, as each run of the program would.
    private sealed class SdkStatics
    {
        private static readonly WorldLocal<SdkStatics> s_World = new(static () => new SdkStatics());
        public static SdkStatics Current => s_World.Value;
        public AdvertisingSdk s_Current = new();
    }

    private static AdvertisingSdk s_Current { get => SdkStatics.Current.s_Current; set => SdkStatics.Current.s_Current = value; }

    /// <summary>The SDK the game talks to; null restores the stand-in.</summary>
    public static AdvertisingSdk Current
    {
        get => s_Current;
        set => s_Current = value ?? new AdvertisingSdk();
    }

    public event Action<AdEventInfo>? BannerAdLoaded;
    public event Action<AdEventInfo>? RewardedVideoAdRewarded;
    public event Action<AdEventInfo>? RewardedVideoAdShowFailed;
    public event Action<AdEventInfo>? RewardedVideoAdClosed;
    public event Action<AdEventInfo>? InterstitialShown;
    public event Action<AdEventInfo>? InterstitialShowFailed;
    public event Action<bool, AdEventInfo>? RewardedVideoAvailabilityChanged;

    /// <summary>Answer of <see cref="IsRewardedVideoAvailable"/>.</summary>
    public bool RewardedVideoAvailable { get; set; } = true;
    public int BannerLoadRequests { get; private set; }
    public int BannerShowRequests { get; private set; }
    public int BannerDestroyRequests { get; private set; }
    public List<(string Name, float Value)> DesignEvents { get; } = new();
    public List<(string Name, string PlacementType)> SuggestedRewardedAds { get; } = new();

    public virtual bool IsRewardedVideoAvailable() => RewardedVideoAvailable;

    /// <summary>Asks for a standard-size banner at the bottom of the screen.</summary>
    public virtual void LoadBanner() => BannerLoadRequests++;

    public virtual void ShowBanner() => BannerShowRequests++;

    public virtual void DestroyBanner() => BannerDestroyRequests++;

    public virtual void SendDesignEvent(string _EventName, float _Value) => DesignEvents.Add((_EventName, _Value));

    public virtual void ReportSuggestedRewardedAd(string _Name, string _PlacementType) => SuggestedRewardedAds.Add((_Name, _PlacementType));

    public void RaiseBannerAdLoaded(AdEventInfo _Info) => BannerAdLoaded?.Invoke(_Info);
    public void RaiseRewardedVideoAdRewarded(AdEventInfo _Info) => RewardedVideoAdRewarded?.Invoke(_Info);
    public void RaiseRewardedVideoAdShowFailed(AdEventInfo _Info) => RewardedVideoAdShowFailed?.Invoke(_Info);
    public void RaiseRewardedVideoAdClosed(AdEventInfo _Info) => RewardedVideoAdClosed?.Invoke(_Info);
    public void RaiseInterstitialShown(AdEventInfo _Info) => InterstitialShown?.Invoke(_Info);
    public void RaiseInterstitialShowFailed(AdEventInfo _Info) => InterstitialShowFailed?.Invoke(_Info);

    public void RaiseRewardedVideoAvailabilityChanged(bool _Available, AdEventInfo _Info)
    {
        RewardedVideoAvailable = _Available;
        RewardedVideoAvailabilityChanged?.Invoke(_Available, _Info);
    }
}
