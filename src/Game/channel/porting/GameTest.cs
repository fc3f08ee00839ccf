/*
 * Keeps per-world switches for test mode and ad skipping, and answers whether rewarded-video icons
 * may show. GameCtrl sets the switches while it starts up, from the project id and from the chosen
 * configuration record. The icon answer is separate: IsVideoIconShow starts the first query,
 * GetVideoIconStatus stores a usable answer or schedules RequestIconStatus, and that sequence
 * waits and queries again. Two helpers wipe local data and change an object's visibility.
 */
using Engine;

namespace Jx;

/// <summary>The channel's test and ad-skip switches; start-up only ever turns them on.</summary>
public static class GameTest
{
    // Each world keeps its own, as each run of the program would.
    private sealed class TestSwitches
    {
        private static readonly WorldLocal<TestSwitches> s_World = new(static () => new TestSwitches());
        public static TestSwitches Current => s_World.Value;
        public bool s_isEnabled;
        public bool isSkipVideoAd;
        public bool isSkipPlaqueAd;
        public bool skipBanner;
        public bool skipLoadmsg;
        public bool debugPlayAgain;
        public bool useAdDebug;
        public bool debugNoAd;
        public bool b_getSucc;
        /// <summary>
        /// Starts true, so icons are allowed while no "0" or "1" has arrived.
        /// </summary>
        public bool b_videoIconShow = true;
        public int curRequsetTimes;
        public IReadOnlyList<string> TestProjectIds = new[] { "480726", "480729", "480741", "480763" };
    }

    private static bool s_isEnabled { get => TestSwitches.Current.s_isEnabled; set => TestSwitches.Current.s_isEnabled = value; }

    public static bool isSkipVideoAd { get => TestSwitches.Current.isSkipVideoAd; set => TestSwitches.Current.isSkipVideoAd = value; }
    public static bool isSkipPlaqueAd { get => TestSwitches.Current.isSkipPlaqueAd; set => TestSwitches.Current.isSkipPlaqueAd = value; }
    public static bool skipBanner { get => TestSwitches.Current.skipBanner; set => TestSwitches.Current.skipBanner = value; }
    public static bool skipLoadmsg { get => TestSwitches.Current.skipLoadmsg; set => TestSwitches.Current.skipLoadmsg = value; }
    public static bool debugPlayAgain { get => TestSwitches.Current.debugPlayAgain; set => TestSwitches.Current.debugPlayAgain = value; }
    public static bool useAdDebug { get => TestSwitches.Current.useAdDebug; set => TestSwitches.Current.useAdDebug = value; }
    public static bool debugNoAd { get => TestSwitches.Current.debugNoAd; set => TestSwitches.Current.debugNoAd = value; }

    public static bool b_getSucc { get => TestSwitches.Current.b_getSucc; set => TestSwitches.Current.b_getSucc = value; }
    public static bool b_videoIconShow { get => TestSwitches.Current.b_videoIconShow; set => TestSwitches.Current.b_videoIconShow = value; }
    public const string vlogo = "vlogo";
    public const int requestTimes = 5;
    public static int curRequsetTimes { get => TestSwitches.Current.curRequsetTimes; set => TestSwitches.Current.curRequsetTimes = value; }
    private static readonly Wait wait = Wait.Seconds(3);

    /// <summary>Project ids of the publisher's test builds (a build setting).</summary>
    public static IReadOnlyList<string> TestProjectIds { get => TestSwitches.Current.TestProjectIds; set => TestSwitches.Current.TestProjectIds = value; }

    public static bool isEnabled
    {
        // The editor counts as enabled whatever is stored, so setting false there does not change
        // what is read.
        get => s_isEnabled || global::Platform.PlatformServices.AppInfo.IsEditor;
        set => s_isEnabled = value;
    }

    public static void CheckTestProjectId(string? pid)
    {
        // A match only turns the switch on; a null or unlisted id leaves it as it was.
        if (pid != null && TestProjectIds.Contains(pid)) s_isEnabled = true;
        GameCtrl.inst.MyDebug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "@@@@@@@@@@@@ ProjectId:{0} GameTest.isEnabled:{1}", pid, isEnabled));
    }

    /// <summary>
    /// Whether rewarded-video badges and icons may show: the channel's remote switch "vlogo", read on first use and
    /// retried every 3 s up to five times while the SDK has no answer; allowed until it says "0".
    /// </summary>
    public static bool IsVideoIconShow()
    {
        // The flag is raised inside the first query, so later calls skip this block and return the
        // latest known status while retries run on their own.
        if (!b_getSucc)
        {
            GetVideoIconStatus();
            GameCtrl.inst.MyDebug(" video Icon Show=====>" + (b_videoIconShow ? "True" : "False"));
        }
        return b_videoIconShow;
    }

    public static void GetVideoIconStatus()
    {
        // Set before the answer is known: it means "asked", not "answered", and keeps
        // IsVideoIconShow from starting a second chain of retries.
        b_getSucc = true;
        curRequsetTimes += 1;
        // A null answer becomes empty and takes the retry path below.
        string answer = Qv.CoreManager.Instance.GetCustomSwitch(vlogo) ?? "";
        if (answer == "0" || answer == "1")
        {
            b_videoIconShow = answer == "1";
            GameCtrl.inst.MyDebug("====get succ，===>" + answer);
            return;
        }
        GameCtrl.inst.MyDebug("====get fail，===>" + answer);
        // The count was raised before this test, so the first query compares 1 with 5 and the
        // fifth compares 5 with 5, both scheduling another. The sixth compares 6 with 5 and stops:
        // one query and five retries, spread over about 15 s.
        if (curRequsetTimes <= requestTimes) Task.Start(RequestIconStatus());
    }

    private static IEnumerator<Wait> RequestIconStatus()
    {
        GameCtrl.inst.MyDebug("====get again ===>");
        yield return wait;
        // Each sequence makes one retry; a further one is started by this call, which also does
        // the counting.
        GetVideoIconStatus();
    }

    /// <summary>Wipes every local file and preference, then quits through the SDK. A test tool: nothing calls it.</summary>
    public static void ResetGameData()
    {
        var world = World.Current;
        var folder = new DirectoryInfo(world.DataFolder);
        // Listing a folder that does not exist would throw, so the file wipe is skipped then while
        // the preferences are still cleared.
        if (folder.Exists)
        {
            foreach (var dir in folder.GetDirectories()) dir.Delete(recursive: true);
            foreach (var file in folder.GetFiles()) file.Delete();
        }
        // Preferences are cleared and saved before the exit request, which comes last so that the
        // wipe is complete by then.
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
        // The test is on visibility in the hierarchy, so an object under a hidden parent counts as
        // hidden and a hide request leaves its own flag untouched.
        if (go.ActiveInHierarchy && !vis) go.SetActive(false);
        else if (!go.ActiveInHierarchy && vis) go.SetActive(true);
    }
}
