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

    public static bool b_getSucc;
    public static bool b_videoIconShow = true;
    public const string vlogo = "vlogo";
    public const int requestTimes = 5;
    public static int curRequsetTimes;
    private static readonly Wait wait = Wait.Seconds(3);

    /// <summary>Project ids of the publisher's test builds (a build setting).</summary>
    public static IReadOnlyList<string> TestProjectIds { get; set; } = new[] { "480726", "480729", "480741", "480763" };

    static GameTest()
    {
        ProcessStatics.Register(static () =>
        {
            s_isEnabled = false;
            isSkipVideoAd = isSkipPlaqueAd = skipBanner = skipLoadmsg = false;
            debugPlayAgain = useAdDebug = debugNoAd = false;
            b_getSucc = false;
            b_videoIconShow = true;
            curRequsetTimes = 0;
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

    /// <summary>
    /// Whether rewarded-video badges and icons may show: the channel's remote switch "vlogo", read on first use and
    /// retried every 3 s up to five times while the SDK has no answer; allowed until it says "0".
    /// </summary>
    public static bool IsVideoIconShow()
    {
        if (!b_getSucc)
        {
            GetVideoIconStatus();
            GameCtrl.inst.MyDebug(" video Icon Show=====>" + (b_videoIconShow ? "True" : "False"));
        }
        return b_videoIconShow;
    }

    public static void GetVideoIconStatus()
    {
        b_getSucc = true;
        curRequsetTimes += 1;
        string answer = Qv.CoreManager.Instance.GetCustomSwitch(vlogo) ?? "";
        if (answer == "0" || answer == "1")
        {
            b_videoIconShow = answer == "1";
            GameCtrl.inst.MyDebug("====get succ，===>" + answer);
            return;
        }
        GameCtrl.inst.MyDebug("====get fail，===>" + answer);
        if (curRequsetTimes <= requestTimes) Task.Start(RequestIconStatus());
    }

    private static IEnumerator<Wait> RequestIconStatus()
    {
        GameCtrl.inst.MyDebug("====get again ===>");
        yield return wait;
        GetVideoIconStatus();
    }

    /// <summary>Wipes every local file and preference, then quits through the SDK. A test tool: nothing calls it.</summary>
    public static void ResetGameData()
    {
        var world = World.Current;
        var folder = new DirectoryInfo(world.DataFolder);
        if (folder.Exists)
        {
            foreach (var dir in folder.GetDirectories()) dir.Delete(recursive: true);
            foreach (var file in folder.GetFiles()) file.Delete();
        }
        world.Preferences.DeleteAll();
        world.Preferences.Save();
        Qv.ToolManager.Instance.ApplicationExit();
    }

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
