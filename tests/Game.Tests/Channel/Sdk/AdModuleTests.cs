/*
 * Follows an ad through ADManager: the readiness check, the Java call, the start reply, the
 * outcome and the callbacks waiting for it. Placements are the key that ties replies to requests,
 * and the mixer's pause state is shared by all ads that are running. Some tests let the scripted
 * bridge reply on later frames; others switch AutoReply off and hand reply texts to the manager
 * directly. Native slots take another route, which turns a RectTransform into screen pixels.
 */
using System.Numerics;
using Engine;
using Qv;

namespace Game.Tests.Channel.Sdk;

public sealed class AdModuleTests
{
    [Fact]
    public void A_placement_not_ready_answers_not_ready_inside_the_call_and_leaves_the_sound_alone()
    {
        using var w = new SdkWorld();
        w.Java.SetAnswer("isAdReady", false);
        var got = new List<(int, ADParam?)>();
        ADManager.Instance.OpenAd("rv_shop", (r, p) => got.Add((r, p)));
        // No frame has been stepped, so the answer came from inside OpenAd. The code is -1 and
        // there is no record.
        Assert.Equal(new[] { (-1, (ADParam?)null) }, got);
        Assert.False(AudioMixer.Current.Paused);
        Assert.DoesNotContain("openAd", w.Methods);
        Assert.False(ADManager.Instance.HasPendingCallback("rv_shop"));
    }

    [Fact]
    public void The_banner_opens_even_when_not_ready()
    {
        using var w = new SdkWorld();
        w.Java.SetAnswer("isAdReady", false);
        ADManager.Instance.OpenAd("banner");
        Assert.Contains("openAd", w.Methods);
    }

    [Fact]
    public void A_watched_video_mutes_the_game_until_its_outcome_and_answers_every_waiting_callback_once()
    {
        using var w = new SdkWorld();
        // Scripted replies are used up in order: the first openAd is answered after three frames
        // and the second gets no reply. One outcome must therefore serve both callbacks.
        w.Java.ScriptReply("openAd", "{\"adName\":\"rv\",\"adResult\":0,\"ecpm\":12}", delayFrames: 3);
        w.Java.ScriptReply("openAd", null);
        var got = new List<string>();
        var started = new List<(bool, string)>();
        var ads = ADManager.Instance;
        ads.OpenAd("rv", (r, p) => got.Add("a" + r + p!.ecpm), (ok, name) => started.Add((ok, name)));
        ads.OpenAd("rv", (r, _) => got.Add("b" + r));
        Assert.True(AudioMixer.Current.Paused);
        Assert.Empty(got);

        // The start reply comes a frame after the call, ahead of the outcome; just the first
        // request passed a start callback.
        w.Step();
        Assert.Equal(new[] { (true, "rv") }, started);
        w.Step(2);
        // "a012" is the label a, the result 0 and the ecpm 12. Both callbacks get the same
        // outcome, in the order they were added.
        Assert.Equal(new[] { "a012", "b0" }, got);
        Assert.False(AudioMixer.Current.Paused);
        Assert.False(ads.HasPendingCallback("rv"));

        // A repeated outcome finds no callback waiting and is dropped, so a reward cannot be given
        // twice.
        ads.VideoCallBack("{\"adName\":\"rv\",\"adResult\":0}");
        Assert.Equal(2, got.Count);
    }

    [Fact]
    public void Sound_already_paused_before_the_ad_stays_paused_after_it()
    {
        using var w = new SdkWorld();
        AudioMixer.Current.Paused = true;
        ADManager.Instance.OpenAd("rv", (_, _) => { });
        // Enough frames for the automatic outcome. Ending the ad restores the earlier state
        // instead of simply switching the sound on.
        w.Step(3);
        Assert.True(AudioMixer.Current.Paused);
    }

    /// <summary>
    /// An unknown code such as 7 becomes -1, and a number written as text is accepted. A blank
    /// reply counts as code 1 for the empty placement name.
    /// </summary>
    [Theory]
    [InlineData("{\"adName\":\"rv\",\"adResult\":7}", "rv", -1)]
    [InlineData("{\"adName\":\"rv\",\"adResult\":1}", "rv", 1)]
    [InlineData("{\"adName\":\"rv\",\"adResult\":\"0\"}", "rv", 0)]
    [InlineData("", "", 1)]
    [InlineData("   ", "", 1)]
    public void Outcome_codes_are_read_from_the_record(string reply, string placement, int expected)
    {
        using var w = new SdkWorld();
        w.Java.AutoReply = false;
        int? got = null;
        ADParam? record = null;
        ADManager.Instance.OpenAd(placement == "" ? "banner" : placement);
        // Registered apart from OpenAd, so that the blank rows can wait under the empty name,
        // which is where their outcome arrives.
        ADManager.Instance.AddCallBackFun(placement, (r, p) => { got = r; record = p; });
        ADManager.Instance.VideoCallBack(reply);
        Assert.Equal(expected, got);
        Assert.Equal(placement, record!.adName);
    }

    /// <summary>
    /// Broken JSON, a result that is no number, a wrong field layout and an array are all ignored.
    /// The callback stays registered, so a proper outcome can still answer it.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"adName\":\"rv\",\"adResult\":\"many\"}")]
    [InlineData("a#b#c#d#e#f")]
    [InlineData("[1,2]")]
    public void Malformed_outcomes_change_nothing(string reply)
    {
        using var w = new SdkWorld();
        w.Java.AutoReply = false;
        int calls = 0;
        ADManager.Instance.OpenAd("rv", (_, _) => calls++);
        ADManager.Instance.VideoCallBack(reply);
        Assert.Equal(0, calls);
        Assert.True(ADManager.Instance.HasPendingCallback("rv"));
    }

    [Fact]
    public void Start_replies_need_the_hash_and_a_waiting_placement()
    {
        using var w = new SdkWorld();
        w.Java.AutoReply = false;
        var started = new List<(bool, string)>();
        ADManager.Instance.OpenAd("rv", null, (ok, name) => started.Add((ok, name)));
        // These three fail for different reasons: no hash between flag and name, no text at all,
        // and a placement nobody waits for.
        ADManager.Instance.AdStart("truerv");
        ADManager.Instance.AdStart("");
        ADManager.Instance.AdStart("true#other");
        Assert.Empty(started);
        // Uses up the start callback, so the "true#rv" that follows has nobody left to answer.
        ADManager.Instance.AdStart("false#rv");
        ADManager.Instance.AdStart("true#rv");
        Assert.Equal(new[] { (false, "rv") }, started);
    }

    [Fact]
    public void Clicks_reach_the_registered_hook()
    {
        using var w = new SdkWorld();
        var clicks = new List<string>();
        ADManager.Instance.RegisterAdClickedCallFun(clicks.Add);
        w.Java.PostReply("ADManager", "AdClicked", "banner");
        w.Step();
        ADManager.Instance.UnRegisterAdClickedCallFun();
        // Called directly after the hook is removed; the list must still hold just the click that
        // came through the bridge.
        ADManager.Instance.AdClicked("banner");
        Assert.Equal(new[] { "banner" }, clicks);
    }

    [Fact]
    public void A_missing_callback_is_refused()
    {
        using var w = new SdkWorld();
        var e = Assert.Throws<ArgumentNullException>(() => ADManager.Instance.AddCallBackFun("rv", null!));
        Assert.StartsWith("AddCallBackFun callBackFun is null !", e.Message);
    }

    /// <summary>
    /// Builds a 300 by 100 slot in a 1080 by 1920 canvas on a screen of half that size. Anchors and
    /// pivot sit at the top left, so the position means 50 to the right and, as y points up, 20
    /// down.
    /// </summary>
    private static RectTransform NativeSlot(World world)
    {
        world.Input.ScreenSize = new Vector2(540, 960);
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        var slotGo = new GameObject("Slot");
        slotGo.Transform.SetParent(canvasGo.Transform, false);
        var slot = slotGo.AddComponent<RectTransform>();
        slot.AnchorMin = slot.AnchorMax = slot.Pivot = new Vector2(0, 1);
        slot.AnchoredPosition = new Vector2(50, -20);
        slot.SizeDelta = new Vector2(300, 100);
        return slot;
    }

    [Fact]
    public void A_native_slot_is_opened_in_screen_pixels_from_the_top_left()
    {
        using var w = new SdkWorld();
        ADManager.Instance.OpenYsAd(NativeSlot(w.World), "native");
        var call = Assert.Single(w.Java.Calls);
        Assert.Equal("openYsAd", call.Method);
        // Canvas units are halved for the screen: 300 by 100 becomes 150 by 50, and the offset 50,
        // 20 becomes 25, 10. The downward offset is passed as a positive number.
        Assert.Equal(new object?[] { "native", 150, 50, 25, 10, 1 }, call.Arguments);
        Assert.Contains("ConvertNativeParam: width:300 height:100 x:50 y:20 winWidth:1080 winHeight:1920", w.Lines);
    }

    [Fact]
    public void Waiting_for_a_native_slot_polls_until_ready_refuses_a_duplicate_and_stops_on_close()
    {
        using var w = new SdkWorld();
        var slot = NativeSlot(w.World);
        var ads = ADManager.Instance;
        w.Java.SetAnswer("isAdReady", false);
        ads.OpenYsAdWhenReady(slot, "native");
        // A second wait for the same placement is refused with a log line; otherwise the slot
        // could open twice once it is ready.
        ads.OpenYsAdWhenReady(slot, "native");
        Assert.Contains("Don't open same positionName repeated!", w.Lines);

        // Closing must also end the wait, or an ad could open in a slot the game has already given
        // up. The name is then free for a new wait.
        ads.CloseAd("native");
        Assert.False(ads.IsWaitingForReady("native"));
        ads.OpenYsAdWhenReady(slot, "native");
        w.Step(30);
        Assert.DoesNotContain("openYsAd", w.Methods);
        w.Java.SetAnswer("isAdReady", true);
        // Readiness is polled, so the change is noticed some frames later. The long run also shows
        // that the slot opens once and polling then ends.
        w.Step(70);
        Assert.Equal(1, w.Java.Count("openYsAd"));
        Assert.Contains("ExecuteWhenAdReady callback", w.Lines);
        Assert.False(ads.IsWaitingForReady("native"));
    }

    [Fact]
    public void Overlapping_ads_give_the_sound_back_only_after_the_last_as_it_was_before_the_first()
    {
        using var w = new SdkWorld();
        w.Java.AutoReply = false;
        var ads = ADManager.Instance;
        ads.OpenAd("rv", (_, _) => { });
        ads.OpenAd("plaque", (_, _) => { });
        Assert.True(AudioMixer.Current.Paused);

        // The sound is held until the last running ad has ended; giving it back here would play
        // the game over the second ad.
        ads.VideoCallBack("{\"adName\":\"rv\",\"adResult\":0}");
        Assert.True(AudioMixer.Current.Paused); // the interstitial still plays
        ads.VideoCallBack("{\"adName\":\"plaque\",\"adResult\":0}");
        Assert.False(AudioMixer.Current.Paused);

        ads.OpenAd("rv", (_, _) => { });
        // Cancelling drops the callbacks, so no outcome would be left to end the pause; it has to
        // release the sound itself.
        ads.CancelCallbacks("rv");
        Assert.False(AudioMixer.Current.Paused);
        Assert.False(ads.HasPendingCallback("rv"));
    }

    [Fact]
    public void A_native_slot_without_a_canvas_size_is_logged_and_not_opened()
    {
        using var w = new SdkWorld();
        // Has no canvas above it, so there is no reference size to convert with. The next call
        // reaches the same refusal through a window width of 0.
        var loose = new GameObject("Loose").AddComponent<RectTransform>();
        ADManager.Instance.OpenYsAd(loose, "load_msg");
        ADManager.Instance.OpenYsAd("load_msg", 300, 100, 0, 0, 0, 1920);
        Assert.DoesNotContain("openYsAd", w.Methods);
        Assert.Contains(w.Lines, l => l.StartsWith("openYsAd refused for load_msg", StringComparison.Ordinal));
    }

    [Fact]
    public void Records_answer_through_their_accessors()
    {
        var p = new ADParam { adResult = 0, isPlayAgain = 0, rewardStatus = 9, palatformName = "net" };
        // Play-again is true for 0, not for 1, and the reward status 9 is read as 0.
        Assert.Equal((0, true, 0, "net"), (p.GetResult(), p.GetIsPlayAgain(), p.GetRewardStatus(), p.GetAgentName()));
        // err_code wins when both spellings are filled; errCode is the fallback.
        Assert.Equal("B", new Qv.Error { errCode = "A", err_code = "B" }.GetErrCode());
        Assert.Equal("A", new Qv.Error { errCode = "A" }.GetErrCode());
        Assert.Contains("\"adResult\":0", p.ToString());
    }
}
