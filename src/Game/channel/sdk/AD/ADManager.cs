using Engine;

namespace Qv;

/// <summary>
/// The SDK's ad module: opens placements by name, keeps the callbacks waiting for each placement's outcome and
/// silences the game while an ad that reports an outcome plays.
/// </summary>
public sealed class ADManager : Extend.ModuleSingleton<ADManager, ADBase>
{
    public delegate void ADCallback(int result, ADParam? param);
    public delegate void AdStartCallback(bool playEnable, string adName);

    public const string Banner = "banner";

    private readonly Dictionary<string, ADCallback> callFunDt = new(StringComparer.Ordinal);
    public Action<string>? adClickFun;
    private readonly Dictionary<string, AdStartCallback> callOnShowFunDt = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SequenceHandle> ysEnumDics = new(StringComparer.Ordinal);

    protected override ADBase CreateInterface() => new ADAndroid();
    protected override void InitInterface(ADBase implementation) => implementation.init();

    /// <summary>Whether an outcome callback waits for the placement.</summary>
    public bool HasPendingCallback(string adName) => callFunDt.ContainsKey(adName);

    /// <summary>Whether a native ad waits for the placement to become ready.</summary>
    public bool IsWaitingForReady(string adName) => ysEnumDics.ContainsKey(adName);

    /// <summary>Opens a ready placement (the banner regardless); a placement not ready answers NotReady at once.</summary>
    public void OpenAd(string adName, ADCallback? callback = null, AdStartCallback? onStart = null)
    {
        Engine.Log.Info("ADManger OpenAd : " + adName);
        if (IsAdReady(adName) || adName == Banner)
        {
            if (callback != null)
            {
                MuteForAd();
                AddCallBackFun(adName, callback);
            }
            if (onStart != null) AddPlayCallBackFun(adName, onStart);
            Interface.OpenAd(adName);
            return;
        }
        callback?.Invoke((int)ADResult.NotReady, null);
    }

    // Ads can overlap: the sound state is taken before the first and given back after the last.
    private void MuteForAd()
    {
        if (callFunDt.Count > 0) return;
        if (AudioMixer.Current.Paused) Extend.Sound.SoundStatus();
        else Extend.Sound.SoundMute();
    }

    private void RestoreSoundAfterAd()
    {
        if (callFunDt.Count == 0) Extend.Sound.SoundOpen();
    }

    /// <summary>
    /// Forgets the outcome callbacks of a placement whose reply never came (the caller gave up waiting), and
    /// gives the sound back when no other ad is waiting. A late reply then finds nothing to call.
    /// </summary>
    public void CancelCallbacks(string adName)
    {
        if (!callFunDt.Remove(adName)) return;
        Engine.Log.Warning("ADManager gave up waiting for " + adName);
        RestoreSoundAfterAd();
    }

    public void CloseAd(string adName)
    {
        Engine.Log.Info("ADManger CloseAd : " + adName);
        if (ysEnumDics.Remove(adName, out var wait)) StopSequence(wait);
        Interface.CloseAd(adName);
    }

    public bool IsAdReady(string adName) =>
        global::Platform.PlatformServices.AppInfo.IsEditor || Interface.IsAdReady(adName);

    public void AddCallBackFun(string adName, ADCallback callBackFun)
    {
        if (callBackFun == null) throw new ArgumentNullException(nameof(callBackFun), "AddCallBackFun callBackFun is null !");
        callFunDt[adName] = callFunDt.TryGetValue(adName, out var existing) ? existing + callBackFun : callBackFun;
    }

    public void AddPlayCallBackFun(string adName, AdStartCallback callBackFun)
    {
        if (callBackFun == null) throw new ArgumentNullException(nameof(callBackFun), "AddCallBackFun callBackFun is null !");
        callOnShowFunDt[adName] = callOnShowFunDt.TryGetValue(adName, out var existing) ? existing + callBackFun : callBackFun;
    }

    public void RegisterAdClickedCallFun(Action<string>? callback) => adClickFun = callback;
    public void UnRegisterAdClickedCallFun() => adClickFun = null;

    // ---------- replies ----------

    /// <summary>Reply: the JSON outcome of an opened placement.</summary>
    public void VideoCallBack(string? text)
    {
        Engine.Log.Info("ADManager VideoCallBack param = " + text);
        if (!string.IsNullOrWhiteSpace(text) && text.Split('#').Length > 5) return;
        ADParam? param = string.IsNullOrWhiteSpace(text) ? new ADParam() : SdkJson.Read<ADParam>(text);
        if (param == null)
        {
            // Without a record there is no placement to answer; the caller's own time-out takes over.
            Engine.Log.Warning("ADManager VideoCallBack: the outcome is not a readable record");
            return;
        }
        param.adName ??= "";
        Engine.Log.Info("ADManager positionName = " + param.adName);
        int result = param.GetResult();
        if (!callFunDt.TryGetValue(param.adName, out var callback)) return;
        Engine.Log.Info("ADManager ecpm = " + param.ecpm);
        callFunDt.Remove(param.adName);
        RestoreSoundAfterAd();
        try
        {
            callback(result, param);
        }
        finally
        {
            Engine.Log.Info("ADManager openType = " + param.openType);
        }
    }

    /// <summary>Reply: "true" or another word, "#", the placement.</summary>
    public void AdStart(string? text)
    {
        Engine.Log.Info("AdStart param = " + text);
        if (string.IsNullOrWhiteSpace(text)) return;
        var parts = text.Split('#', 2);
        if (parts.Length < 2) return;
        if (!callOnShowFunDt.Remove(parts[1], out var callback)) return;
        callback(parts[0] == "true", parts[1]);
    }

    /// <summary>Reply: the placement the player clicked.</summary>
    public void AdClicked(string? adName) => adClickFun?.Invoke(adName ?? "");

    // ---------- native ads over a UI rectangle ----------

    public void OpenYsAdWhenReady(RectTransform rect, string adName)
    {
        if (ysEnumDics.ContainsKey(adName))
        {
            Engine.Log.Warning("Don't open same positionName repeated!");
            return;
        }
        ysEnumDics[adName] = StartSequence(WhenReady(rect, adName));
    }

    private IEnumerator<Wait> WhenReady(RectTransform rect, string adName)
    {
        while (!IsAdReady(adName)) yield return Wait.Seconds(1.0);
        Engine.Log.Info("ExecuteWhenAdReady callback");
        ysEnumDics.Remove(adName);
        if (rect.IsAlive()) OpenYsAd(rect, adName);
    }

    public void OpenYsAd(RectTransform rect, string adName)
    {
        ConvertNativeParam(rect, out float width, out float height, out float x, out float y, out float winWidth, out float winHeight);
        OpenYsAd(adName, width, height, x, y, winWidth, winHeight);
    }

    /// <summary>Canvas units to screen pixels, origin at the top left.</summary>
    public void OpenYsAd(string adName, float width, float height, float x, float y, float winWidth, float winHeight)
    {
        Engine.Log.Info($"winSizeW:{winWidth} winSizeH:{winHeight}");
        if (!(winWidth > 0f) || !(winHeight > 0f))
        {
            // No canvas to scale from: the slot would open as an empty box at the corner.
            Engine.Log.Warning("openYsAd refused for " + adName + ": the canvas has no size");
            return;
        }
        var screen = Input.ScreenSize;
        float sx = screen.X / winWidth;
        float sy = screen.Y / winHeight;
        int w = (int)(sx * width), h = (int)(sy * height), px = (int)(sx * x), py = (int)(sy * y);
        Engine.Log.Info($"openYsAd: w: {w}  h:{h}  x:{px}  y:{py}, {screen.X},{screen.Y}");
        Interface.OpenYsAd(adName, w, h, px, py);
    }

    /// <summary>The element's size and its offset from the root canvas's top-left corner, in canvas units.</summary>
    public static void ConvertNativeParam(RectTransform rect, out float width, out float height, out float x, out float y,
        out float winWidth, out float winHeight)
    {
        width = height = x = y = winWidth = winHeight = 0f;
        var canvas = RootCanvas(rect);
        if (canvas != null)
        {
            float scale = canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
            var a = rect.WorldRect;
            var b = canvas.RootRect;
            winWidth = b.Width / scale;
            winHeight = b.Height / scale;
            width = a.Width / scale;
            height = a.Height / scale;
            x = (a.X - b.X) / scale;
            y = (b.YMax - a.YMax) / scale;
        }
        Engine.Log.Info("ConvertNativeParam: width:" + width + " height:" + height + " x:" + x + " y:" + y
            + " winWidth:" + winWidth + " winHeight:" + winHeight);
    }

    private static Canvas? RootCanvas(RectTransform rect)
    {
        var canvas = rect.Canvas;
        while (canvas != null)
        {
            var above = canvas.Transform.Parent?.GameObject.GetComponentInParent<Canvas>();
            if (above == null) return canvas;
            canvas = above;
        }
        return null;
    }
}
