/*
 * Checks the account login from the button press to what is stored, sent and logged, with a
 * scripted Java bridge in place of the platform SDK. Tests of the screen use LoginGame, which
 * loads the login scene and taps its controls; tests of the SDK layer use SdkWorld and call
 * MyQvManager or Wechat directly. Either way a request reaches the bridge, which records the call
 * and answers with its own or a scripted reply, and the test steps some frames before it reads the
 * outcome. The bridge and the login id are reached through static members, so scripts must be in
 * place before the code that uses them runs.
 */
using Engine;
using Game.Tests.Support;
using Jx;
using Platform;
using Game.Tests.Channel.Sdk;

namespace Game.Tests.Channel;

public sealed class AccountLoginTests
{
    /// <summary>The real login scene opened on its own, as the program's --scene does, over a fresh SDK stand-in.</summary>
    private sealed class LoginGame : IDisposable
    {
        public LoginGame(Action<DesktopJavaBridge>? script = null)
        {
            Game = new GameHarness();
            Open(script);
        }

        public GameHarness Game { get; }
        public DesktopJavaBridge Java { get; private set; } = null!;
        /// <summary>
        /// Looked up on each use, because a restart or scene change replaces the object. Once the
        /// login scene has been left there is no screen to find, so Child, Tap and Tip work only
        /// while it is loaded.
        /// </summary>
        public Game.MyLoginScene Screen => Game.World.FindObjectOfType<Game.MyLoginScene>()!;

        /// <summary>
        /// The bridge is installed and scripted before the scene loads, since the screen already
        /// calls the SDK while starting. Each call makes a new bridge, so recorded calls start from
        /// zero and earlier scripts are gone; after a restart a test must pass its script again.
        /// </summary>
        public void Open(Action<DesktopJavaBridge>? script = null)
        {
            Java = new DesktopJavaBridge();
            Qv.AndroidBridge.Java = Java;
            script?.Invoke(Java);
            Game.World.Scenes.LoadSceneNow(global::Game.MyLoginScene.SceneName);
            Game.Step();
        }

        /// <summary>A restart of the program on the same data folder.</summary>
        public void Restart(Action<DesktopJavaBridge>? script = null)
        {
            Game.Restart();
            Open(script);
        }

        public GameObject Child(string path) => Screen.Transform.Find(path)!.GameObject;

        public void Tap(string path) => Finger.TapWhenReachable(Game, Child(path));

        public string Tip => Child("Tip/Text").GetComponent<Text>()!.Value;

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_guest_login_stores_the_login_id_and_a_restart_skips_the_screen()
    {
        using var g = new LoginGame();
        Assert.True(g.Child("LoginButtons").ActiveSelf);
        Assert.False(g.Child("LoginButtons/WxButton").ActiveSelf); // WeChat stays hidden on this build
        Assert.Equal(1, StandIns.Statistics.Count("app_loading_show"));
        // Single also proves that the address was set exactly once.
        Assert.Equal(new[] { "https://account.oxygenplanets.example/gamesystem/", "3" },
            g.Java.Calls.Single(c => c.Method == "setGameSystemUrl").TextArguments);

        g.Tap("LoginButtons/Agreement/Box");
        Assert.True(g.Child("LoginButtons/Agreement/Box/Tick").ActiveSelf);
        g.Tap("LoginButtons/GuestButton");
        g.Tap("LoginButtons/GuestButton"); // a second quick press sends nothing more
        Assert.Equal(1, g.Java.Count("gameSystemLogin"));
        g.Game.Step(3);

        // The login id and the ticked agreement are both saved. They are what the restart further
        // down relies on, as the program comes back on the same data folder.
        Assert.Equal("desktop-guest", g.Game.World.Preferences.GetString(MyQvManager.LoginIdKey));
        Assert.Equal(1, g.Game.World.Preferences.GetInt(global::Game.MyLoginScene.AgreementKey));
        Assert.Equal(new[] { "desktop-guest" }, g.Java.Calls.Single(c => c.Method == "setAccountId").TextArguments);
        Assert.True(g.Game.RunUntil(() => g.Game.ActiveSceneName == "Game", 1200));

        g.Restart();
        // The new run's own recorder: the screen still reports loading.
        Assert.Equal(1, StandIns.Statistics.Count("app_loading_show"));
        g.Game.Step(2);
        Assert.NotEqual(global::Game.MyLoginScene.SceneName, g.Game.ActiveSceneName);
        // The new bridge has seen no login request, yet it was given the account id, so the id
        // came from the stored value.
        Assert.Equal(0, g.Java.Count("gameSystemLogin"));
        Assert.Equal(new[] { "desktop-guest" }, g.Java.Calls.Single(c => c.Method == "setAccountId").TextArguments);
    }

    [Fact]
    public void Without_the_ticked_box_a_login_shows_the_tip_for_a_moment_and_presses_meanwhile_do_nothing()
    {
        using var g = new LoginGame();
        g.Tap("LoginButtons/GuestButton");
        Assert.True(g.Child("Tip").ActiveSelf);
        Assert.Equal("请先勾选用户协议与隐私政策", g.Tip);
        g.Game.Step(60);
        g.Tap("LoginButtons/GuestButton");
        // Only 35 frames have been stepped since the second press, fewer than the 60 before it.
        // Had that press restarted the timer, the tip would still be showing.
        g.Game.Step(35);
        Assert.False(g.Child("Tip").ActiveSelf); // 1.5 s after the first press: the second did not restart it
        Assert.Equal(0, g.Java.Count("gameSystemLogin"));

        g.Tap("LoginButtons/Agreement/Privacy");
        g.Tap("LoginButtons/Agreement/UserAgreement");
        // Both links work without the ticked box, and the order of the calls is checked too.
        // openAd is left out because it shares the prefix but has nothing to do with the links.
        Assert.Equal(new[] { "openPrivacyPolicy", "openUserAgreementByWeb" },
            g.Java.Calls.Select(c => c.Method).Where(m => m.StartsWith("open", StringComparison.Ordinal) && m != "openAd"));
    }

    /// <summary>
    /// The SDK refuses the login in both cases; the network state alone picks the text, with 0
    /// adding the hint to check the connection.
    /// </summary>
    [Theory]
    [InlineData(1, "登录失败")]
    [InlineData(0, "登录失败，请检查网络")]
    public void A_refused_login_shows_why_and_the_buttons_work_again(int netState, string tip)
    {
        using var g = new LoginGame(java =>
        {
            // A reply has three parts split by #: the name of the request, the success flag and a
            // JSON body.
            java.ScriptReply("gameSystemLogin", "login#false#{}");
            java.SetAnswer("getNetState", netState);
        });
        g.Tap("LoginButtons/Agreement/Box");
        g.Tap("LoginButtons/GuestButton");
        g.Game.Step(3);
        Assert.Equal(tip, g.Tip);
        // The flag must be down again after a refusal, otherwise further presses on the login
        // button would be ignored.
        Assert.False(g.Screen.ckickLogin);
        Assert.Equal("", MyQvManager.loginId);
        Assert.Equal(global::Game.MyLoginScene.SceneName, g.Game.ActiveSceneName);
        Assert.Contains("Rk-Game->login fail！", g.Game.Log.Messages);
    }

    [Fact]
    public void A_success_reply_without_a_login_id_is_no_login()
    {
        // The flag says true but the body holds no login id, so the reply has to end like a
        // refusal, with the tip shown and no id kept.
        using var g = new LoginGame(java => java.ScriptReply("gameSystemLogin", "login#true#{\"body\":{}}"));
        g.Tap("LoginButtons/Agreement/Box");
        g.Tap("LoginButtons/GuestButton");
        g.Game.Step(3);
        Assert.Equal("登录失败", g.Tip);
        Assert.Equal("", MyQvManager.loginId);
    }

    private readonly Xunit.Abstractions.ITestOutputHelper m_Output;

    /// <summary>
    /// xUnit passes the output helper in for each test. It is used to print the log lines under
    /// inspection, so that a failure can be read from the test output.
    /// </summary>
    public AccountLoginTests(Xunit.Abstractions.ITestOutputHelper output) => m_Output = output;

    [Fact]
    public void A_login_a_report_and_replies_with_list_and_object_secrets_log_no_secret_and_only_valid_json()
    {
        using var g = new LoginGame();
        g.Tap("LoginButtons/Agreement/Box");
        g.Tap("LoginButtons/GuestButton");
        g.Game.Step(3);
        Assert.Equal("desktop-guest", MyQvManager.loginId);
        MyQvManager.inst.GameSystemReport("{\"coins\":5}");
        Wechat.onWechatGetUserInfo("wx-open-7", "TK-W", "n", "");
        var core = Qv.CoreManager.Instance;
        core.gameSystemQuery("desktop-guest", null);
        // The secrets sit in a list, in nested objects and in a list that mixes both, so masking
        // only plain string values would let some through. The name and itemList must survive,
        // which rules out dropping the whole body.
        core.ReportUserDataCallBack("login#true#{\"pwd\":[\"PWA\",\"PWB\"],\"token\":{\"a\":\"TK-A\",\"b\":{\"c\":\"TK-C\"}},"
            + "\"ak\":[{\"k\":\"AK-1\"},\"AK-2\"],\"name\":\"kept\",\"body\":{\"player\":{\"loginId\":\"desktop-guest\",\"itemList\":[1,2]}}}");
        g.Game.Step(3);

        var lines = g.Game.Lines.ToList();
        foreach (var line in lines.Where(l => l.Contains("login", StringComparison.OrdinalIgnoreCase) || l.Contains('{'))) m_Output.WriteLine(line);
        // The prefixes TK- and AK- cover all the token and key values used above, including the
        // one in the WeChat call.
        foreach (var secret in new[] { "desktop-guest", "wx-open-7", "PWA", "PWB", "TK-", "AK-" })
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"name\":\"kept\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"itemList\":[1,2]", StringComparison.Ordinal));
        foreach (var line in lines.Where(l => l.Contains('{')))
        {
            // Takes the text from the first opening brace to the last closing one, so masking that
            // cuts a bracket or quote makes Parse throw. It also means that a log line with braces
            // that aren't JSON fails this test.
            string json = line[line.IndexOf('{')..(line.LastIndexOf('}') + 1)];
            using var _ = System.Text.Json.JsonDocument.Parse(json); // throws on broken JSON
        }
    }

    [Fact]
    public void A_wechat_login_keeps_a_stored_nickname_takes_the_new_avatar_and_logs_no_token()
    {
        using var w = new SdkWorld();
        // For this request the JSON comes first and the flag last, unlike the login reply.
        w.Java.ScriptReply("getUserInfo", "{\"openid\":\"wx1\",\"accesstoken\":\"TOKEN-9\",\"nickname\":\"新名\",\"headimgUrl\":\"http://h/2.png\"}#true");
        w.World.Preferences.SetString(MyQvManager.NickNameKey, "旧名");
        (bool, string)? got = null;
        // The result starts as null, so a callback that never runs is told apart from one that
        // reports a failure.
        MyQvManager.inst.LoginWeChat((ok, msg) => got = (ok, msg));
        w.Step(4);
        Assert.Equal((true, "登录成功"), got);
        Assert.Equal("desktop-wx1", MyQvManager.loginId);
        Assert.Equal("旧名", w.World.Preferences.GetString(MyQvManager.NickNameKey));
        Assert.Equal("http://h/2.png", w.World.Preferences.GetString(MyQvManager.IconKey));
        var login = w.Java.Calls.Single(c => c.Method == "gameSystemLogin").TextArguments;
        // Arguments are checked by position, so a change in their order shows up here. The login
        // sends the new nickname even though the stored one is kept.
        Assert.Equal(new[] { "1", "wx1", "新名", "http://h/2.png" }, new[] { login[6], login[8], login[9], login[10] });
        Assert.DoesNotContain(w.Lines, l => l.Contains("TOKEN-9", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first reply fails by its flag, the second succeeds but has an empty open id. Each has
    /// its own message, and both must stop before a login request goes out.
    /// </summary>
    [Theory]
    [InlineData("#false", "获取用户信息失败，请重试!")]
    [InlineData("{\"openid\":\"\"}#true", "获取微信信息失败")]
    public void A_wechat_profile_that_fails_or_lacks_an_open_id_refuses_the_login(string reply, string message)
    {
        using var w = new SdkWorld();
        w.Java.ScriptReply("getUserInfo", reply);
        (bool, string)? got = null;
        MyQvManager.inst.LoginWeChat((ok, msg) => got = (ok, msg));
        w.Step(3);
        Assert.Equal((false, message), got);
        Assert.Equal(0, w.Java.Count("gameSystemLogin"));
    }

    [Fact]
    public void Binding_stores_the_login_type_and_a_report_refused_every_time_goes_out_six_times()
    {
        using var w = new SdkWorld();
        // Binding sends the current login id as its first argument, so it has to be set
        // beforehand.
        MyQvManager.loginId = "L1";
        (bool, string)? bound = null;
        MyQvManager.inst.BindWxLogin((ok, reply) => bound = (ok, reply));
        w.Step(4);
        Assert.True(bound!.Value.Item1);
        Assert.Equal(1, w.World.Preferences.GetInt(MyQvManager.LoginTypeKey));
        Assert.Equal("L1", w.Java.Calls.Single(c => c.Method == "gameSystemBind").TextArguments[0]);

        // Eight refusals are scripted, more than the six sends expected, so it is the retry limit
        // that ends the sending: one first try and five repeats. The empty report must send
        // nothing, or the count would go past six.
        for (int i = 0; i < 8; i++) w.Java.ScriptReply("gameSystemReport", "report#false#{}");
        MyQvManager.inst.GameSystemReport("{\"coins\":5}");
        MyQvManager.inst.GameSystemReport("");
        w.Step(12);
        Assert.Equal(6, w.Java.Count("gameSystemReport"));
        Assert.Equal(6, w.Lines.Count(l => l.StartsWith("Rk-Game->fail---result：", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_wechat_store_keeps_the_token_apart_and_reads_the_user_back_after_a_restart()
    {
        using var w = new SdkWorld();
        GameTest.isEnabled = true;
        int done = 0;
        Wechat.Login_Test(() => done++);
        // No step has run, so the test login calls back within the call itself.
        Assert.Equal(1, done);
        Assert.True(Wechat.isLogined);
        string stored = w.World.Preferences.GetString(Wechat.PrefKey);
        Assert.Contains("我的昵称", stored, StringComparison.Ordinal);
        Assert.DoesNotContain("test-token", stored, StringComparison.Ordinal);
        // Reading the file as well as the value shows that the token isn't saved under some other
        // preference key either.
        Assert.DoesNotContain("test-token", File.ReadAllText(w.World.Preferences.FilePath), StringComparison.Ordinal);
        Assert.DoesNotContain(w.Lines, l => l.Contains("test-token", StringComparison.Ordinal));
        // The token goes to credentials.json, which only its owner may read and write. Windows is
        // skipped because .NET has no Unix file modes there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(w.World.DataFolder, "credentials.json")));

        w.Restart();
        Assert.True(Wechat.isLogined);
        // The preferences hold no token, so getting it back after the restart means that both
        // stores were read and joined.
        Assert.Equal("test-token", Wechat.UserInfo!.accesstoken);
        Wechat.Login(() => done++);
        Assert.Equal(2, done); // logged in: at once

        // This later profile leaves no user at all, so the one logged in before must not linger.
        Wechat.onWechatGetUserInfo("wx", "", "n", "");
        Assert.Null(Wechat.UserInfo);
    }

    [Fact]
    public void The_normal_start_up_never_opens_the_login_screen()
    {
        using var game = new GameHarness();
        var seen = new HashSet<string>();
        // Subscribed before the game starts, so that the first scene is recorded as well.
        game.World.Scenes.SceneLoaded += s => seen.Add(s.Name);
        game.StartFromFirstScene();
        Assert.True(game.RunUntil(() => game.ActiveSceneName == "Game", 1200));
        Assert.DoesNotContain(global::Game.MyLoginScene.SceneName, seen);
        // On the normal path the login manager isn't created either, so reaching the game scene
        // must not depend on it.
        Assert.Null(game.World.FindObjectOfType<MyQvManager>());
    }
}
