/*
 * Covers the replies that come back to SocialManager for profiles, logins and customer service,
 * plus the exit and more-games answers of the pay side. A request stores a callback and calls
 * Java; the reply arrives as text, either on a later step or by calling the manager's CallBack
 * method directly, and is cut at '#' into a body and a status where its format has one. A stored
 * callback serves one reply.
 */
using Qv;

namespace Game.Tests.Channel.Sdk;

public sealed class SocialModuleTests
{
    [Fact]
    public void A_profile_reply_ending_in_true_gives_the_profile()
    {
        using var w = new SdkWorld();
        w.Java.ScriptReply("getUserInfo", "{\"openid\":\"o1\",\"accesstoken\":\"TOKEN-123\",\"nickname\":\"小明\",\"headimgUrl\":\"http://h/1.png\"}#true");
        var got = new List<(bool, SocialUserInfo)>();
        SocialManager.Instance.GetUserInfo((int)LoginType.TYPE_WX, (ok, info) => got.Add((ok, info)));
        // The login type crosses to Java as its number, which is 1 for TYPE_WX.
        Assert.Equal(new object?[] { 1 }, w.Java.Calls[0].Arguments);
        w.Step();
        var (ok, info) = Assert.Single(got);
        Assert.True(ok);
        Assert.Equal(("o1", "TOKEN-123", "小明", "http://h/1.png"), (info.GetOpenId(), info.GetAccessToken(), info.GetNickName(), info.GetHeadImgUrl()));
        // The token can be read through its getter but must not show up in the log or in the
        // record's text form.
        Assert.DoesNotContain(w.Lines, l => l.Contains("TOKEN-123", StringComparison.Ordinal));
        Assert.DoesNotContain("TOKEN-123", info.ToString(), StringComparison.Ordinal);
        Assert.Contains("\"openid\":\"o1\"", info.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"openid\":\"o1\"}#false")]
    [InlineData("{\"openid\":\"o1\"}")]
    [InlineData("not json#true")]
    [InlineData("#true")]
    [InlineData("")]
    public void Other_profile_replies_give_an_empty_record(string reply)
    {
        using var w = new SdkWorld();
        (bool Ok, SocialUserInfo Info)? got = null;
        SocialManager.Instance.GetUserInfo(1, (ok, info) => got = (ok, info));
        SocialManager.Instance.GetUserInfoCallBack(reply);
        Assert.NotNull(got);
        Assert.Equal("", got.Value.Info.GetOpenId());
        // Success needs the true mark and a body that is not broken: "#true" has an empty body and
        // reports success with a blank record, while "not json#true" reports failure.
        Assert.Equal(reply == "#true", got.Value.Ok);
    }

    [Fact]
    public void A_second_request_replaces_the_first_and_a_second_reply_changes_nothing()
    {
        using var w = new SdkWorld();
        var calls = new List<string>();
        SocialManager.Instance.GetUserInfo(1, (_, _) => calls.Add("first"));
        // There is one slot for the waiting callback, so the first caller is never answered.
        SocialManager.Instance.GetUserInfo(1, (_, _) => calls.Add("second"));
        w.Step(3);
        Assert.Equal(new[] { "second" }, calls);

        var logins = new List<bool>();
        w.Java.ScriptReply("login", "no");
        SocialManager.Instance.Login(1, logins.Add);
        w.Step();
        // "no" was already delivered as false and used up the callback, so this late "true" finds
        // nobody waiting.
        SocialManager.Instance.LoginCallBack("true");
        Assert.Equal(new[] { false }, logins);
    }

    /// <summary>
    /// Only the first '#' separates, so "1001#a#b" gives status 1001 and the text "a#b".
    /// </summary>
    [Theory]
    [InlineData("1000#ok", 1000, "ok")]
    [InlineData("1001#a#b", 1001, "a#b")]
    public void Customer_service_replies_carry_a_status_and_text(string reply, int status, string text)
    {
        using var w = new SdkWorld();
        (int, string)? got = null;
        SocialManager.Instance.OpenWxCustomer("c", "http://kf", (s, t) => got = (s, t));
        SocialManager.Instance.WxConsumerCallBack(reply);
        Assert.Equal((status, text), got);
    }

    [Theory]
    [InlineData("abc#x")]
    [InlineData("#1000")]
    [InlineData("1000")]
    [InlineData(null)]
    public void Customer_service_replies_without_a_number_call_nothing(string? reply)
    {
        using var w = new SdkWorld();
        bool called = false;
        SocialManager.Instance.OpenWxCustomer("c", "http://kf", (_, _) => called = true);
        SocialManager.Instance.WxConsumerCallBack(reply);
        Assert.False(called);
    }

    [Fact]
    public void Exit_and_more_games_defaults_differ_between_the_base_and_the_desktop_java_side()
    {
        using var w = new SdkWorld();
        // Used alone, PayBase answers from its own defaults and calls no Java.
        var plain = new PayBase();
        Assert.True(plain.IsSupportExit());
        Assert.False(plain.IsMoreGameBtn());

        Assert.False(PayManager.Instance.IsSupportExit());
        // The manager asks Java on each call and keeps no answer, so the change shows at once and
        // isSupportExit is recorded twice.
        w.Java.SetAnswer("isSupportExit", true);
        Assert.True(PayManager.Instance.IsSupportExit());
        PayManager.Instance.OpenExitGame();
        Assert.Equal(new[] { "isSupportExit", "isSupportExit", "openExitGame" }, w.Methods);
    }
}
