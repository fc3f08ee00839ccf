using Engine;

namespace Jx;

/// <summary>The channel's test and ad-skip switches; start-up only ever turns them on.</summary>
public static class GameTest
{
    private static bool s_isEnabled;

    public static bool isSkipVideoAd;
    public static bool isSkipPlaqueAd;
    public static bool skipBanner;
    public static bool skipLoadmsg;
    public static bool debugPlayAgain;
    public static bool useAdDebug;
    public static bool debugNoAd;

    /// <summary>Project ids of the publisher's test builds (a build setting).</summary>
    public static IReadOnlyList<string> TestProjectIds { get; set; } = new[] { "480726", "480729", "480741", "480763" };

    static GameTest()
    {
        ProcessStatics.Register(static () =>
        {
            s_isEnabled = false;
            isSkipVideoAd = isSkipPlaqueAd = skipBanner = skipLoadmsg = false;
            debugPlayAgain = useAdDebug = debugNoAd = false;
        });
    }

    public static bool isEnabled
    {
        get => s_isEnabled || global::Platform.PlatformServices.AppInfo.IsEditor;
        set => s_isEnabled = value;
    }

    public static void CheckTestProjectId(string? pid)
    {
        if (pid != null && TestProjectIds.Contains(pid)) s_isEnabled = true;
        GameCtrl.inst.MyDebug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "@@@@@@@@@@@@ ProjectId:{0} GameTest.isEnabled:{1}", pid, isEnabled));
    }

    /// <summary>Whether rewarded-video badges and icons may show; the channel's remote switch is not fetched yet, so always.</summary>
    public static bool IsVideoIconShow() => true;

    /// <summary>Shows or hides an object only when its state differs.</summary>
    public static void MySetActive(GameObject? go, bool vis)
    {
        if (go == null)
        {
            GameCtrl.inst.MyDebug("==>go=null=>");
            return;
        }
        if (go.ActiveInHierarchy && !vis) go.SetActive(false);
        else if (!go.ActiveInHierarchy && vis) go.SetActive(true);
    }
}
