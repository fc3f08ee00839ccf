using Engine;

namespace Game.Tests.Monetization.Shop;

public sealed class RatingTests
{
    [Fact]
    public void Custom_events_count_across_restarts_the_panel_never_comes_by_itself_and_never_is_remembered()
    {
        // Restart replaces the run held in this variable, so a using declaration can't hold it;
        // the finally block disposes whichever run is current.
        var s = new ShopGame();
        try
        {
            var rate = RateManager.Instance!;
            for (int i = 0; i < 6; i++) rate.IncreaseCustomEvents();
            var settings = s.World.Assets.Load<RateGameSettingsData>(RateManager.c_SettingsName);
            Assert.True(RatePrompt.ShouldShow(settings));
            // Six events satisfy RatePrompt, yet the manager still refuses, so meeting the
            // condition doesn't open the panel.
            Assert.False(rate.CanShowRate());
            Assert.False(rate.ShowRatePopup(() => { }));
            s.Seconds(1);
            Assert.False(RatePopUpView.Instance!.IsVisible());

            rate.NeverShowPopup();
            s = s.Restart();
            rate = RateManager.Instance!;
            s.Game.Step();
            Assert.Equal(6, rate.CustomEventCount);
            Assert.Equal(6, s.World.Preferences.GetInt("NrOfEvents"));
            Assert.True(RatePrompt.IsNever);
            // The count is still 6, so only the remembered refusal can turn this answer from true
            // to false.
            Assert.False(RatePrompt.ShouldShow(settings));
        }
        finally
        {
            s.Dispose();
        }
    }

    [Fact]
    public void The_store_button_of_a_shown_panel_asks_for_the_store_page_which_the_desktop_only_logs_and_the_panel_closes()
    {
        using var s = new ShopGame();
        var outcomes = new List<RatePrompt.Option>();
        RateManager.Instance!.ForceShowRatePopupWithCallback(outcomes.Add);
        s.Seconds(0.5);
        var panel = RatePopUpView.Instance!;
        Assert.True(panel.IsVisible());

        s.Tap(panel, "Window/Send");
        s.Seconds(0.5);
        Assert.False(panel.IsVisible());
        Assert.Contains("[RateManager] open store page market://details?id=com.example.oxygenplanets", s.Log.Messages);
        Assert.Contains("[SDK] openUrl refused: not an http(s) address", s.Log.Messages);
        // The market address gets as far as the SDK, which accepts only http(s), so nothing
        // reaches the opener.
        Assert.Empty(StandIns.Java.OpenedUrls);

        // The callback serves one outcome: Never is delivered and the later Rated is dropped. The
        // tap on Send added nothing to the list either.
        RateManager.Instance.RatePopupWasClosed(RatePrompt.Option.Never);
        RateManager.Instance.RatePopupWasClosed(RatePrompt.Option.Rated);
        Assert.Equal(new[] { RatePrompt.Option.Never }, outcomes);
    }

    [Theory]
    [InlineData("survey", "https://oxygenplanets.example/survey")]
    [InlineData("privacy", "https://oxygenplanets.example/privacy")]
    [InlineData("terms", "https://oxygenplanets.example/terms")]
    public void Web_links_open_only_from_a_tap_through_the_url_opener(string link, string url)
    {
        using var s = new ShopGame();
        var opened = new List<Uri>();
        StandIns.Java.UrlOpener = opened.Add;
        s.Game.Step(5);
        Assert.Empty(opened);
        if (link == "survey")
        {
            var survey = SurveyPopup.Instance!;
            survey.Show();
            s.Seconds(0.5);
            s.Tap(survey, "Window/Survey");
            s.Seconds(0.5);
            Assert.False(survey.IsVisible());
        }
        else
        {
            var vip = s.PopUp.Transform.Find("Window/VIPPack")!;
            s.PopUp.Show();
            vip.GameObject.SetActive(true);
            s.Seconds(0.5);
            s.Tap(vip.GetComponent<ShopPack_Subscription>()!, link == "privacy" ? "Privacy" : "Terms");
        }
        Assert.Equal(url, Assert.Single(opened).AbsoluteUri);
    }
}
