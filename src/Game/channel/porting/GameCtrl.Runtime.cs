using System.Globalization;
using Engine;

namespace Jx;

// What the controller does for the rest of the run: the online-reward timer, saving preferences on pause and quit,
// the remote reward interval and the optional network time.
public sealed partial class GameCtrl
{
    public const string ZxjlConfigKey = "zxjl";

    /// <summary>Warm-up, in ticks, before the first count starts.</summary>
    public float onLineInitTime = 120f;
    /// <summary>Ticks between online-reward offers; the remote value "zxjl" replaces it when positive.</summary>
    public int zxjlTime = 40;
    public float onLineNormalTime;
    public float onLinePassTime;
    public float gap1Second;
    public bool isSkipTime;

    // Each world keeps its own, as each run of the program would.
    private sealed class RuntimeStatics
    {
        private static readonly WorldLocal<RuntimeStatics> s_World = new(static () => new RuntimeStatics());
        public static RuntimeStatics Current => s_World.Value;
        public int OnLineRewardIdx = -1;
        public bool OpenHutui = true;
        public bool ShowWxInfos;
        public bool hasStartDetectDateTime;
        public bool hasDetectDateTime;
        public DateTime? datetimeStart;
        public string timeServiceHost = "";
        public List<string>? dateUrls;
    }

    /// <summary>Which of the online-reward pop-up's four rewards is offered; -1 before the first offer.</summary>
    public static int OnLineRewardIdx { get => RuntimeStatics.Current.OnLineRewardIdx; set => RuntimeStatics.Current.OnLineRewardIdx = value; }

    public static bool OpenHutui { get => RuntimeStatics.Current.OpenHutui; set => RuntimeStatics.Current.OpenHutui = value; }

    public static bool ShowWxInfos { get => RuntimeStatics.Current.ShowWxInfos; set => RuntimeStatics.Current.ShowWxInfos = value; }

    public static bool hasStartDetectDateTime { get => RuntimeStatics.Current.hasStartDetectDateTime; set => RuntimeStatics.Current.hasStartDetectDateTime = value; }

    public static bool hasDetectDateTime { get => RuntimeStatics.Current.hasDetectDateTime; set => RuntimeStatics.Current.hasDetectDateTime = value; }

    /// <summary>The network time at the start of the run once detected; until then the local time when first asked.</summary>
    public static DateTime datetimeStart
    {
        get => RuntimeStatics.Current.datetimeStart ??= LocalNow();
        set => RuntimeStatics.Current.datetimeStart = value;
    }

    /// <summary>The publisher's time service (scheme and host); a setting, empty on the desktop.</summary>
    public static string timeServiceHost { get => RuntimeStatics.Current.timeServiceHost; set => RuntimeStatics.Current.timeServiceHost = value ?? ""; }

    public static List<string> dateUrls => RuntimeStatics.Current.dateUrls ??= new List<string> { timeServiceHost + "/getTime" };

    public static bool isTallScreen => Input.ScreenSize.Y >= 2f * Input.ScreenSize.X;

    /// <summary>Nothing creates or reads it.</summary>
    public sealed record SaveDataClass(string gameDataStr);

    public void ResetOnLineNormalTime() => onLineNormalTime = 0f;

    /// <summary>One tick per second of scaled time; once past the threshold it offers the reward at every tick until claimed.</summary>
    public void UpdateOnLineTimer()
    {
        gap1Second += Time.DeltaTime;
        if (gap1Second <= 1f) return;
        gap1Second = 0f;
        onLinePassTime += 1f;
        if (onLinePassTime <= onLineInitTime && !isSkipTime) return;
        onLineNormalTime += 1f;
        if (onLineNormalTime <= zxjlTime) return;
        isSkipTime = true;
        OfferOnLineReward();
    }

    private static void OfferOnLineReward()
    {
        // Outside the game scene there is no screen root or player: nothing to offer through yet.
        var ui = Game.UIBinding.Instance;
        if (!ui.IsAlive() || !ui!.CanShowZhuDongReward()) return;
        var player = Game.Player.Instance;
        if (!player.IsAlive()) return;
        var levels = Game.GameManager.Instance;
        int level = levels.IsAlive() ? levels!.GetCurLevel() : 0;
        if (level % 2 != 0) OnLineRewardIdx = 0;
        else OnLineRewardIdx = (OnLineRewardIdx + 1) % 4;
        player!.EnableOnReward(true);
    }

    protected override void OnPause(bool paused) => World.Preferences.Save();

    protected override void OnQuit() => World.Preferences.Save();

    /// <summary>Asks the SDK for its online configuration and takes the reward interval from it.</summary>
    public void InitShowStore()
    {
        Log.Info("=====request.result=>");
        Qv.CoreManager.Instance.InitGameConfig(1, OnShowStoreConfig);
    }

    private void OnShowStoreConfig(bool ok)
    {
        Log.Info("=====request.result=>" + ok);
        if (!ok) return;
        string text = Qv.CoreManager.Instance.GetConfigValue(ZxjlConfigKey);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seconds)) seconds = 0;
        // A negative interval would offer the reward at every tick.
        if (seconds > 0) zxjlTime = seconds;
    }

    // ---------- network time ----------

    private const float c_TimeRequestTimeout = 5f;
    private const float c_TimeRetryInterval = 6f;

    private static DateTime LocalNow() => World.Current.Clock.GetLocalNow().DateTime;

    public void GetDateTimeFromNet()
    {
        if (hasStartDetectDateTime) return;
        hasStartDetectDateTime = true;
        datetimeStart = Game.UtcMoments.Before(LocalNow(), TimeSpan.FromSeconds(Time.UnscaledTimeSinceStart));
        StartSequence(coDetectDateTime());
    }

    private IEnumerator<Wait> coDetectDateTime()
    {
        while (!hasDetectDateTime)
        {
            if (Qv.CoreManager.Instance.GetNetState() > 0)
            {
                foreach (var url in dateUrls) StartSequence(coGetDateTime(url));
                yield return Wait.Realtime(c_TimeRetryInterval);
            }
            else yield return Wait.NextFrame;
        }
    }

    private IEnumerator<Wait> coGetDateTime(string url)
    {
        Log.Info("getting datetime from url : " + url);
        var request = global::Platform.WebRequest.Get(url);
        float deadline = Time.UnscaledTimeSinceStart + c_TimeRequestTimeout;
        yield return Wait.NextFrame;
        if (!request.IsDone) yield return Wait.Until(() => request.IsDone || Time.UnscaledTimeSinceStart >= deadline);
        if (!request.IsDone || !request.Succeeded)
        {
            Log.Info("get datetime failed from url : " + url + " " + (request.IsDone ? request.Error : "Request timeout"));
            yield break;
        }
        onWebResponse(request);
    }

    /// <summary>Takes the network time from a response's "Date" header, once, from http(s) addresses only.</summary>
    public static void onWebResponse(global::Platform.WebRequest request)
    {
        if (hasDetectDateTime) return;
        if (!request.Url.StartsWith("http", StringComparison.OrdinalIgnoreCase)) return;
        if (!request.ResponseHeaders.TryGetValue("Date", out var date)) return;
        if (!DateTimeOffset.TryParse(date, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at)) return;
        var local = TimeZoneInfo.ConvertTime(at, World.Current.Clock.LocalTimeZone).DateTime;
        datetimeStart = Game.UtcMoments.Before(local, TimeSpan.FromSeconds(Time.UnscaledTimeSinceStart));
        hasDetectDateTime = true;
    }

    public static bool TryGetTimeNow(out DateTime now)
    {
        now = datetimeStart;
        if (hasDetectDateTime) now = Game.UtcMoments.After(now, TimeSpan.FromSeconds(Time.UnscaledTimeSinceStart));
        return hasDetectDateTime;
    }

    public static DateTime GetTimeNow() => TryGetTimeNow(out var now) ? now : LocalNow();

    public static bool TryGetTimeToday(out DateTime today)
    {
        bool ok = TryGetTimeNow(out var now);
        today = now.Date;
        return ok;
    }

    public static DateTime GetTimeToday() => TryGetTimeToday(out var today) ? today : LocalNow().Date;
}
