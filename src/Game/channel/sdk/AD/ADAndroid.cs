/*
 * Forwards ad operations by method name to the Java side through AndroidBridge, whose calls are
 * synchronous. ADManager creates this object and reaches it through ADBase. The open calls return
 * no outcome; ADManager receives that later in VideoCallBack. SetIsShowPcAd and InitAd are not
 * overridden, so they keep the base's empty bodies.
 */
namespace Qv;

public sealed class ADAndroid : ADBase
{
    /// <summary>
    /// Looked up on each use rather than cached, because setting AndroidBridge.Java drops the
    /// singleton so that it binds again.
    /// </summary>
    private static AndroidBridge Bridge => AndroidBridge.Instance;

    public override void init() { }
    public override void OpenAd(string adName) => Bridge.CallFun("openAd", adName);
    public override void OpenAd(string adName, int width, int height, int x, int y) => Bridge.CallFun("openYsAd", adName, width, height, x, y);
    /// <summary>
    /// Passes a sixth argument, 1, which the sized OpenAd above leaves out while calling the same
    /// Java method.
    /// </summary>
    public override void OpenYsAd(string adName, int width, int height, int x, int y) => Bridge.CallFun("openYsAd", adName, width, height, x, y, 1);
    public override void CloseAd(string adName) => Bridge.CallFun("closeAd", adName);
    public override bool IsAdReady(string adName) => Bridge.CallFun<bool>("isAdReady", adName);
    public override bool IsAdBeOpenInLevel(string adName, int level) => Bridge.CallFun<bool>("isAdBeOpenInLevel", adName, level);
    /// <summary>
    /// CallFun yields null when the reply is not a string; callers get an empty string instead.
    /// </summary>
    public override string GetAdPositionParam(string adName, string param) => Bridge.CallFun<string>("getAdPositionParam", adName, param) ?? "";
    public override bool IsAdTypeExist(string adType) => Bridge.CallFun<bool>("isAdTypeExist", adType);
    public override int GetVideoLimitOpenNum() => Bridge.CallFun<int>("getVideoLimitOpenNum");
    public override string GetNativeData(string posName) => Bridge.CallFun<string>("getNativeData", posName) ?? "";
    public override void ShowMsgAD(string posName, string rectInfo) => Bridge.CallFun("showMsgAD", posName, rectInfo);
    public override void CloseMSGAD(string posName) => Bridge.CallFun("closeMSGAD", posName);
    public override void SetHideAdFlag(bool isHide) => Bridge.CallFun("setHideAdFlag", isHide);
    public override bool GetHideAdFlag() => Bridge.CallFun<bool>("getHideAdFlag");
    public override void OpenAutoPos(string pos) => Bridge.CallFun("openAutoPos", pos);
    public override void CloseAutoPos(string pos) => Bridge.CallFun("closeAutoPos", pos);
    public override int GetBannerHeight(string pos) => Bridge.CallFun<int>("getBannerHeight", pos);
}
