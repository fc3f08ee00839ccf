/*
 * Answers the game's Java calls on the desktop from tables. CallStatic and CallActivity check
 * their target and meet in Invoke, which records the call, rejects names missing from s_Defaults,
 * logs, applies local effects, schedules replies and converts the answer. Replies go through
 * PostReply, which either hands the message to the world at once or keeps it in m_Pending until
 * the ReplyPump behaviour calls Pump on the due frame. s_Defaults decides which methods exist and
 * s_Routes which of them reply, so a new asynchronous method needs an entry in both.
 */
using System.Globalization;
using Engine;

namespace Platform.Desktop;

/// <summary>One call the game made into the Java side: "activity" or the class name as target, arguments as passed.</summary>
public sealed record JavaCall(string Target, string Method, IReadOnlyList<object?> Arguments)
{
    /// <summary>The arguments as text, maps in their put order.</summary>
    public IReadOnlyList<string> TextArguments => Arguments.Select(DesktopJavaBridge.ToText).ToArray();
}

/// <summary>
/// Desktop stand-in of the publisher SDK's Java side. Every known method answers (a scripted answer or its
/// default), every call is recorded and logged, statistics go to <see cref="PlatformServices.Statistics"/>, and
/// asynchronous requests are answered by text messages to the named manager objects on a later frame.
/// An unknown method name fails the call, as a missing Java method would.
/// </summary>
public sealed class DesktopJavaBridge : JavaBridge
{
    public const string BridgeClass = "com.tarvo.game.AndroidBridge";

    private readonly List<JavaCall> m_Calls = new();
    /// <summary>
    /// A stored null counts as an answer too: it hides the default and is converted like any other
    /// null.
    /// </summary>
    private readonly Dictionary<string, object?> m_Answers = new(StringComparer.Ordinal);
    /// <summary>
    /// Each call of a method takes one entry from its queue; once the queue is empty, AutoReply
    /// decides again.
    /// </summary>
    private readonly Dictionary<string, Queue<(string? Text, int Delay)>> m_Scripted = new(StringComparer.Ordinal);
    private readonly List<PendingReply> m_Pending = new();
    private readonly List<string> m_OpenedUrls = new();
    /// <summary>
    /// Made when a reply first has to wait, and made again if its object has been destroyed.
    /// </summary>
    private ReplyPump? m_Pump;

    /// <summary>
    /// PostFrame is the frame on which the message is handed to the world, one before the frame
    /// that delivers it.
    /// </summary>
    private readonly record struct PendingReply(string Target, string Handler, string? Text, int PostFrame);

    /// <summary>The Java classes that bind; by default the SDK's bridge class.</summary>
    public HashSet<string> Classes { get; } = new(StringComparer.Ordinal) { BridgeClass };

    /// <summary>
    /// While false, activity calls throw before they are recorded, so they do not show up in Calls.
    /// </summary>
    public bool HasActivity { get; set; } = true;

    /// <summary>When false, requests get only the replies a test scripted.</summary>
    public bool AutoReply { get; set; } = true;

    /// <summary>Opens an http(s) address the game asked for; null only logs it. Never handed anything else.</summary>
    public Action<Uri>? UrlOpener { get; set; }

    /// <summary>
    /// This is the live list, not a snapshot: it grows with later calls and empties on ClearCalls.
    /// Calls with unknown method names are in it as well.
    /// </summary>
    public IReadOnlyList<JavaCall> Calls => m_Calls;

    /// <summary>Addresses passed to the opener (or that would have been), in order.</summary>
    public IReadOnlyList<string> OpenedUrls => m_OpenedUrls;

    public int Count(string method) => m_Calls.Count(c => c.Method == method);

    /// <summary>
    /// Forgets the recorded calls alone; opened addresses, set answers, scripted replies and
    /// waiting replies stay.
    /// </summary>
    public void ClearCalls() => m_Calls.Clear();

    /// <summary>
    /// The key decides, not the value: a null entry in s_Defaults is a known method without an
    /// answer of its own.
    /// </summary>
    public static bool IsKnown(string method) => s_Defaults.ContainsKey(method);

    /// <summary>The answer a method gives from now on, instead of its default.</summary>
    public void SetAnswer(string method, object? answer)
    {
        // A misspelt name fails here, in the test's own setup, instead of leaving an answer that
        // no call would pick up.
        RequireKnown(method);
        m_Answers[method] = answer;
    }

    /// <summary>
    /// The reply text the next call of an asynchronous method gets, <paramref name="delayFrames"/> frames later;
    /// a null text means that call gets no reply at all.
    /// </summary>
    public void ScriptReply(string method, string? text, int delayFrames = 1)
    {
        if (!s_Routes.ContainsKey(method)) throw new ArgumentException($"'{method}' has no reply", nameof(method));
        if (!m_Scripted.TryGetValue(method, out var queue)) m_Scripted[method] = queue = new();
        // Delays of zero or less count as one frame, because a reply cannot arrive in the frame of
        // its request.
        queue.Enqueue((text, Math.Max(1, delayFrames)));
    }

    /// <summary>Posts a reply nobody asked for (or one in any form a test wants), a later frame.</summary>
    public void PostReply(string target, string handler, string? text, int delayFrames = 1)
    {
        // The world adds one frame of delivery itself, hence the minus one. At frame 100 a delay
        // of 1 gives 100 and is posted right away, arriving at 101; a delay of 3 gives 102, waits
        // in m_Pending and arrives at 103.
        int post = Time.FrameCount + Math.Max(1, delayFrames) - 1;
        if (post <= Time.FrameCount)
        {
            // PostMessage delivers at the start of the next frame, never inside the current call.
            World.Current.PostMessage(target, handler, text);
            return;
        }
        m_Pending.Add(new PendingReply(target, handler, text, post));
        EnsurePump();
    }

    public bool HasClass(string className) => Classes.Contains(className);

    public object? CallStatic(string className, string method, Type? resultType, object?[] args)
    {
        // Checked before Invoke, so a call to an unbound class is neither recorded nor logged as a
        // call.
        if (!Classes.Contains(className)) throw new JavaException($"Java class '{className}' is not bound");
        return Invoke(className, method, resultType, args);
    }

    public object? CallActivity(string method, Type? resultType, object?[] args)
    {
        if (!HasActivity) throw new JavaException("There is no current activity");
        return Invoke("activity", method, resultType, args);
    }

    private object? Invoke(string target, string method, Type? resultType, object?[] args)
    {
        // The argument array is copied so that a caller reusing it cannot change the record; the
        // objects inside are still shared.
        var call = new JavaCall(target, method, args.ToArray());
        // Recorded before the name is checked, so a test can also find the call that failed as
        // unknown.
        m_Calls.Add(call);
        if (!s_Defaults.TryGetValue(method, out var makeDefault))
        {
            Log.Error("[SDK] unknown Java method " + method);
            throw new JavaException($"Java method '{method}' does not exist");
        }
        Log.Info(LogLine(call));
        // Effects and replies come before the answer is converted, so they have already happened
        // when Convert throws, and they also run for calls that want no result.
        Effects(call);
        Replies(call);
        if (resultType == null) return null;
        // TryGetValue rather than a null check lets an answer set to null win over the default. A
        // method with neither gives null, which Convert turns into the default of the asked type.
        object? answer = m_Answers.TryGetValue(method, out var set) ? set : makeDefault?.Invoke();
        return Convert(method, answer, resultType);
    }

    // Credentials and codes travel in these calls: the log names the call only.
    private static readonly HashSet<string> s_Quiet = new(StringComparer.Ordinal)
    {
        "gameSystemLogin", "gameSystemQuery", "gameSystemBind", "gameSystemReport", "setAccountId", "reportUserData",
        "getReportUserData", "certification", "identityCardVerification",
    };

    private static string LogLine(JavaCall call)
    {
        if (call.Arguments.Count == 0) return "[SDK] " + call.Method;
        // Just the number of arguments is logged here, but the values themselves remain readable
        // through Calls.
        if (s_Quiet.Contains(call.Method)) return $"[SDK] {call.Method} ({call.Arguments.Count} values)";
        return "[SDK] " + call.Method + " " + string.Join(" ", call.TextArguments);
    }

    private void Effects(JavaCall call)
    {
        var a = call.Arguments;
        // A missing argument reads as empty text, whereas a null that was passed reads as "null".
        string Arg(int i) => i < a.Count ? ToText(a[i]) : "";
        var stats = PlatformServices.Statistics;
        switch (call.Method)
        {
            case "TJCustomEvent":
                // A map as second argument is sent as attributes, anything else as a text label,
                // and a lone event name goes out with a null label.
                if (a.Count >= 2 && a[1] is JavaMap map) stats.Send(Arg(0), null, ToDictionary(map));
                else stats.Send(Arg(0), a.Count >= 2 ? Arg(1) : null);
                break;
            case "TJEventValue":
            {
                // ToDictionary makes a new dictionary, so adding the duration leaves the recorded
                // call's map as it was. The third argument replaces a "duration" already in the
                // map, and a second argument that is not a map is dropped.
                var attrs = a.Count >= 2 && a[1] is JavaMap m ? ToDictionary(m) : new Dictionary<string, string>();
                attrs["duration"] = Arg(2);
                stats.Send(Arg(0), null, attrs);
                break;
            }
            // These have no event name of their own, so the method name serves as the event and
            // the first argument as its label; further arguments are not sent.
            case "startLevel": case "onPageStart": case "onPageEnd":
            case "setTjParameter": case "setTrackArtifact": case "setCommonParameter": case "setALiYunUpData":
                stats.Send(call.Method, Arg(0));
                break;
            case "finishLevel": case "failLevel":
                stats.Send(call.Method, Arg(0), new Dictionary<string, string> { ["score"] = Arg(1) });
                break;
            case "openUrl":
                OpenUrl(Arg(0));
                break;
            case "shockPhone": case "shockPhoneTime":
                // Both methods play the same medium impact; their arguments have no influence on
                // it.
                PlatformServices.Haptics.Play(HapticImpact.Medium);
                break;
        }
    }

    private void OpenUrl(string url)
    {
        // Text without a scheme, such as a bare host name, fails to parse as absolute, and a
        // "file" or "market" scheme fails the comparison. Uri lowers the scheme's case, so "HTTPS"
        // passes.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("[SDK] openUrl refused: not an http(s) address");
            return;
        }
        // Noted before the opener runs, so a test without an opener still sees the address, in the
        // normalised form Uri gives it.
        m_OpenedUrls.Add(uri.AbsoluteUri);
        Log.Info("[SDK] opening " + uri.AbsoluteUri);
        UrlOpener?.Invoke(uri);
    }

    private void Replies(JavaCall call)
    {
        if (!s_Routes.TryGetValue(call.Method, out var route)) return;
        // Scripted replies are looked up before AutoReply, which is why they still arrive when
        // automatic ones are switched off.
        if (m_Scripted.TryGetValue(call.Method, out var queue) && queue.Count > 0)
        {
            var (text, delay) = queue.Dequeue();
            // The start message goes out even when the scripted text is null, which lets a test
            // play an ad that begins and never reports a result. With a delay of 1 both are posted
            // in this frame, start first.
            if (route.Start != null) PostReply(route.Target, route.Start.Value.Handler, route.Start.Value.Text(call), 1);
            if (text != null) PostReply(route.Target, route.Handler, text, delay);
            return;
        }
        if (!AutoReply) return;
        if (route.Start != null) PostReply(route.Target, route.Start.Value.Handler, route.Start.Value.Text(call), 1);
        // With a start message the result waits one frame longer: for openAd called at frame 100,
        // AdStart arrives at 101 and VideoCallBack at 102.
        PostReply(route.Target, route.Handler, route.Text(call), route.Start != null ? 2 : 1);
    }

    internal void Pump()
    {
        int frame = Time.FrameCount;
        // Goes forward so that replies due together are posted in the order they were queued.
        // RemoveAt shifts the rest down, and i-- makes the loop visit the entry that moved into
        // the gap.
        for (int i = 0; i < m_Pending.Count; i++)
        {
            var p = m_Pending[i];
            // Compares with "greater than" rather than equality, so a reply whose frame was passed
            // without a pump still goes out on the next one.
            if (p.PostFrame > frame) continue;
            // The world is looked up at posting time, so a delayed reply goes to the world that is
            // current then, not the one that was current at the request.
            World.Current.PostMessage(p.Target, p.Handler, p.Text);
            m_Pending.RemoveAt(i--);
        }
    }

    private void EnsurePump()
    {
        if (m_Pump.IsAlive()) return;
        var go = new GameObject("DesktopJavaBridge");
        // Persistence is meant to keep waiting replies going across a change of scene; without the
        // pump, nothing would empty m_Pending.
        go.World.MakePersistent(go);
        m_Pump = go.AddComponent<ReplyPump>();
        m_Pump.Bridge = this;
    }

    /// <summary>Posts delayed replies when their frame comes.</summary>
    private sealed class ReplyPump : Behaviour
    {
        /// <summary>
        /// Unset until EnsurePump assigns it just after adding the component, hence the null check
        /// in OnUpdate.
        /// </summary>
        public DesktopJavaBridge? Bridge;

        protected override void OnUpdate() => Bridge?.Pump();
    }

    private static object? Convert(string method, object? answer, Type type)
    {
        // A value type cannot hold null, so it gets its zero value: int gives 0 and bool gives
        // false, while string stays null.
        if (answer == null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(answer)) return answer;
        try
        {
            // Allows loosely typed answers: 1 asked for as bool gives true, and "1.5" as double
            // gives 1.5 whatever the system's language. Empty text asked for as int is a
            // FormatException and reaches the caller as a JavaException.
            return System.Convert.ChangeType(answer, type, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            throw new JavaException($"Java method '{method}' answered {answer} where {type.Name} was asked");
        }
    }

    /// <summary>
    /// Follows Java's text forms where .NET differs: true becomes "true", not "True", and 1.5 keeps
    /// its point under a culture that writes a comma.
    /// </summary>
    internal static string ToText(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Returns a fresh copy that callers may change; if a key came twice, the later entry would
    /// win.
    /// </summary>
    private static Dictionary<string, string> ToDictionary(JavaMap map)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in map.Entries) d[e.Key] = e.Value;
        return d;
    }

    private void RequireKnown(string method)
    {
        if (!IsKnown(method)) throw new ArgumentException($"'{method}' is not a Java method of the SDK", nameof(method));
    }

    /// <summary>
    /// The message that precedes the result, sent to the same target object as the route's main
    /// reply.
    /// </summary>
    private readonly record struct StartReply(string Handler, Func<JavaCall, string> Text);

    /// <summary>
    /// Text is run while the call is being handled, not on delivery, so the reply reflects the
    /// arguments as they were at the request.
    /// </summary>
    private sealed record Route(string Target, string Handler, Func<JavaCall, string> Text, StartReply? Start = null);

    private static string First(JavaCall c) => c.Arguments.Count > 0 ? ToText(c.Arguments[0]) : "";

    // What an idle SDK would say: configuration fetched, requests accepted, the ad watched to the end.
    private static readonly Dictionary<string, Route> s_Routes = new(StringComparer.Ordinal)
    {
        ["initGameConfig"] = new("CoreManager", "GetGameConfigCallBack", _ => "0"),
        // The account server answers a login with a login id of its own (guests get one too).
        ["gameSystemLogin"] = new("CoreManager", "ReportUserDataCallBack", c =>
            "login#true#{\"body\":{\"player\":{\"loginId\":\"desktop-" + (c.Arguments.Count > 8 && ToText(c.Arguments[8]) is { Length: > 0 } id ? id : "guest")
            + "\",\"itemList\":[]}}}"),
        ["gameSystemQuery"] = new("CoreManager", "ReportUserDataCallBack", _ => "login#true#{}"),
        ["gameSystemReport"] = new("CoreManager", "ReportUserDataCallBack", _ => "report#true#{}"),
        ["gameSystemBind"] = new("CoreManager", "ReportUserDataCallBack", _ => "bind#true#{}"),
        ["reportUserData"] = new("CoreManager", "ReportUserDataCallBack", _ => "update#true#{}"),
        ["getReportUserData"] = new("CoreManager", "ReportUserDataCallBack", _ => "getinfo#true#{}"),
        ["openAd"] = new("ADManager", "VideoCallBack",
            c => "{\"adName\":\"" + First(c) + "\",\"adResult\":0,\"isPlayAgain\":1}",
            new StartReply("AdStart", c => "true#" + First(c))),
        ["login"] = new("SocialManager", "LoginCallBack", _ => "true"),
        ["getUserInfo"] = new("SocialManager", "GetUserInfoCallBack",
            _ => "{\"openid\":\"desktop\",\"accesstoken\":\"\",\"nickname\":\"Player\",\"headimgUrl\":\"\"}#true"),
        ["openWxCustomer"] = new("SocialManager", "WxConsumerCallBack", _ => "1000#"),
    };

    private static Func<object?> Text(string s) => () => s;
    /// <summary>
    /// These three must stay above s_Defaults. Static fields are initialised in textual order, so a
    /// table built earlier would store null for them, and isAdReady, for one, would then answer
    /// false instead of true.
    /// </summary>
    private static readonly Func<object?> s_False = () => false;
    private static readonly Func<object?> s_True = () => true;
    private static readonly Func<object?> s_Zero = () => 0;

    // Every method the game's Java calls name, with the answer it gives unless a test sets another.
    private static readonly Dictionary<string, Func<object?>?> s_Defaults = new(StringComparer.Ordinal)
    {
        // core
        ["getAppName"] = Text("Oxygen Planets"),
        ["getChannel"] = () => PlatformServices.Channel.ChannelName ?? "",
        ["getPrjid"] = () => PlatformServices.Channel.ProjectId ?? "",
        ["getAppid"] = Text(""), ["getAppKey"] = Text(""), ["getLsn"] = Text(""), ["getImei"] = Text(""),
        ["getPkgName"] = () => PlatformServices.AppInfo.PackageId,
        ["getVerName"] = () => PlatformServices.AppInfo.Version,
        ["getNetState"] = () => 1,
        ["getAuditSwitch"] = s_False,
        ["getCustomSwitch"] = Text(""), ["getConfigValue"] = Text(""), ["getHostUrl"] = Text(""),
        ["getUpdateInfo"] = Text(""),
        ["isExistModule"] = s_True,
        ["openUrl"] = null, ["openPrivacyPolicy"] = null, ["openUserAgreement"] = null,
        ["openUserAgreementByWeb"] = null, ["openFeedback"] = null, ["showQmDebugDialog"] = null,
        ["setAccountId"] = null, ["initGameConfig"] = null, ["setGameSystemUrl"] = null,
        ["gameSystemLogin"] = null, ["gameSystemQuery"] = null, ["gameSystemReport"] = null, ["gameSystemBind"] = null,
        ["reportUserData"] = null, ["getReportUserData"] = null, ["setLogFlag"] = null,
        ["openActivityPage"] = null, ["openActivityNotice"] = null, ["openRank"] = null, ["openUserAgreementNoCompany"] = null,
        ["openMarketPlus"] = null, ["sumbitRankData"] = null, ["setGameName"] = null, ["getCLsn"] = Text(""),
        ["getUuid"] = Text(""), ["getImsi"] = Text(""), ["getOaid"] = Text(""), ["getAndroidId"] = Text(""),
        ["getIsHarmonyOs"] = s_Zero, ["openInnerUrl"] = null, ["openDialogWeb"] = null, ["openActivityWeb"] = null,
        ["cancleNotification"] = null, ["closeAccount"] = null, ["getOpenGLVersion"] = Text(""), ["getRkid"] = Text(""),
        ["getBuyChannel"] = Text(""), ["getBuyUserId"] = Text(""), ["getConfigLunetValue"] = Text(""), ["identityCardVerification"] = s_False,
        ["grantedPermission"] = s_False, ["requestPermissions"] = null, ["openNotificationSettings"] = s_False, ["authState"] = s_Zero,
        ["setAuthForceClose"] = null, ["certification"] = null, ["OpenWebGLGame"] = null, ["openClientCenter"] = null,
        ["getCity"] = Text(""), ["getIp"] = Text(""), ["openQuestionnaire"] = null,
        // activity
        ["screenDebugDialog"] = null,
        // ads
        ["openAd"] = null, ["openYsAd"] = null, ["closeAd"] = null, ["isAdReady"] = s_True,
        ["isAdBeOpenInLevel"] = s_True, ["getAdPositionParam"] = Text(""), ["isAdTypeExist"] = s_True,
        ["getVideoLimitOpenNum"] = s_Zero, ["getNativeData"] = Text(""), ["getBannerHeight"] = s_Zero,
        ["setHideAdFlag"] = null, ["getHideAdFlag"] = s_False, ["showMsgAD"] = null, ["closeMSGAD"] = null,
        ["openAutoPos"] = null, ["closeAutoPos"] = null,
        ["openPlaque"] = null, ["showHutui"] = null, ["closeHutui"] = null,
        // statistics
        ["TJCustomEvent"] = null, ["TJEventValue"] = null, ["startLevel"] = null, ["finishLevel"] = null,
        ["failLevel"] = null, ["onPageStart"] = null, ["onPageEnd"] = null, ["setTjParameter"] = null,
        ["setTrackArtifact"] = null, ["setCommonParameter"] = null, ["setALiYunUpData"] = null,
        // tools
        ["shockPhone"] = null, ["shockPhoneTime"] = null, ["applicationExit"] = null, ["setKeyEnable"] = null,
        ["showToast"] = null,
        // social, exit and more games
        ["login"] = null, ["getUserInfo"] = null, ["share"] = null, ["openWxCustomer"] = null,
        ["isSupportExit"] = s_False, ["openExitGame"] = null, ["isMoreGameBtn"] = s_False, ["openMoreGame"] = null,
    };
}
