/*
 * Checks CoreManager's traffic with the Java side: which method and arguments a request sends, and
 * how the reply text is matched to a waiting callback. Configuration has a single callback slot,
 * while account replies name a kind and answer that kind's queue. Replies come from the scripted
 * bridge on a later frame, or are passed to the callback method directly when a test needs an
 * exact text. The remaining tests cover update records, log masking and the opening of web pages.
 */
using Qv;

namespace Game.Tests.Channel.Sdk;

public sealed class CoreModuleTests
{
    [Fact]
    public void A_second_config_request_replaces_the_first_and_the_reply_answers_it_once()
    {
        using var w = new SdkWorld();
        w.Java.AutoReply = false;
        var answers = new List<string>();
        CoreManager.Instance.InitGameConfig(1, ok => answers.Add("first " + ok));
        // Takes over the single slot, so the first callback is never answered.
        CoreManager.Instance.InitGameConfig(1, ok => answers.Add("second " + ok));
        Assert.Equal(new object?[] { 1 }, w.Java.Calls[0].Arguments);

        w.Java.PostReply("CoreManager", "GetGameConfigCallBack", "0");
        // The first reply empties the slot, so this one has no effect.
        w.Java.PostReply("CoreManager", "GetGameConfigCallBack", "0");
        w.Step();
        Assert.Equal(new[] { "second True" }, answers);
    }

    [Theory]
    [InlineData("0", true)]
    [InlineData("1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Config_reply_is_success_only_for_zero(string? reply, bool expected)
    {
        using var w = new SdkWorld();
        w.Java.ScriptReply("initGameConfig", reply ?? "");
        bool? got = null;
        CoreManager.Instance.InitGameConfig(1, ok => got = ok);
        // A null script means that no reply is sent at all, so the null case has to call the reply
        // method itself.
        if (reply == null) CoreManager.Instance.GetGameConfigCallBack(null);
        else w.Step();
        Assert.Equal(expected, got);
    }

    [Fact]
    public void The_default_stand_in_answers_the_config_on_a_later_frame_never_inside_the_call()
    {
        using var w = new SdkWorld();
        bool? got = null;
        CoreManager.Instance.InitGameConfig(1, ok => got = ok);
        // Checked before any frame is stepped. Callers may rely on InitGameConfig returning before
        // its callback runs.
        Assert.Null(got);
        w.Step();
        Assert.True(got);
    }

    [Fact]
    public void Scripted_delays_hold_the_reply_for_that_many_frames_and_a_missing_reply_leaves_the_callback_waiting()
    {
        using var w = new SdkWorld();
        w.Java.ScriptReply("initGameConfig", "0", delayFrames: 5);
        bool? got = null;
        CoreManager.Instance.InitGameConfig(1, ok => got = ok);
        // With a delay of five, the fourth frame must still be silent and the fifth brings the
        // answer.
        w.Step(4);
        Assert.Null(got);
        w.Step();
        Assert.True(got);

        got = null;
        w.Java.ScriptReply("initGameConfig", null);
        CoreManager.Instance.InitGameConfig(1, ok => got = ok);
        // Nothing times out: without a reply the callback is still waiting after 30 frames.
        w.Step(30);
        Assert.Null(got);
    }

    [Fact]
    public void Login_replies_answer_queued_logins_in_request_order()
    {
        using var w = new SdkWorld();
        // Both replies carry the kind "login", so nothing but their order says which request they
        // belong to. The first in the queue gets id 1, the second id 2.
        w.Java.ScriptReply("gameSystemLogin", "login#true#{\"id\":1}");
        w.Java.ScriptReply("gameSystemLogin", "login#false#{\"id\":2}");
        var got = new List<(bool, string)>();
        var core = CoreManager.Instance;
        core.gameSystemLogin("oid", "name", "http://a/h.png", 1, 2, 3, 4, "items", false, (ok, json) => got.Add((ok, json)));
        core.gameSystemLogin("oid", "name", "", 1, 2, 3, 4, "items", true, (ok, json) => got.Add((ok, json)));
        w.Step();
        Assert.Equal(new[] { (true, "{\"id\":1}"), (false, "{\"id\":2}") }, got);

        var args = w.Java.Calls[0].Arguments;
        // The Java order differs from the C# one: 1, 2, 3, 4 is sent as 2, 3, 4, 1, and the id,
        // name and picture address move to the end behind three empty texts.
        Assert.Equal(new object?[] { "", "", "", 2, 3, 4, 1, "items", "oid", "name", "http://a/h.png" }, args);
    }

    [Fact]
    public void Malformed_account_replies_are_ignored_or_lose_only_their_json()
    {
        using var w = new SdkWorld();
        w.Java.AutoReply = false;
        var core = CoreManager.Instance;
        var report = new List<(bool, string)>();
        var bind = new List<(bool, string)>();
        core.gameSystemReport("id", 1, 2, 3, "", (ok, json) => report.Add((ok, json)));
        core.gameSystemBind("id", "acc", "1234", "", "", 1, (ok, json) => bind.Add((ok, json)));

        // The payload is no JSON, so it is replaced by an empty text, but the success flag still
        // counts.
        core.ReportUserDataCallBack("report#true#plain words");
        // Lacks the third field and is ignored as a whole, which is why the bind callback is still
        // waiting at the end.
        core.ReportUserDataCallBack("bind#true");
        // Names a kind without any queue; like the null below, it must neither throw nor touch the
        // other callbacks.
        core.ReportUserDataCallBack("nobody#true#{}");
        core.ReportUserDataCallBack(null);

        Assert.Equal(new[] { (true, "") }, report);
        Assert.Empty(bind);
        Assert.Equal(1, core.PendingReplies("bind"));
    }

    /// <summary>
    /// Nothing but the word "true" counts as success, so an empty flag, "ok" and "1" all fail. The
    /// callback still runs and gets false.
    /// </summary>
    [Theory]
    [InlineData("login##{}")]
    [InlineData("login#ok#{}")]
    [InlineData("login#1#{}")]
    [InlineData("login#false#{}")]
    public void An_account_reply_without_an_explicit_success_is_a_failure(string reply)
    {
        using var w = new SdkWorld();
        bool? got = null;
        // A query has no reply kind of its own; it waits in the queue that "login" replies answer.
        CoreManager.Instance.gameSystemQuery("id", (ok, _) => got = ok);
        CoreManager.Instance.ReportUserDataCallBack(reply);
        Assert.False(got);
    }

    [Fact]
    public void A_hash_inside_the_json_stays_in_the_json()
    {
        using var w = new SdkWorld();
        string? got = null;
        CoreManager.Instance.gameSystemQuery("id", (_, json) => got = json);
        // Just the first two hashes separate fields. Splitting at each one would cut the record
        // off after "a".
        CoreManager.Instance.ReportUserDataCallBack("login#true#{\"name\":\"a#b\"}");
        Assert.Equal("{\"name\":\"a#b\"}", got);
    }

    [Fact]
    public void Account_reply_tokens_and_login_secrets_stay_out_of_the_log()
    {
        using var w = new SdkWorld();
        CoreManager.Instance.gameSystemBind("id", "acc", "SECRET-CODE", "", "", 1, null);
        CoreManager.Instance.ReportUserDataCallBack("bind#true#{\"token\":\"SECRET-TOKEN\"}");
        CoreManager.Instance.gameSystemBind("id", "acc", "", "", "", 1, null);
        // Masking has to cover a key that merely contains "token" and an unquoted number, yet
        // leave harmless fields such as the name readable.
        CoreManager.Instance.ReportUserDataCallBack("bind#true#{\"refresh_token\":\"SECRET-R\",\"pwd\":12345678,\"name\":\"kept\"}");
        Assert.Contains(w.Lines, l => l.Contains("\"name\":\"kept\"", StringComparison.Ordinal));
        Assert.DoesNotContain(w.Lines, l => l.Contains("12345678", StringComparison.Ordinal));
        Assert.DoesNotContain(w.Lines, l => l.Contains("SECRET", StringComparison.Ordinal));
    }

    /// <summary>
    /// The address gets a closing slash if it has none. Versions are compared as numbers: "10.0" is
    /// sent because 10 is above 2, though as text it would sort before "2.0".
    /// </summary>
    [Theory]
    [InlineData("http://srv/api", "1", new[] { "http://srv/api/" })]
    [InlineData("http://srv/api/", "2", new[] { "http://srv/api/" })]
    [InlineData("http://srv/api", "10.0", new[] { "http://srv/api/", "10.0" })]
    [InlineData("http://srv/api", "2.0", new[] { "http://srv/api/" })]
    [InlineData("http://srv/api", "3", new[] { "http://srv/api/", "3" })]
    [InlineData("http://srv/api", "2.1", new[] { "http://srv/api/", "2.1" })]
    public void Game_system_url_sends_the_version_only_past_two(string url, string version, string[] sent)
    {
        using var w = new SdkWorld();
        CoreManager.Instance.setGameSystemUrl(url, version);
        var call = Assert.Single(w.Java.Calls);
        Assert.Equal("setGameSystemUrl", call.Method);
        Assert.Equal(sent, call.TextArguments);
    }

    /// <summary>
    /// A blank address blocks the update but keeps the flag and version. An unknown flag such as 3,
    /// blank text or broken JSON gives an empty record with flag 0 instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"flag\":\"2\",\"version\":\"1.2\",\"downurl\":\"http://x/a.apk\"}", true, 2, "1.2")]
    [InlineData("{\"flag\":\"1\",\"version\":\"1.2\",\"downurl\":\" \"}", false, 1, "1.2")]
    [InlineData("{\"flag\":\"3\",\"version\":\"1.2\",\"downurl\":\"http://x/a.apk\"}", false, 0, "")]
    [InlineData("   ", false, 0, "")]
    [InlineData("not json", false, 0, "")]
    public void Update_information_reads_its_flag_and_needs_a_version_and_address(string text, bool canUpdate, int flag, string version)
    {
        using var w = new SdkWorld();
        w.Java.SetAnswer("getUpdateInfo", text);
        var info = CoreManager.Instance.GetUpdateInfo();
        Assert.Equal(canUpdate, info.CanUpdate);
        Assert.Equal(flag, info.UpdateFlag);
        Assert.Equal(version, info.GetVersion());
    }

    [Fact]
    public void The_update_reply_reaches_its_callback_once()
    {
        using var w = new SdkWorld();
        var got = new List<UpdateInfo>();
        CoreManager.Instance.SetApkUpdateInfoCallBack(got.Add);
        w.Java.PostReply("CoreManager", "ApkUpdateCallBack", "{\"flag\":\"1\",\"version\":\"2\",\"downurl\":\"http://x\"}");
        w.Java.PostReply("CoreManager", "ApkUpdateCallBack", "");
        w.Step();
        // The second, empty reply finds the callback already used up; Single would fail if it had
        // been called again.
        Assert.True(Assert.Single(got).CanUpdate);
    }

    [Fact]
    public void Information_calls_use_the_java_names_and_the_channel_stand_in()
    {
        using var w = new SdkWorld();
        var core = CoreManager.Instance;
        Assert.Equal("desktop", core.GetChannel());
        Assert.Equal("0", core.GetPrjid());
        Assert.Equal(Platform.AppInfo.DefaultPackageId, core.GetPackageName());
        w.Java.SetAnswer("getCustomSwitch", "on");
        Assert.Equal("on", core.GetCustomSwitch("k"));
        core.SetLoginId("42");
        core.OpenFeedback("42", "");
        // Some Java names differ from the C# ones: GetPackageName calls getPkgName and SetLoginId
        // calls setAccountId. The list is compared in call order.
        Assert.Equal(new[] { "getChannel", "getPrjid", "getPkgName", "getCustomSwitch", "setAccountId", "openFeedback" }, w.Methods);
        // The empty second argument of OpenFeedback is left out of the call instead of being sent
        // as an empty text.
        Assert.Equal(new[] { "42" }, w.Java.Calls[^1].TextArguments);
    }

    [Fact]
    public void Pages_open_only_for_http_addresses_through_the_logged_opener()
    {
        using var w = new SdkWorld();
        var opened = new List<Uri>();
        // Collects the addresses, so the test opens no browser and can see exactly what was let
        // through.
        w.Java.UrlOpener = opened.Add;
        CoreManager.Instance.OpenUrl("https://example.org/policy");
        CoreManager.Instance.OpenUrl("file:///etc/passwd");
        CoreManager.Instance.OpenUrl("javascript:alert(1)");
        CoreManager.Instance.OpenUrl("rm -rf /");
        Assert.Equal(new[] { "https://example.org/policy" }, opened.Select(u => u.AbsoluteUri));
        // A file path, a script address and a text that is no address at all are each refused with
        // the same line, and that line does not repeat the address.
        Assert.Equal(3, w.Lines.Count(l => l == "[SDK] openUrl refused: not an http(s) address"));
    }
}
