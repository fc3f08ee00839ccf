/*
 * Supplies the default for each ad operation: commands do nothing and queries return fixed
 * answers. ADManager holds its implementation as this type and calls init when setting it up, so a
 * platform class overrides only what it supports, as ADAndroid does.
 */
namespace Qv;

/// <summary>The ad module's operations; the base opens nothing and calls everything ready.</summary>
public class ADBase
{
    public virtual void init() { }
    public virtual void SetIsShowPcAd(bool isShow) { }
    public virtual void OpenAd(string adName) { }
    public virtual void OpenAd(string adName, int width, int height, int x, int y) { }
    public virtual void OpenYsAd(string adName, int width, int height, int x, int y) { }
    public virtual void CloseAd(string adName) { }
    /// <summary>
    /// True lets ADManager.OpenAd register callbacks and go on to open; false makes it answer
    /// NotReady at once, except for the banner.
    /// </summary>
    public virtual bool IsAdReady(string adName) => true;
    public virtual void InitAd() { }
    public virtual bool IsAdBeOpenInLevel(string adName, int level) => true;
    public virtual string GetAdPositionParam(string adName, string param) => "";
    public virtual bool IsAdTypeExist(string adType) => true;
    public virtual int GetVideoLimitOpenNum() => 0;
    public virtual string GetNativeData(string posName) => "";
    public virtual void ShowMsgAD(string posName, string rectInfo) { }
    public virtual void CloseMSGAD(string posName) { }
    public virtual void SetHideAdFlag(bool isHide) { }
    public virtual bool GetHideAdFlag() => false;
    public virtual void OpenAutoPos(string pos) { }
    public virtual void CloseAutoPos(string pos) { }
    public virtual int GetBannerHeight(string pos) => 0;
}
